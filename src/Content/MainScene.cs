using System.Numerics;
using Host;
using Qor;
using static Content.Kit;

namespace Content;

/// <summary>
/// The main scene: level tables, the UI root with the panel registry and the four panels, and the
/// level controller, built as a detached tree. Canvas units are those of a 750 × 1334 portrait
/// screen, and the canvas always holds that whole rectangle (<see cref="CanvasFit"/>), so the
/// layout below is on screen at every window shape.
/// </summary>
public static class MainScene
{
    /// <summary>The portrait screen the game's canvas is laid out for, and the headless screen of a run that names none.</summary>
    public static readonly Vector2 ReferenceScreen = new(750, 1334);

    // The smallest font is 36 canvas units: about 21 px on a 450 × 800 window.
    const float BodyFont = 36f;
    const float BigFont = 56f;
    const float TopY = 590f;
    /// <summary>The left end of the HUD's button pill (the canvas runs from −375 to 375), each button's room and the pill's ends.</summary>
    const float PillLeft = -344f, PillSlot = 80f, PillEnd = 6f, PillHeight = 88f;

    public static Node Build(Scene scene)
    {
        // Panels are reachable from the first creation step of the scene, wherever it runs.
        UIManager.UseScene(scene);
        var root = new Node("Main");

        // Order matters: the tables exist before the controller builds the first level.
        var data = Child(root, "LevelData");
        var levelData = data.AddScript<LevelData>();
        levelData.itemPA = GearArt.BuildGearModels();

        var ui = BuildUiRoot(root);

        var controller = Child(root, "LevelController");
        var lc = controller.AddScript<LevelController>();
        lc.Levelnode = ui.Find("MainPanel/Level")!;
        // A developer's tool: it freezes the game for good, so a player never meets it by accident.
        if (scene.Device.DeveloperKeys) EffectsContent.AddScreenshotTool(root);
        return root;
    }

    static Node BuildUiRoot(Node root)
    {
        var ui = Child(root, "UI");
        var canvas = ui.AddScript<Canvas>();
        // The level controller hands it the level's camera; until then it draws as an overlay.
        canvas.RenderMode = CanvasMode.ScreenSpaceCamera;
        canvas.PlaneDistance = 10f;
        var scaler = ui.AddScript<CanvasScaler>();
        scaler.ReferenceResolution = ReferenceScreen;
        Stretch(ui.AddScript<RectLayout>());
        ui.AddScript<CanvasFit>();
        ui.AddScript<UIManager>();

        BuildJoyStick(ui);
        BuildMainPanel(ui);
        BuildGameImg(ui);
        BuildWin(ui);
        BuildFail(ui);
        // Drawn over every panel: coins fly to the purse and money labels rise over anything.
        var coinFx = EffectsContent.BuildCoinEffect();
        coinFx.SetParent(ui, keepWorld: false);
        ui.Find("MainPanel/Coin")!.GetScript<CoinController>()!.coinTweenPanel = coinFx.GetScript<Korv.CoinTween.CoinTweenPanel>()!;
        EffectsContent.BuildMoneyLabels().SetParent(ui, keepWorld: false);
        var fit = ui.AddScript<TextSizeFit>();
        fit.level = ui.Find("MainPanel/Level")!;
        fit.corners = ui.Find("MainPanel")!.GetScript<HudCorners>()!;
        fit.startHint = ui.Find("MainPanel/TapToStart")!.GetScript<Text>()!;
        fit.boardArea = ui.Find("gameImg/BoardArea")!;
        fit.submit = ui.Find("gameImg/Submit")!;
        fit.guide = ui.Find("gameImg/Guide")!;
        fit.guideText = ui.Find("gameImg/GuideText")!.GetScript<Text>()!;
        var panelParts = new List<Node>();
        foreach (var panel in new[] { ui.Find("Win")!, ui.Find("Fail")! })
            for (int i = 0; i < panel.ChildCount; i++)
                if (panel.GetChild(i).Name is "LC" or "YF" or "Smile" or "Cry" or "Coin" or "Btn") panelParts.Add(panel.GetChild(i));
        fit.panelParts = [.. panelParts];
        var pill = ui.Find("MainPanel/Settings")!;
        var vibration = EffectsContent.AttachVibratorButton(pill);
        var menu = EffectsContent.AttachMenuButton(pill);
        // Built in their places on a desktop, so even a frame drawn before the pill lays itself out
        // (a game held from its start) shows them side by side.
        menu.LocalPosition = new Vector3(-PillSlot * 0.5f, 0, 0);
        vibration.LocalPosition = new Vector3(PillSlot * 0.5f, 0, 0);
        var layout = pill.AddScript<HudPill>();
        // The menu at the corner end, the switch beside it; a pill drawn for each width.
        layout.buttons = [menu, vibration];
        layout.looks = [RoundEnds(PillSlot + 2 * PillEnd, PillHeight), RoundEnds(2 * PillSlot + 2 * PillEnd, PillHeight)];
        (layout.slot, layout.end) = (PillSlot, PillEnd);
        return ui;
    }

    // ---------------------------------------------------------------- joystick

    static void BuildJoyStick(Node ui)
    {
        var stick = Rect(ui, "JoyStick", Vector2.Zero, ReferenceScreen);
        string[] parts = ["0", "1", "2", "3", "Ring"];
        foreach (var name in parts) Rect(stick, name, Vector2.Zero, new Vector2(160, 160));
        Joystick.Fill(stick, ui);
    }

    // ---------------------------------------------------------------- HUD

    static void BuildMainPanel(Node ui)
    {
        var hud = Rect(ui, "MainPanel", Vector2.Zero, Vector2.Zero);
        Stretch(hud.GetScript<RectLayout>()!);
        hud.AddScript<MainPanel>();

        // 0: level label (the level controller writes child 0).
        var level = ImageNode(hud, "Level", new Vector2(0, TopY), new Vector2(300, 84), Color.White, Pill(Palette.Ui));
        TextNode(level, "Text", Vector2.Zero, new Vector2(280, 80), "Level1", BodyFont + 4, Color.White);

        // 1: coin purse: child 0 the total, child 1 where flying coins land.
        var coin = ImageNode(hud, "Coin", new Vector2(230, TopY), new Vector2(200, 76), Color.White, Pill(Palette.Ui));
        coin.AddScript<CoinController>();
        TextNode(coin, "Num", new Vector2(24, 0), new Vector2(130, 70), "0", BodyFont, Palette.Coin);
        var target = Rect(coin, "Target", new Vector2(-66, 0), new Vector2(60, 60));
        var coinIcon = target.AddScript<Image>();
        coinIcon.Sprite = CoinPicture();
        coinIcon.RaycastTarget = false;

        // 2: the button pill: the vibration switch (its child 0) and the menu button (child 1), laid
        // out side by side by HudPill from the pill's left end, which stays where it is.
        ImageNode(hud, "Settings", new Vector2(PillLeft + PillSlot + PillEnd, TopY), new Vector2(2 * PillSlot + 2 * PillEnd, PillHeight), Color.White, RoundEnds(2 * PillSlot + 2 * PillEnd, PillHeight));

        // 3: start hint, hidden by the first tap of a level and shown again by a restart; worded for a
        // desktop (a click, Space, a pad's A), on two lines.
        var hint = PlatedTextNode(hud, "TapToStart", new Vector2(0, -460), new Vector2(700, 124), StartHintWords.Keys, BigFont, Color.White);
        hint.GetScript<Text>()!.Outline = true;
        hint.AddScript<PulseHint>();
        hint.AddScript<StartHintWords>();

        // On a landscape window the pill and the purse keep to the corners.
        var corners = hud.AddScript<HudCorners>();
        (corners.left, corners.right) = (hud.Find("Settings")!, coin);

        // 4: damage-node container (a few switched-off number labels).
        var damage = Rect(hud, "DamageNodes", Vector2.Zero, ReferenceScreen);
        for (int i = 0; i < 4; i++)
        {
            var n = TextNode(damage, "Damage" + i, Vector2.Zero, new Vector2(200, 60), "", BodyFont, Palette.Fire);
            n.GetScript<Text>()!.Outline = true;
            n.SetActive(false);
        }
    }

    // ---------------------------------------------------------------- puzzle panel

    static void BuildGameImg(Node ui)
    {
        var panel = Rect(ui, "gameImg", Vector2.Zero, Vector2.Zero);
        Stretch(panel.GetScript<RectLayout>()!);
        panel.AddScript<gameImg>();

        // 0: the line nodes (the level scripts recolour them when the hero falls).
        var lines = Rect(panel, "Lines", Vector2.Zero, ReferenceScreen);
        var lineRenderers = new LineRenderer[2];
        for (int i = 0; i < 2; i++)
        {
            var ln = Rect(lines, "Line" + i, Vector2.Zero, new Vector2(10, 10));
            var lr = ln.AddScript<LineRenderer>();
            lr.PositionCount = 1;
            lr.Width = 12f;
            lr.StartColor = lr.EndColor = Palette.UiAccent;
            lineRenderers[i] = lr;
        }

        // 1: board area: 0 the background, 1 the board (its children are the cell pool only).
        var area = Rect(panel, "BoardArea", new Vector2(0, 40), new Vector2(720, 520));
        var bg = ImageNode(area, "Bg", Vector2.Zero, new Vector2(720, 520), Color.White.WithAlpha(0.9f), Panel(Palette.Ui));
        bg.GetScript<Image>()!.RaycastTarget = true;
        var board = Rect(area, "Board", Vector2.Zero, new Vector2(720, 520));
        var manager = board.AddScript<ItemImgManager>();

        // 2: submit button, shown once every column has a pick.
        var submit = ImageNode(panel, "Submit", new Vector2(0, -330), new Vector2(360, 130), Color.White, ItemArt.Button(Palette.UiAccent));
        var submitButton = submit.AddScript<Button>();
        var go = TextNode(submit, "Text", Vector2.Zero, new Vector2(340, 120), "GO!", BigFont + 8, Color.White);
        go.GetScript<Text>()!.Outline = true;
        submit.SetActive(false);

        // 3: guide marker, placed on what to tap; the pivot below the picture keeps the arrow's tip
        // just inside the top of that cell or button, so the picture stays visible.
        var guide = ImageNode(panel, "Guide", Vector2.Zero, new Vector2(96, 96), Color.White, ItemArt.GuideMarker());
        guide.GetScript<RectLayout>()!.Pivot = new Vector2(0.5f, -0.45f);
        guide.GetScript<Image>()!.RaycastTarget = false;
        guide.SetActive(false);

        // 4: guide text above the board.
        var guideText = PlatedTextNode(panel, "GuideText", new Vector2(0, 380), new Vector2(680, 130), "", BodyFont, Color.White);
        var gt = guideText.GetScript<Text>()!;
        gt.Outline = true;
        gt.RaycastTarget = false;
        guideText.SetActive(false);

        manager.bgArray = ItemArt.CellBackgrounds();
        manager.cellTemplate = BuildCellTemplate(manager.bgArray[0]);
        manager.imgArray = ItemArt.ItemPictures();
        manager.linenode = lines;
        manager.line = lineRenderers[0];
        manager.guide = guide;
        manager.btn = submitButton;
        manager.guidetext = gt;

        panel.SetActive(false);
    }

    /// <summary>One board cell: tagged "img", background (takes hits, pickable) and the picture as child 0 (takes none).</summary>
    static Node BuildCellTemplate(Picture background)
    {
        var cell = new Node("Cell") { Tag = Tags.Cell };
        var rect = cell.AddScript<RectLayout>();
        rect.SizeDelta = new Vector2(200, 140);
        cell.AddScript<ItemImg>();
        cell.AddScript<Image>().Sprite = background;
        // A tap picks it (the board reads the press itself): the pointer shows it can be clicked.
        cell.AddScript<Pickable>();
        var pic = Rect(cell, "Picture", Vector2.Zero, new Vector2(124, 124));
        pic.AddScript<Image>().RaycastTarget = false;
        return cell;
    }

    // ---------------------------------------------------------------- win and fail

    static void BuildWin(Node ui)
    {
        var panel = Backdrop(ui, "Win");
        panel.AddScript<Win>();

        var lc = ImageNode(panel, "LC", new Vector2(0, 380), new Vector2(620, 150), Color.White, Banner(Palette.UiAccent));
        BannerText(lc, "LEVEL COMPLETE");
        ImageNode(panel, "Smile", new Vector2(0, 120), new Vector2(280, 280), Color.White, Face(smile: true));
        var coin = ImageNode(panel, "Coin", new Vector2(0, -110), new Vector2(300, 96), Color.White, Pill(Palette.Ui));
        var coinIcon = Rect(coin, "Icon", new Vector2(-95, 0), new Vector2(70, 70));
        coinIcon.AddScript<Image>().Sprite = CoinPicture();
        coinIcon.GetScript<Image>()!.RaycastTarget = false;
        TextNode(coin, "CoinNum", new Vector2(30, 0), new Vector2(180, 90), "0", BigFont, Palette.Coin);
        var btn = ImageNode(panel, "Btn", new Vector2(0, -320), new Vector2(380, 136), Color.White, ItemArt.Button(Palette.UiAccent));
        btn.AddScript<Button>();
        TextNode(btn, "NEXT", Vector2.Zero, new Vector2(360, 120), "NEXT", BigFont, Color.White).GetScript<Text>()!.Outline = true;
        AlbumContent.AddBook(panel);
    }

    static void BuildFail(Node ui)
    {
        var panel = Backdrop(ui, "Fail");
        panel.AddScript<Fail>();

        var yf = ImageNode(panel, "YF", new Vector2(0, 380), new Vector2(620, 150), Color.White, Banner(Palette.Enemy));
        BannerText(yf, "YOU FAILED");
        ImageNode(panel, "Cry", new Vector2(0, 100), new Vector2(280, 280), Color.White, Face(smile: false));
        var btn = ImageNode(panel, "Btn", new Vector2(0, -300), new Vector2(380, 136), Color.White, ItemArt.Button(Palette.Fire));
        btn.AddScript<Button>();
        TextNode(btn, "RETRY", Vector2.Zero, new Vector2(360, 120), "RETRY", BigFont, Color.White).GetScript<Text>()!.Outline = true;
        AlbumContent.AddBook(panel);
    }

    /// <summary>A full-screen panel with a dim backdrop that also keeps taps off what lies below.</summary>
    // A panel's title on its banner: one line across the banner's plate (its tails stay clear); a
    // longer title in another language is drawn smaller until it fits there.
    static void BannerText(Node banner, string content)
    {
        var t = TextNode(banner, "Text", Vector2.Zero, new Vector2(500, 70), content, BigFont, Color.White).GetScript<Text>()!;
        t.Outline = true;
        t.MinFontSize = 40;
    }

    static Node Backdrop(Node ui, string name)
    {
        var panel = Rect(ui, name, Vector2.Zero, Vector2.Zero);
        Stretch(panel.GetScript<RectLayout>()!);
        panel.AddScript<Image>().Color = Palette.Outline.WithAlpha(0.6f);
        return panel;
    }

    // ---------------------------------------------------------------- pictures drawn here

    static Picture Pill(Color fill) =>
        new Picture("pill", 256, 96).Add(new PictureShape(PictureShapeKind.RoundRect, fill, new Vector2(128, 48), new Vector2(248, 88), Roundness: 1f, Outline: Palette.Outline, OutlineWidth: 4));

    /// <summary>A dark bar with round ends drawn at its own shape (<paramref name="w"/> × <paramref name="h"/> canvas units), so no width stretches its ends.</summary>
    static Picture RoundEnds(float w, float h)
    {
        int pw = (int)MathF.Round(w * 2), ph = (int)MathF.Round(h * 2);
        return new Picture($"pill {pw}x{ph}", pw, ph).Add(new PictureShape(PictureShapeKind.RoundRect, Palette.Ui, new Vector2(pw * 0.5f, ph * 0.5f),
            new Vector2(pw - 12, ph - 12), Roundness: 1f, Outline: Palette.Outline, OutlineWidth: 6));
    }

    static Picture Panel(Color fill) =>
        new Picture("panel", 256, 192).Add(new PictureShape(PictureShapeKind.RoundRect, fill, new Vector2(128, 96), new Vector2(248, 184), Roundness: 0.15f, Outline: Palette.Outline, OutlineWidth: 4));

    static Picture Banner(Color fill)
    {
        var p = new Picture("banner", 384, 96);
        p.Add(new PictureShape(PictureShapeKind.Polygon, fill.Scale(0.7f), Points: [new(0, 20), new(48, 20), new(48, 76), new(0, 76), new(20, 48)], Outline: Palette.Outline, OutlineWidth: 3));
        p.Add(new PictureShape(PictureShapeKind.Polygon, fill.Scale(0.7f), Points: [new(384, 20), new(364, 48), new(384, 76), new(336, 76), new(336, 20)], Outline: Palette.Outline, OutlineWidth: 3));
        p.Add(new PictureShape(PictureShapeKind.RoundRect, fill, new Vector2(192, 52), new Vector2(300, 80), Roundness: 0.2f, Outline: Palette.Outline, OutlineWidth: 4));
        return p;
    }

    static Picture CoinPicture() =>
        new Picture("coin", 64, 64)
            .Add(new PictureShape(PictureShapeKind.Ellipse, Palette.Coin, new Vector2(32, 32), new Vector2(56, 56), Outline: Palette.Outline, OutlineWidth: 3))
            .Add(new PictureShape(PictureShapeKind.Ring, Palette.Gear, new Vector2(32, 32), new Vector2(38, 38), Thickness: 4));

    static Picture Face(bool smile)
    {
        var p = new Picture(smile ? "smile" : "cry", 128, 128);
        p.Add(new PictureShape(PictureShapeKind.Ellipse, smile ? Palette.Coin : Color.Hex(0xA8C8E8), new Vector2(64, 64), new Vector2(112, 112), Outline: Palette.Outline, OutlineWidth: 4));
        p.Add(new PictureShape(PictureShapeKind.Ellipse, Palette.Outline, new Vector2(44, 76), new Vector2(12, 18)));
        p.Add(new PictureShape(PictureShapeKind.Ellipse, Palette.Outline, new Vector2(84, 76), new Vector2(12, 18)));
        var mouth = new Vector2[9];
        for (int i = 0; i < mouth.Length; i++)
        {
            float t = i / (float)(mouth.Length - 1);
            float x = 38 + 52 * t;
            float bend = 4f * t * (1 - t) * 16f;
            mouth[i] = new Vector2(x, smile ? 46 - bend : 30 + bend);
        }
        p.Add(new PictureShape(PictureShapeKind.Line, Palette.Outline, Points: mouth, Thickness: 5));
        if (!smile)
        {
            p.Add(new PictureShape(PictureShapeKind.Ellipse, Palette.Hero, new Vector2(40, 56), new Vector2(10, 16)));
            p.Add(new PictureShape(PictureShapeKind.Ellipse, Palette.Hero, new Vector2(88, 56), new Vector2(10, 16)));
        }
        return p;
    }

    // ---------------------------------------------------------------- node helpers

    /// <summary>A UI node centred on its parent's centre: its local position is its offset from there.</summary>
    static Node Rect(Node parent, string name, Vector2 position, Vector2 size)
    {
        var n = Child(parent, name);
        n.AddScript<RectLayout>().SizeDelta = size;
        n.LocalPosition = new Vector3(position, 0f);
        return n;
    }

    static void Stretch(RectLayout r)
    {
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.SizeDelta = Vector2.Zero;
    }

    static Node ImageNode(Node parent, string name, Vector2 position, Vector2 size, Color color, Picture? picture)
    {
        var n = Rect(parent, name, position, size);
        var img = n.AddScript<Image>();
        img.Color = color;
        img.Sprite = picture;
        return n;
    }

    /// <summary>The plate behind the hints that float over the world: opaque, so their white words keep their contrast over any sky or ground.</summary>
    public static readonly Color HintPlate = Color.Hex(0x26262E);

    /// <summary>A text on a plate of its own box, the plate drawn first (the same node, so the scene's nodes stay as they were).</summary>
    static Node PlatedTextNode(Node parent, string name, Vector2 position, Vector2 size, string content, float fontSize, Color color) =>
        TextNode(parent, name, position, size, content, fontSize, color, new Picture("hintPlate", (int)size.X, (int)size.Y)
            .Add(new PictureShape(PictureShapeKind.RoundRect, HintPlate, size * 0.5f, size - new Vector2(8, 8), Roundness: 0.3f, Outline: Palette.Outline, OutlineWidth: 4)));

    static Node TextNode(Node parent, string name, Vector2 position, Vector2 size, string content, float fontSize, Color color, Picture? plate = null)
    {
        var n = Rect(parent, name, position, size);
        if (plate != null)
        {
            var img = n.AddScript<Image>();
            img.Sprite = plate;
            img.RaycastTarget = false;
        }
        var t = n.AddScript<Text>();
        t.Content = content;
        t.FontSize = fontSize;
        t.Color = color;
        t.RaycastTarget = false;
        return n;
    }
}
