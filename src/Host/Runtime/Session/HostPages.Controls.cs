/*
 * Builds and updates the page that lists the key bindings, one row per action, with reset and Back
 * after them. BuildControls makes the fixed widgets and must run first. SyncControls reads the
 * state in c; when the list of bindings is a new object, it adds missing rows, gives reset and
 * Back their new click indexes and has LayoutControls place the page again. Rows are pooled in
 * controlRows, where a row's position is also its click and focus index, and surplus rows are
 * hidden.
 */
namespace Host;

// The Controls page: a row for each action the game lets the player bind (its name and its keys),
// "reset to defaults" and Back, on the Settings page's panel and rows; under them, the key a row
// waits for or why a key was refused.
internal sealed partial class HostPages
{
    Node controls = null!;
    Panel controlsPanel = null!;
    Text controlsTitle = null!, controlsLine = null!;
    readonly List<(Node Node, Image Focus, Text Name, Text Value)> controlRows = new();
    PageButton controlsReset = null!, controlsBack = null!;
    /// <summary>
    /// The list the rows were last matched to, compared by reference; null at first, so the first
    /// showing sets up the rows.
    /// </summary>
    IReadOnlyList<BindingRow>? controlRowsOf;
    string? controlsHint;

    void BuildControls()
    {
        controls = Group("Controls");
        controlsPanel = MakePanel(controls, "Panel", MenuLayout.SettingsPanel(Reference));
        controlsTitle = Words(controls, "Title", PageText.ControlsTitle, PageLook.Ink, TextAlign.MiddleCenter);
        controlsLine = Words(controls, "Line", null, PageLook.Dim, TextAlign.MiddleCenter);
        // Both buttons borrow row 0's box for their size and get clicks 0 and 1 for now;
        // SyncControls moves the clicks behind the actions before the page is first used.
        var box = MenuLayout.ControlsRowBox(Reference, 0);
        controlsReset = MakeButton(controls, "Reset", box, PageLook.QuitFill, PageText.ControlsResetRow, PageTarget.Controls, 0);
        controlsBack = MakeButton(controls, "Back", box, PageLook.ButtonFill, PageText.Back, PageTarget.Controls, 1);
    }

    void SyncControls(bool up)
    {
        Show(controls, up);
        if (!up) return;
        var list = c.BindingRows;
        // Only a new list object leads to new rows and a new layout. Labels, keys and focus are
        // compared below on every call while the page is up.
        if (!ReferenceEquals(list, controlRowsOf))
        {
            controlRowsOf = list;
            while (controlRows.Count < list.Count)
            {
                int i = controlRows.Count;
                var n = Box(controls, "Row" + i);
                var box = MenuLayout.ControlsRowBox(Reference, i);
                n.AddScript<Image>().Sprite = PageLook.Button(Units(box.Width), Units(box.Height), PageLook.RowFill);
                Clicks(n, PageTarget.Controls, i);
                var focus = FocusFrame(n, box);
                controlRows.Add((n, focus, Words(n, "Name", null, PageLook.Ink, TextAlign.MiddleLeft), Words(n, "Value", null, PageLook.KeyInk, TextAlign.MiddleRight)));
            }
            // The reset row and Back follow the actions: their clicks carry their places.
            RetargetClick(controlsReset.Node, list.Count);
            RetargetClick(controlsBack.Node, list.Count + 1);
            // The buttons and the line sit below the last action, so a different count moves them.
            // Before the first layout there is nothing to redo.
            if (laidW >= 0) LayoutControls(scene.Screen, HostControls.Unit(scene.Screen), new ScreenBox(0, 0, scene.Screen.Width, scene.Screen.Height));
        }
        for (int i = 0; i < controlRows.Count; i++)
        {
            var row = controlRows[i];
            bool used = i < list.Count;
            Show(row.Node, used);
            if (!used) continue;
            row.Focus.Enabled = c.ControlsFocus == i;
            var name = wordedBy!(list[i].Label);
            // The content is replaced only when wordedBy returns another instance, so a cached
            // wording costs no write.
            if (!ReferenceEquals(row.Name.Content, name)) row.Name.Content = name;
            // The row waiting for its key shows the question mark of a key to come.
            var keys = c.Capturing == i ? "?" : list[i].Shows();
            if (!ReferenceEquals(row.Value.Content, keys)) row.Value.Content = keys;
        }
        controlsReset.Focus.Enabled = c.ControlsFocus == c.ControlsReset;
        controlsBack.Focus.Enabled = c.ControlsFocus == c.ControlsBack;
        // The page's own message goes first; the general hint is worded once and kept for as long
        // as there is none.
        var line = c.ControlsLine ?? (controlsHint ??= wordedBy!(PageText.ControlsHint));
        if (!ReferenceEquals(controlsLine.Content, line)) controlsLine.Content = line;
        // When the wording function changes, the kept hint is dropped and the next call words it
        // again.
        if (!ReferenceEquals(wordedBy, controlsHintBy)) { controlsHintBy = wordedBy; controlsHint = null; }
    }

    Func<string, string>? controlsHintBy;

    void RetargetClick(Node n, int index)
    {
        var b = n.GetScript<Button>()!;
        // A fresh hook replaces the old one; adding to it would leave the handler with the former
        // index in place. With 5 actions, reset reports 5 and Back 6.
        b.OnClick = new Hook();
        b.OnClick.Add(() => clicked = (PageTarget.Controls, index));
    }

    void LayoutControls(Screen s, float u, ScreenBox full)
    {
        var sp = MenuLayout.SettingsPanel(s);
        PlacePanel(controlsPanel, sp, full, u);
        PlaceTitle(controlsTitle, sp, 38 * u, 34 * u, full);
        // The count comes from the bindings, not from controlRows, which may hold hidden rows from
        // a longer list; those are placed too but stay unseen.
        int n = c.BindingRows.Count;
        for (int i = 0; i < controlRows.Count; i++)
        {
            var (node, focus, name, value) = controlRows[i];
            var r = MenuLayout.ControlsRowBox(s, i);
            Place(node, r, full);
            Place(focus.Node, Grow(r, PageLook.FocusReach * u), r);
            // Name and value share this box, 16 units in from each side, and are kept apart by
            // their left and right alignment.
            var inner = new ScreenBox(r.X + 16 * u, r.Y, r.Width - 32 * u, r.Height);
            PlaceText(name, inner, r, 22 * u);
            PlaceText(value, inner, r, 20 * u);
        }
        PlaceControlButton(controlsReset, MenuLayout.ControlsRowBox(s, n), full, u, 20 * u);
        PlaceControlButton(controlsBack, MenuLayout.ControlsRowBox(s, n + 1), full, u, 30 * u);
        // The line under the rows: what the page waits for, or why a key was refused.
        var below = MenuLayout.ControlsRowBox(s, n + 2);
        // The box reaches from 12 units above the panel's lower edge to the top of the row place
        // after Back. With u = 1, sp.Y = 100, below.Y = 130 and a row height of 40, it runs from
        // 112 to 170, a height of 58.
        PlaceText(controlsLine, new ScreenBox(sp.X + 16 * u, sp.Y + 12 * u, sp.Width - 32 * u, below.Y + below.Height - sp.Y - 12 * u), full, 19 * u, 13 * u);
    }

    void PlaceControlButton(PageButton b, ScreenBox r, ScreenBox full, float u, float px)
    {
        Place(b.Node, r, full);
        Place(b.Focus.Node, Grow(r, PageLook.FocusReach * u), r);
        PlaceText(b.Label, r, r, px);
    }
}
