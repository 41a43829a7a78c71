using Host;

namespace Vibration;

/// <summary>
/// The persistent vibration switch ("VibratorEnable" in the store: 1 on, the default, 0 off) and
/// vibration calls that respect it. Static, with its state kept per scene: the scene it works
/// against (store, game time, haptics, device model, log) is the one this thread works in, bound by
/// <see cref="Bind"/>, which the settings button does when created. Main thread only.
/// </summary>
public static class VibratorManager
{
    const string StoreKey = "VibratorEnable";

    // What the switch knows in one scene: a second scene (a new game session, a second game state
    // beside the player's) starts over as a new process would.
    sealed class State(Scene scene)
    {
        public readonly Scene Scene = scene;
        public readonly Hook<bool> OnSwitch = new();
        public bool VibratorEnable;
        public bool IsGotEnableState;
        public float LastTriggerTime;
    }

    static State? Bound => Scene.CurrentSingle<State>();

    /// <summary>The scene the switch works against (the current scene, once bound), or null before <see cref="Bind"/>.</summary>
    public static Scene? BoundScene => Bound?.Scene;

    /// <summary>Listeners currently told of switch changes (leak checks read it).</summary>
    public static int ListenerCount => Bound?.OnSwitch.Count ?? 0;

    /// <summary>
    /// Works against <paramref name="scene"/> (and makes it this thread's current scene). A scene
    /// bound for the first time starts over as a new process would (switch reread from that scene's
    /// store, rate limit and listeners cleared); binding a scene again keeps what it knows.
    /// </summary>
    public static void Bind(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.MakeCurrent();
        if (scene.Single<State>() == null) scene.SetSingle(new State(scene));
    }

    /// <summary>Forgets what the current scene's switch knows (binding, loaded switch, last trigger time, listeners), as at process start.</summary>
    public static void ResetForFreshInstall()
    {
        var state = Bound;
        if (state == null) return;
        state.OnSwitch.Clear();
        state.Scene.SetSingle<State>(null);
    }

    static State BoundOrThrow => Bound ?? throw new InvalidOperationException("VibratorManager is not bound to a scene");

    public static bool VibratorEnable
    {
        get
        {
            var state = BoundOrThrow;
            if (!state.IsGotEnableState)
            {
                state.VibratorEnable = state.Scene.Store.GetInt(StoreKey, 1) == 1;
                state.IsGotEnableState = true;
            }
            return state.VibratorEnable;
        }
        set
        {
            var state = BoundOrThrow;
            state.VibratorEnable = value;
            state.IsGotEnableState = true;
            state.Scene.Store.SetInt(StoreKey, value ? 1 : 0);
            state.OnSwitch.Invoke(value);
        }
    }

    public static void Switch() => VibratorEnable = !VibratorEnable;

    /// <summary>One haptic of <paramref name="level"/> when the switch is on; a failing haptics call is logged, not thrown.</summary>
    public static void Trigger(HapticKind level)
    {
        if (!VibratorEnable) return;
        var scene = BoundOrThrow.Scene;
        try { scene.Device.Haptics.Play(level); }
        catch (Exception e) { scene.Log.Error("Error:" + e.Message); }
    }

    /// <summary><see cref="Trigger"/> at most once per <paramref name="interval"/> seconds of game time (the time stamp moves even while the switch is off).</summary>
    public static void UpdateTrigger(HapticKind level, float interval)
    {
        var state = BoundOrThrow;
        float now = state.Scene.Clock.Time;
        if (now - state.LastTriggerTime < interval) return;
        Trigger(level);
        state.LastTriggerTime = now;
    }

    /// <summary>Starts a continuous vibration; does not consult the switch.</summary>
    public static void StartContinuousVibration(float intensity, float sharpness, float duration, HapticKind fallbackOldiOS, Script? mono) =>
        BoundOrThrow.Scene.Device.Haptics.StartContinuous(intensity, sharpness, duration, fallbackOldiOS, mono);

    public static void StopContinuousVibration() => BoundOrThrow.Scene.Device.Haptics.StopContinuous();

    public static bool IsiPadOriPod()
    {
        var model = BoundOrThrow.Scene.Device.DeviceModel;
        return model.Contains("Pad", StringComparison.Ordinal) || model.Contains("Pod", StringComparison.Ordinal);
    }

    /// <summary>Phones of generation 9 and later ("xxxxxx10,3") have the newer haptic engine.</summary>
    static bool IsTapticEngine()
    {
        if (IsiPadOriPod()) return false;
        var model = BoundOrThrow.Scene.Device.DeviceModel;
        if (model.Length < 8) return false;
        int generation;
        if (model[7] == ',')
        {
            if (!char.IsAsciiDigit(model[6])) return false;
            generation = model[6] - '0';
        }
        else if (!int.TryParse(model.AsSpan(6, 2), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out generation))
            return false;
        return generation > 8;
    }

    /// <summary>Adds a listener of switch changes and, when one is given, tells it the current state at once.</summary>
    public static void BindEvent(Action<bool>? actionEvent)
    {
        BoundOrThrow.OnSwitch.Add(actionEvent);
        actionEvent?.Invoke(VibratorEnable);
    }

    /// <summary>Removes a listener added by <see cref="BindEvent"/> (a destroyed button must not stay subscribed).</summary>
    public static void UnbindEvent(Action<bool>? actionEvent) => Bound?.OnSwitch.Remove(actionEvent);
}
