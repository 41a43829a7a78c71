using System.Numerics;
using Host;

/// <summary>
/// Plays the game from the keyboard or a gamepad by doing what a finger would: every key or button
/// becomes a tap or a held touch on the virtual pointer (one frame later, like a real touch), so the
/// game's own tap, button and joystick code decides what happens and nothing can do what a finger
/// cannot. Keys and pad are read through <see cref="PlayMapping"/> (the D-pad or the stick step
/// like the arrows, A picks like Space).
/// <list type="bullet">
/// <item>Board up: arrows (or WASD) move a highlight over the cells and, once shown, the submit
/// button; Space or Enter taps the highlighted one.</item>
/// <item>Win or Fail panel shown: Enter (or Space) taps its button.</item>
/// <item>A level waiting for its first tap: Space taps an empty spot.</item>
/// <item>Battle (the joystick is switched on): arrows or WASD (or the D-pad) hold a touch pushed
/// to the joystick's full radius in that direction; the left stick pushes it in proportion.</item>
/// </list>
/// It reads the game's state and never writes it, and touches no clock or time scale.
/// </summary>
public class KeyboardPlay : Script
{
    // Set by Attach, which makes the node.
    /// <summary>The highlight drawn over the chosen cell or button (on its own overlay canvas).</summary>
    public Node highlight = null!;
    /// <summary>Index of the highlighted cell, line by line; <see cref="OnSubmit"/> when on the submit button.</summary>
    public int cursor;
    public const int OnSubmit = -1;
    /// <summary>The keys were used last (the highlight shows); a finger or mouse press hides it again.</summary>
    public bool keysInUse;
    /// <summary>Which keys do what (the player's, from the settings; a replay's, from its header).</summary>
    public KeyBindings Keys = KeyBindings.Defaults();

    ItemImgManager? board;
    int boardSeen = -1;
    bool steering;
    Vector2 steerFrom;
    readonly List<Node> hits = new();

    /// <summary>The highlight's look: four bars round its target and a dark arrow head at each corner.</summary>
    public static readonly Picture Frame = BuildFrame();

    /// <summary>How far the still highlight stands out from its target on each side, in pixels (it breathes from 5 to 11 otherwise).</summary>
    public const float StillPad = 9f;

    static Picture BuildFrame()
    {
        // Cyan stands out on both the cream and the picked yellow cells; its thick dark rims and the
        // corner marks tell it by shape and light too, whatever the colour vision.
        var gold = new Color(0.25f, 0.85f, 1f, 1f);
        var ink = new Color(0.1f, 0.08f, 0.05f, 1f);
        var p = new Picture("keyboardHighlight");
        p.Add(new PictureShape(PictureShapeKind.RoundRect, gold, new Vector2(64, 7), new Vector2(124, 12), Roundness: 1f, Outline: ink, OutlineWidth: 4));
        p.Add(new PictureShape(PictureShapeKind.RoundRect, gold, new Vector2(64, 121), new Vector2(124, 12), Roundness: 1f, Outline: ink, OutlineWidth: 4));
        p.Add(new PictureShape(PictureShapeKind.RoundRect, gold, new Vector2(7, 64), new Vector2(12, 124), Roundness: 1f, Outline: ink, OutlineWidth: 4));
        p.Add(new PictureShape(PictureShapeKind.RoundRect, gold, new Vector2(121, 64), new Vector2(12, 124), Roundness: 1f, Outline: ink, OutlineWidth: 4));
        p.Add(new PictureShape(PictureShapeKind.Polygon, ink, Points: [new(1, 1), new(24, 1), new(1, 24)]));
        p.Add(new PictureShape(PictureShapeKind.Polygon, ink, Points: [new(127, 1), new(127, 24), new(104, 1)]));
        p.Add(new PictureShape(PictureShapeKind.Polygon, ink, Points: [new(1, 127), new(1, 104), new(24, 127)]));
        p.Add(new PictureShape(PictureShapeKind.Polygon, ink, Points: [new(127, 127), new(104, 127), new(127, 104)]));
        return p;
    }

    /// <summary>The game's keys as the key help lists them (before the host's own), and the README too.</summary>
    public static readonly (string Keys, string Action)[] KeyRows =
    [
        ("Space", "start the level"),
        ("Arrows / WASD", "move the highlight"),
        ("Space / Enter", "pick the highlighted item"),
        ("Enter", "submit; Win / Fail button"),
        ("WASD / Arrows", "walk in battle"),
    ];

    /// <summary>The game's gamepad buttons as the key help lists them while a pad is connected.</summary>
    public static readonly (string Keys, string Action)[] PadRows =
    [
        ("Pad A", "start, pick, press the button"),
        ("D-pad / stick", "move the highlight; walk"),
    ];

    /// <summary>The developer's key (the screenshot tool <c>jt</c>), listed only when the developer's keys are on.</summary>
    public static readonly (string Keys, string Action)[] DeveloperKeyRows = [("P", "save a screenshot (freezes)")];

    /// <summary>Adds keyboard play to a scene: a root node with an overlay canvas above every other one.</summary>
    public static KeyboardPlay Attach(Scene scene)
    {
        // One per scene: the shipped scene has it already.
        if (scene.FindScript<KeyboardPlay>() is { } existing) return existing;
        var root = scene.CreateNode("KeyboardPlay");
        var canvas = root.AddScript<Canvas>();
        canvas.SortingOrder = 1000;
        var h = scene.CreateNode("Highlight", root);
        var r = h.AddScript<RectLayout>();
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Pivot = new Vector2(0.5f, 0.5f);
        var img = h.AddScript<Image>();
        img.Sprite = Frame;
        // Never in the way of the tap it stands for.
        img.RaycastTarget = false;
        h.SetActive(false);
        var play = root.AddScript<KeyboardPlay>();
        play.highlight = h;
        return play;
    }

    protected override void OnUpdate()
    {
        var input = Input;
        var play = PlayMapping.Read(input, Keys);
        if (input.PointerPressed && !input.Virtual.Busy) keysInUse = false;
        if (play.Any) keysInUse = true;
        var stick = MoveCircle._moveCircle;
        if (stick != null && stick.isCanMove && !stick.IsDestroyed)
        {
            Steer(stick, input, play.Push);
            return;
        }
        StopSteering(input);

        var panelButton = ShownPanelButton();
        if (panelButton != null)
        {
            if (play.Pick) TapOn(panelButton.Node, input);
            return;
        }
        if (BoardUp(out var b))
        {
            Navigate(b, play);
            if (play.Pick) TapOn(Target(b), input);
            return;
        }
        // The first tap of a level may land anywhere except on a button, as a finger's would.
        if (play.Start && Finger.WaitingForFirstTap(Scene) && Finger.BareSpot(Scene, hits) is Vector2 spot) input.Virtual.Tap(spot);
    }

    protected override void OnLateUpdate()
    {
        // After the tweens of this frame, so the highlight sits on the cell as drawn.
        Node? target = null;
        if (!steering && keysInUse)
        {
            var pb = ShownPanelButton();
            if (pb != null) target = pb.Node;
            else if (BoardUp(out var b)) target = Target(b);
        }
        if (target == null || !target.ActiveInHierarchy)
        {
            if (highlight.ActiveSelf) highlight.SetActive(false);
            return;
        }
        if (!highlight.ActiveSelf) highlight.SetActive(true);
        var (x, y, w, h) = Ui.ScreenRect(target);
        // The frame breathes a little round its target; with reduced motion it stands still.
        float pad = Motion.Reduced(Scene) ? StillPad : 8f + 3f * MathF.Sin((float)Time.UnscaledTime * 6f);
        highlight.GetScript<RectLayout>()!.SizeDelta = new Vector2(w + 2 * pad, h + 2 * pad);
        Ui.SetAnchoredPosition(highlight, new Vector2(x + w * 0.5f, y + h * 0.5f));
    }

    // ---------------------------------------------------------------- board

    bool BoardUp(out ItemImgManager b)
    {
        board ??= Scene.FindScripts<ItemImgManager>(includeInactive: true) is { Count: > 0 } all ? all[0] : null;
        b = board!;
        if (board == null || board.IsDestroyed || !board.isDrawLine || !board.Node.ActiveInHierarchy || board.maxraw <= 0) return false;
        // A new board starts on its first cell.
        if (board.Setups != boardSeen) { boardSeen = board.Setups; cursor = 0; }
        if (cursor == OnSubmit && !SubmitShown(board)) cursor = (board.maxcol - 1) * board.maxraw;
        return true;
    }

    static bool SubmitShown(ItemImgManager b) => b.btn != null && b.btn.Node.ActiveInHierarchy;

    Node Target(ItemImgManager b) => cursor == OnSubmit ? b.btn.Node : b.Node.GetChild(Math.Clamp(cursor, 0, b.arrayLength - 1));

    void Navigate(ItemImgManager b, in PlayInput play)
    {
        // Lines count downwards on the board.
        int dx = play.StepX, dy = -play.StepY;
        if (dx == 0 && dy == 0) return;
        int was = cursor;
        NavigateBy(b, dx, dy);
        // A soft tick where the highlight moved (none against an edge).
        if (cursor != was) Scene.Device.Sound.Play(SoundCue.HighlightTick);
    }

    void NavigateBy(ItemImgManager b, int dx, int dy)
    {
        int columns = b.maxraw, lines = b.maxcol;
        if (cursor == OnSubmit)
        {
            // Up leaves the button for the bottom line, in the column nearest the middle.
            if (dy < 0) cursor = (lines - 1) * columns + (columns - 1) / 2;
            return;
        }
        int line = cursor / columns, column = cursor % columns;
        column = Math.Clamp(column + dx, 0, columns - 1);
        if (dy > 0 && line == lines - 1) { if (SubmitShown(b)) cursor = OnSubmit; else cursor = line * columns + column; return; }
        line = Math.Clamp(line + dy, 0, lines - 1);
        cursor = line * columns + column;
    }

    // ---------------------------------------------------------------- panels and the first tap

    /// <summary>The button of the Win or Fail panel while one is shown (none in a scene without the panels).</summary>
    static Button? ShownPanelButton()
    {
        var win = PanelButton(Qor.UIManager.FindPanel<Win>());
        if (win != null) return win;
        return PanelButton(Qor.UIManager.FindPanel<Fail>());
    }

    static Button? PanelButton(Qor.UIPanel? panel)
    {
        if (panel == null || panel.IsDestroyed || !panel.Node.ActiveInHierarchy) return null;
        var btn = panel.Node.Find(NodePlaces.PanelButton);
        return btn != null && btn.ActiveInHierarchy ? btn.GetScript<Button>() : null;
    }

    /// <summary>Taps <paramref name="target"/> where a finger would hit it (<see cref="Finger.TopmostPoint"/>).</summary>
    void TapOn(Node target, InputState input)
    {
        if (Finger.TopmostPoint(Scene, target, hits) is Vector2 p) input.Virtual.Tap(p);
    }

    // ---------------------------------------------------------------- battle

    void Steer(MoveCircle stick, InputState input, Vector2 push)
    {
        if (highlight.ActiveSelf) highlight.SetActive(false);
        if (push == Vector2.Zero) { StopSteering(input); return; }
        var screen = Scene.Screen.Size;
        if (!steering)
        {
            // The thumb goes down low in the middle, where the joystick is usually used.
            steering = true;
            steerFrom = new Vector2(screen.X * 0.5f, screen.Y * 0.25f);
            input.Virtual.Hold(steerFrom);
            return;
        }
        // The joystick's radius in canvas units, in screen pixels along each axis.
        var canvasSize = Ui.Size(stick.canvas);
        var perPixel = new Vector2(canvasSize.X > 0 ? screen.X / canvasSize.X : 1f, canvasSize.Y > 0 ? screen.Y / canvasSize.Y : 1f);
        var dir = push;
        // A real thumb never sits exactly on an axis; the hero's battle bounds only come on once
        // both components are non-zero, so a straight push keeps a hair of the other one.
        float hair = 0.002f * dir.Length();
        if (dir.X == 0) dir.X = hair;
        if (dir.Y == 0) dir.Y = hair;
        input.Virtual.Hold(steerFrom + dir * stick.Radius * perPixel);
    }

    void StopSteering(InputState input)
    {
        if (!steering) return;
        steering = false;
        input.Virtual.Release();
    }
}
