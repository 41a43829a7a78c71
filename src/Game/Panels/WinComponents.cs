using Host;
using Qor;

/// <summary>Widgets of the level-won panel; the button is taken in the creation step, the rest on first read.</summary>
public class WinComponents : UIPanel, IUIPanelComponents
{
    Image? _lCImg;
    Image? _smileImg;
    Image? _coinImg;
    Text? _coinNumText;
    Image? _btnImg;
    // Set in the creation step, before anything reads it.
    protected Button BtnBtn = null!;
    Text? _nEXTText;

    protected Image? LCImg => Widget(ref _lCImg, "LC");
    protected Image? SmileImg => Widget(ref _smileImg, "Smile");
    protected Image? CoinImg => Widget(ref _coinImg, "Coin");
    protected Text? CoinNumText => Widget(ref _coinNumText, "Coin/CoinNum");
    protected Image? BtnImg => Widget(ref _btnImg, "Btn");
    protected Text? NEXTText => Widget(ref _nEXTText, "Btn/NEXT");

    protected override void OnCreate()
    {
        base.OnCreate();
        BtnBtn = Node.Find("Btn")!.GetScript<Button>()!;
        BindButtonEvent();
    }
}
