using System.Numerics;
using Host;

// Picking: a tap on a cell picks it for its column, and the submit button shows once every column has a pick.
public partial class ItemImgManager
{
    /// <summary>The tint of the cells of a column that has a pick, other than the picked one.</summary>
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    readonly List<Node> hits = new();

    protected override void OnUpdate()
    {
        if (!isDrawLine || !Input.PointerPressed) return;
        var hit = ClickObject();
        if (hit == null || hit.Tag != Tags.Cell) return;
        var c = hit.GetScript<ItemImg>();
        if (c == null) return;

        clearc(c.row);
        SetLook(hit, bgArray[1], Color.White);
        hit.LocalScale = new Vector3(1.1f, 1.1f, 1.1f);
        itemIndexArray[c.row] = c.num;
        doneA[c.row] = true;
        Scene.Device.Sound.Play(SoundCue.CellPick);

        bool all = true;
        for (int i = 0; i < doneA.Length; i++) all &= doneA[i];
        if (all) btn.Node.SetActive(true);

        AdvanceGuide(c);
    }

    /// <summary>The topmost UI node under the first touch ((0, 0) without a touch), or null.</summary>
    public Node? ClickObject()
    {
        var p = Input.TouchCount > 0 ? Input.GetTouch(0) : Vector2.Zero;
        Ui.RaycastAll(Scene, p, hits);
        return hits.Count > 0 ? hits[0] : null;
    }

    /// <summary>Greys every cell of column <paramref name="num"/> and drops its pick look.</summary>
    public void clearc(int num)
    {
        int n = maxcol * maxraw;
        for (int i = 0; i < n; i++)
        {
            if (i % maxraw != num) continue;
            var cell = Node.GetChild(i);
            SetLook(cell, bgArray[0], Grey);
            cell.LocalScale = Vector3.One;
        }
    }
}
