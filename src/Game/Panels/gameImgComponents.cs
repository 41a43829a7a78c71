using Host;
using Qor;

/// <summary>Widgets of the puzzle panel, looked up by path on first read.</summary>
public class gameImgComponents : UIPanel, IUIPanelComponents
{
    Image? _imgsImg;

    protected Image? ImgsImg => Widget(ref _imgsImg, "Imgs");

    protected override void OnCreate()
    {
        base.OnCreate();
        BindButtonEvent();
    }
}
