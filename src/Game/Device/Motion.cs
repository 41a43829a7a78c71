using Host;

/// <summary>
/// The player's reduced-motion choice (the Settings page, kept in the settings file): no spins,
/// tilts, swings, pulses or flashes, each replaced by a still look, a short fade or a gentle move of
/// the same length, so every outcome's timeline stays as it is. Read where each move starts, so a
/// change applies at once; a recording holds it for the whole run.
/// </summary>
public static class Motion
{
    public static bool Reduced(Scene scene) => scene.Device.Settings.Get(HostSettings.ReducedMotion) != 0;

    /// <summary>How far the camera tilts down at a stop, in degrees (a gentle tilt with reduced motion).</summary>
    public static float StopTilt(Scene scene) => Reduced(scene) ? 5f : 15f;

    /// <summary>How far the camera backs off against its view after some outcomes (a gentle swing with reduced motion).</summary>
    public static float BackOff(Scene scene) => Reduced(scene) ? 6f : 18f;
}
