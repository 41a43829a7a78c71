using Host;
using Qor;

/// <summary>Widgets of the heads-up display, looked up by path on first read.</summary>
public class MainPanelComponents : UIPanel, IUIPanelComponents
{
    Image? _levelImg;
    Text? _textText;
    Image? _coinImg;

    protected Image? LevelImg => Widget(ref _levelImg, "Level");
    protected Text? TextText => Widget(ref _textText, "Level/Text");
    protected Image? CoinImg => Widget(ref _coinImg, "Coin");

    protected override void OnCreate()
    {
        base.OnCreate();
        BindButtonEvent();
    }
}
