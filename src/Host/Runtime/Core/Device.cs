namespace Host;

/// <summary>Haptic kinds; the game uses 0, a selection tick.</summary>
public enum HapticKind { Selection = 0, Success, Warning, Failure, LightImpact, MediumImpact, HeavyImpact, Rigid, Soft }

public interface IHaptics
{
    void Play(HapticKind kind);
    void StartContinuous(float intensity, float sharpness, float duration, HapticKind fallback, object? owner);
    void StopContinuous();
}

/// <summary>Records and logs every haptic: a desktop has no vibration motor.</summary>
public sealed class RecordingHaptics : IHaptics
{
    readonly Func<Log?> log;
    public readonly List<string> Played = new();
    public RecordingHaptics(Func<Log?>? log = null) { this.log = log ?? (() => null); }
    public void Play(HapticKind kind) { Played.Add(kind.ToString()); log()?.Info($"haptic kind={kind}"); }
    public void StartContinuous(float intensity, float sharpness, float duration, HapticKind fallback, object? owner)
    {
        Played.Add($"continuous {intensity} {sharpness} {duration}");
        log()?.Info($"haptic continuous intensity={intensity} sharpness={sharpness} duration={duration}");
    }
    public void StopContinuous() { Played.Add("stop"); log()?.Info("haptic stop"); }
}

/// <summary>A gamepad's two rumble motors (the desktop's vibration: a computer has no motor of its own).</summary>
public interface IPadMotors
{
    /// <summary>A pad that can rumble is connected now.</summary>
    bool Ready { get; }

    /// <summary>Runs the heavy (<paramref name="low"/>) and light (<paramref name="high"/>) motors, 0 to 1, for <paramref name="seconds"/>; 0 stops them.</summary>
    void Rumble(float low, float high, float seconds);
}

/// <summary>
/// Haptics played on a connected gamepad: each kind becomes a short rumble of the pad's two
/// motors, a continuous vibration a longer one; with no pad nothing happens. What the game
/// vibrates, and when, stays the game's (its switch decides); this only says how it feels.
/// </summary>
public sealed class PadHaptics(IPadMotors motors) : IHaptics
{
    /// <summary>The rumble a haptic of <paramref name="kind"/> plays: heavy motor, light motor, seconds.</summary>
    public static (float Low, float High, float Seconds) RumbleOf(HapticKind kind) => kind switch
    {
        // A tick, felt as much as heard: the light motor, briefly.
        HapticKind.Selection => (0f, 0.55f, 0.06f),
        HapticKind.LightImpact or HapticKind.Soft => (0.15f, 0.45f, 0.08f),
        HapticKind.MediumImpact or HapticKind.Success => (0.35f, 0.6f, 0.12f),
        HapticKind.HeavyImpact or HapticKind.Rigid or HapticKind.Warning => (0.7f, 0.7f, 0.16f),
        HapticKind.Failure => (0.8f, 0.5f, 0.3f),
        _ => (0.3f, 0.3f, 0.1f),
    };

    public void Play(HapticKind kind)
    {
        if (!motors.Ready) return;
        var (low, high, seconds) = RumbleOf(kind);
        motors.Rumble(low, high, seconds);
    }

    public void StartContinuous(float intensity, float sharpness, float duration, HapticKind fallback, object? owner)
    {
        if (!motors.Ready) return;
        float i = Math.Clamp(intensity, 0f, 1f), s = Math.Clamp(sharpness, 0f, 1f);
        // Sharp is the light motor's, dull the heavy one's.
        motors.Rumble(i * (1f - s), i * s, Math.Max(0f, duration));
    }

    public void StopContinuous()
    {
        if (motors.Ready) motors.Rumble(0f, 0f, 0f);
    }
}

/// <summary>Local analytics: initialising only records that it happened and logs it once.</summary>
public sealed class LocalAnalytics
{
    public int InitCount { get; private set; }
    public void Initialize(Log log)
    {
        InitCount++;
        if (InitCount == 1) log.Info("analytics initialised (local only)");
    }
}

/// <summary>A request to save the next presented frame as a PNG file.</summary>
public interface IScreenCapture
{
    /// <summary>Queues a capture of the next presented frame to <paramref name="path"/>; <paramref name="done"/> gets the outcome (null: written, else the error).</summary>
    void Capture(string path, Action<string?>? done = null);
}

/// <summary>Device-side services the game reaches: haptics, model text, analytics, files, capture.</summary>
public sealed class DeviceServices
{
    public IHaptics Haptics { get; set; } = new RecordingHaptics();
    public string DeviceModel { get; set; } = "Desktop";
    public LocalAnalytics Analytics { get; } = new();
    public IScreenCapture? Capture { get; set; }
    /// <summary>The player's settings (the app gives its settings file; a plain scene keeps them for the run only).</summary>
    public ISettings Settings { get; set; } = new MemorySettings();
    /// <summary>Sound effects (the headless host records them; the desktop synthesises and plays them).</summary>
    public ISoundService Sound { get; set; } = new RecordingSound();
    /// <summary>The application's data path (a folder named "Assets" inside the save folder on the desktop; the app sets it).</summary>
    public string DataPath { get; set; } = Path.Combine(Path.GetTempPath(), "host-data", "Assets");
    /// <summary>The product's name as a player sees it (the app sets it from its <see cref="ProductInfo"/>).</summary>
    public string ProductName { get; set; } = "Untitled";
    /// <summary>
    /// The developer's keys are switched on (the app's --dev-keys): the screenshot key, which
    /// freezes the game by design, is placed in the scene and listed in the key help. Read while
    /// the scene is built.
    /// </summary>
    public bool DeveloperKeys { get; set; }
    /// <summary>The game's own keys for the key help, as (keys, what they do); the game names them while it builds its scene.</summary>
    public (string Keys, string Action)[] GameKeyRows { get; set; } = [];
    /// <summary>The game's own gamepad buttons for the key help, listed while a pad is connected.</summary>
    public (string Keys, string Action)[] GamePadRows { get; set; } = [];
    /// <summary>The sounds of the host's pages (a highlight moving, a button pressed, going back); the game names them while it builds its scene.</summary>
    public PageSounds PageSounds { get; set; }

    /// <summary>
    /// Opens the host's pause page (the host's controls set it; null where there are none, and in a
    /// replay, whose recording never saw the paused frames).
    /// </summary>
    public Action? OpenMenu { get; set; }
    /// <summary>
    /// The largest text and UI size (1 = 100 %) the game's own layout fits on the screen now; the game
    /// writes it as it lays itself out, and the Settings page says when the chosen size is more.
    /// </summary>
    public float LayoutFit { get; set; } = float.PositiveInfinity;
    /// <summary>The developer's keys for the key help, listed only while <see cref="DeveloperKeys"/> is on.</summary>
    public (string Keys, string Action)[] DeveloperKeyRows { get; set; } = [];
}
