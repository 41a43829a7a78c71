using Host;
using Qor;

/// <summary>The heads-up display: level label, coin purse, settings, the start hint (child 3) and the damage-node container (child 4).</summary>
public class MainPanel : MainPanelComponents
{
    Node? damageNodes;

    public static MainPanel Panel => UIManager.GetPanel<MainPanel>();
    public static UIPanel ShowPanel(params object[] args) => Panel.Show(args);
    public static UIPanel HidePanel(object? arg = null) => Panel.Hide(arg);

    protected override void OnCreate()
    {
        base.OnCreate();
        damageNodes = NodePlaces.DamageNodes(Node);
    }

    protected override void BindButtonEvent()
    {
    }

    /// <summary>The first tap of a level: hides the start hint of the registered HUD.</summary>
    public void GameStart() => NodePlaces.StartHint(Panel.Node).SetActive(false);

    /// <summary>A restarted level: shows the start hint of the registered HUD again.</summary>
    public void Reset() => NodePlaces.StartHint(Panel.Node).SetActive(true);

    /// <summary>The first damage node that is switched off, if any.</summary>
    Node? getNode()
    {
        if (damageNodes == null) return null;
        for (int i = 0; i < damageNodes.ChildCount; i++)
        {
            var n = damageNodes.GetChild(i);
            if (!n.ActiveSelf) return n;
        }
        return null;
    }
}
