using Host;

/// <summary>
/// On a flash that plays when its node is shown (a worn piece of gear lighting up as it is put on):
/// with reduced motion it does not play. Added after the flash's effect, so it runs after it.
/// </summary>
public class StillFlash : Script
{
    protected override void OnCreate() => Hold();
    protected override void OnActivated() => Hold();

    void Hold()
    {
        if (Motion.Reduced(Scene)) Node.GetScript<ParticleEffect>()?.Stop();
    }
}
