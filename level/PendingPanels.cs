// TEMPORARY: compile-only stand-ins for the panels, the board and the coin fly effect, which land
// from other branches. Deleted at the merge that brings the real ones.
using Host;

public class UIPanelStub : Script
{
}

public class MainPanel : UIPanelStub
{
    public static MainPanel Panel => null!;
    public void GameStart() { }
    public void Reset() { }
}

public class gameImg : UIPanelStub
{
    public static gameImg Panel => null!;
    public static UIPanelStub ShowPanel(params object[] args) => Panel;
    public static UIPanelStub HidePanel(object? arg) => Panel;
}

public class Win : UIPanelStub
{
    public static Win Panel => null!;
    public static UIPanelStub ShowPanel(params object[] args) => Panel;
    public static UIPanelStub HidePanel(object? arg) => Panel;
    public void setbtn(bool isc) { }
}

public class Fail : UIPanelStub
{
    public static Fail Panel => null!;
    public static UIPanelStub ShowPanel(params object[] args) => Panel;
    public static UIPanelStub HidePanel(object? arg) => Panel;
}

public class ItemImg : Script
{
    public int col, row, num;
    public bool isright = true;
}

public class ItemImgManager : Script
{
    public Hook<int[]> action = new();
    public bool isDrawLine;
    public Button btn;
    public void setImgs(float col, float raw, float side, int[] imgindexArray) { }
}

