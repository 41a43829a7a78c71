using Host;

namespace Vibration;

/// <summary>
/// The persistent vibration switch ("VibratorEnable" in the store: 1 on, the default, 0 off) and
/// vibration calls that respect it. Static: the scene it works against (store, game time, haptics,
/// device model, log) is given by <see cref="Bind"/>, which the settings button does when created.
/// Main thread only.
/// </summary>
public static class VibratorManager
{
    const string StoreKey = "VibratorEnable";

    static readonly Hook<bool> _onSwitch = new();
    static bool _vibratorEnable;
    static bool _isGotEnableState;
    static float _lastTriggerTime;
    static Scene? _scene;

    /// <summary>The scene the switch works against, or null before <see cref="Bind"/>.</summary>
    public static Scene? BoundScene => _scene;

    /// <summary>Listeners currently told of switch changes (leak checks read it).</summary>
    public static int ListenerCount => _onSwitch.Count;

    /// <summary>
    /// Works against <paramref name="scene"/> from now on. Binding a different scene starts over as a
    /// new process would (switch reread from that scene's store, rate limit and listeners cleared);
    /// binding the same scene again does nothing.
    /// </summary>
    public static void Bind(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (ReferenceEquals(scene, _scene)) return;
        ResetForFreshInstall();
        _scene = scene;
    }

    /// <summary>Forgets all in-memory state (binding, loaded switch, last trigger time, listeners), as at process start.</summary>
    public static void ResetForFreshInstall()
    {
        _onSwitch.Clear();
        _vibratorEnable = false;
        _isGotEnableState = false;
        _lastTriggerTime = 0f;
        _scene = null;
    }

    static Scene BoundOrThrow => _scene ?? throw new InvalidOperationException("VibratorManager is not bound to a scene");

    public static bool VibratorEnable
    {
        get
        {
            if (!_isGotEnableState)
            {
                _vibratorEnable = BoundOrThrow.Store.GetInt(StoreKey, 1) == 1;
                _isGotEnableState = true;
            }
            return _vibratorEnable;
        }
        set
        {
            _vibratorEnable = value;
            BoundOrThrow.Store.SetInt(StoreKey, value ? 1 : 0);
            _onSwitch.Invoke(value);
        }
    }

    public static void Switch() => VibratorEnable = !VibratorEnable;

    /// <summary>One haptic of <paramref name="level"/> when the switch is on; a failing haptics call is logged, not thrown.</summary>
    public static void Trigger(HapticKind level)
    {
        if (!VibratorEnable) return;
        var scene = BoundOrThrow;
        try { scene.Device.Haptics.Play(level); }
        catch (Exception e) { scene.Log.Error("Error:" + e.Message); }
    }

    /// <summary><see cref="Trigger"/> at most once per <paramref name="interval"/> seconds of game time (the time stamp moves even while the switch is off).</summary>
    public static void UpdateTrigger(HapticKind level, float interval)
    {
        float now = BoundOrThrow.Clock.Time;
        if (now - _lastTriggerTime < interval) return;
        Trigger(level);
        _lastTriggerTime = now;
    }

    /// <summary>Starts a continuous vibration; does not consult the switch.</summary>
    public static void StartContinuousVibration(float intensity, float sharpness, float duration, HapticKind fallbackOldiOS, Script? mono) =>
        BoundOrThrow.Device.Haptics.StartContinuous(intensity, sharpness, duration, fallbackOldiOS, mono);

    public static void StopContinuousVibration() => BoundOrThrow.Device.Haptics.StopContinuous();

    public static bool IsiPadOriPod()
    {
        var model = BoundOrThrow.Device.DeviceModel;
        return model.Contains("Pad", StringComparison.Ordinal) || model.Contains("Pod", StringComparison.Ordinal);
    }

    /// <summary>Phones of generation 9 and later ("xxxxxx10,3") have the newer haptic engine.</summary>
    static bool IsTapticEngine()
    {
        if (IsiPadOriPod()) return false;
        var model = BoundOrThrow.Device.DeviceModel;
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
        _onSwitch.Add(actionEvent);
        actionEvent?.Invoke(VibratorEnable);
    }

    /// <summary>Removes a listener added by <see cref="BindEvent"/> (a destroyed button must not stay subscribed).</summary>
    public static void UnbindEvent(Action<bool>? actionEvent) => _onSwitch.Remove(actionEvent);
}
