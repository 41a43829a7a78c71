using Host;
using Qor;

/// <summary>Widgets of the level-failed panel; the button is taken in the creation step, the rest on first read.</summary>
public class FailComponents : UIPanel, IUIPanelComponents
{
    Image? _yFImg;
    Image? _cryImg;
    Image? _btnImg;
    // Set in the creation step, before anything reads it.
    protected Button BtnBtn = null!;
    Text? _rETRYText;

    protected Image? YFImg => Widget(ref _yFImg, "YF");
    protected Image? CryImg => Widget(ref _cryImg, "Cry");
    protected Image? BtnImg => Widget(ref _btnImg, "Btn");
    protected Text? RETRYText => Widget(ref _rETRYText, "Btn/RETRY");

    protected override void OnCreate()
    {
        base.OnCreate();
        BtnBtn = Node.Find("Btn")!.GetScript<Button>()!;
        BindButtonEvent();
    }
}
