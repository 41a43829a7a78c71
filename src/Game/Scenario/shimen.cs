using System.Numerics;
using Host;

/// <summary>
/// A two-leaf stone gate. The first tap of the level slides the leaves (child 0 and child 1)
/// apart over 0.8 s; then both fall under physics and the script removes itself.
/// </summary>
#pragma warning disable CS8981 // the game's own lower-case name
public class shimen : Script
#pragma warning restore CS8981
{
    public const float OpenSeconds = 0.8f;

    [Serialized] bool isstart;
    // Made once with the gate, so its first tap makes no delegate.
    readonly Action fall;

    readonly List<Node> hits = new(8);

    public shimen() => fall = Fall;

    protected override void OnUpdate()
    {
        if (isstart || !Finger.IsFirstTap(Scene, hits)) return;
        isstart = true;
        Scene.Device.Sound.Play(SoundCue.GateOpen);
        var gate = Node;
        Tweens.BlendableLocalMoveBy(NodePlaces.Half(gate, 0), new Vector3(-0.16f, 0, 0), OpenSeconds);
        Tweens.BlendableLocalMoveBy(NodePlaces.Half(gate, 1), new Vector3(0.16f, 0, 0), OpenSeconds).OnComplete(fall);
    }

    void Fall()
    {
        var gate = Node;
        Loosen(NodePlaces.Half(gate, 0));
        Loosen(NodePlaces.Half(gate, 1));
        Scene.Destroy(this);
    }

    static void Loosen(Node leaf)
    {
        var body = leaf.GetScript<Rigidbody>();
        if (body != null) body.IsKinematic = false;
    }
}
