using Host;

namespace Vibration;

/// <summary>The settings button: shows the vibration switch as one of two pictures and flips it on a tap.</summary>
public sealed class VibratorBtnUI : Script
{
    // Set in the creation step, before anything reads it.
    public Button btn = null!;
    public Image btnImg = null!;
    // Set by content as it builds the scene, before the creation step.
    public Picture vibratorOnSprite = null!;
    public Picture vibratorOffSprite = null!;
    bool _isFirstLoad;
    Action<bool>? _updateInfo;
    Action? _onClick;

    protected override void OnCreate()
    {
        VibratorManager.Bind(Scene);
        btn = Node.GetScript<Button>()!;
        btnImg = Node.GetScript<Image>()!;
        if (VibratorManager.IsiPadOriPod())
        {
            Node.SetActive(false);
            return;
        }
        _onClick = OnClick;
        btn.OnClick.Add(_onClick);
        _isFirstLoad = true;
    }

    protected override void OnStart()
    {
        if (!_isFirstLoad) return;
        _isFirstLoad = false;
        _updateInfo = UpdateInfo;
        VibratorManager.BindEvent(_updateInfo);
    }

    protected override void OnDestroy()
    {
        VibratorManager.UnbindEvent(_updateInfo);
        if (_onClick != null) btn?.OnClick.Remove(_onClick);
    }

    void OnClick()
    {
        VibratorManager.Switch();
        // Felt only when the switch has just been turned on.
        VibratorManager.Trigger(HapticKind.Selection);
    }

    void UpdateInfo(bool isVibratorEnable)
    {
        btnImg.Sprite = null;
        btnImg.Sprite = isVibratorEnable ? vibratorOnSprite : vibratorOffSprite;
    }
}
