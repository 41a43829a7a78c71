using System.Numerics;
using Host;
using Korv.CoinTween;
using Vibration;
using static Content.Kit;

namespace Content;

/// <summary>
/// The effects and device tools of the main scene, built as detached trees for the main scene to
/// place under its UI canvas: the coin fly effect, the money pop-up, the HUD pill's vibration and
/// menu buttons and the screenshot key.
/// </summary>
public static class EffectsContent
{
    public const int CoinPoolSize = 20;
    static readonly Vector2 CoinSize = new(56, 56);

    static Picture? coinPicture, vibrationOn, vibrationOff, menu;

    /// <summary>A gold coin with a darker rim and a stamped centre.</summary>
    public static Picture CoinPicture() => LazyInitializer.EnsureInitialized(ref coinPicture, static () => new Picture("coin", 64, 64)
        .Add(new PictureShape(PictureShapeKind.Ellipse, Palette.Coin, new Vector2(32, 32), new Vector2(60, 60), Outline: Palette.Outline, OutlineWidth: 3))
        .Add(new PictureShape(PictureShapeKind.Ring, Color.Hex(0xE0A81E), new Vector2(32, 32), new Vector2(44, 44), Thickness: 4))
        .Add(new PictureShape(PictureShapeKind.RoundRect, Color.Hex(0xFFF1A8), new Vector2(32, 32), new Vector2(8, 24), Roundness: 1f)));

    /// <summary>A gamepad with rumble marks on both sides: the switch plays its tick on a pad.</summary>
    public static Picture VibrationOnPicture() => LazyInitializer.EnsureInitialized(ref vibrationOn, static () => Pad("vibrationOn", Palette.UiAccent)
        .Add(Wave(new Vector2(9, 74), -1)).Add(Wave(new Vector2(119, 74), 1)));

    /// <summary>The same pad, still and greyed, struck through in red.</summary>
    public static Picture VibrationOffPicture() => LazyInitializer.EnsureInitialized(ref vibrationOff, static () => Pad("vibrationOff", Palette.Dead)
        .Add(new PictureShape(PictureShapeKind.Line, Color.Hex(0xE03131), Points: [new(22, 24), new(106, 108)], Thickness: 10)));

    /// <summary>The menu button's three bars.</summary>
    public static Picture MenuPicture() => LazyInitializer.EnsureInitialized(ref menu, static () =>
    {
        var p = new Picture("menu");
        for (int i = 0; i < 3; i++)
            p.Add(new PictureShape(PictureShapeKind.RoundRect, Color.White, new Vector2(64, 40 + 24 * i), new Vector2(68, 13), Roundness: 1f, Outline: Palette.Outline, OutlineWidth: 3));
        return p;
    });

    // A pad seen from above: a body with two grips, a cross on the left, two buttons on the right.
    static Picture Pad(string name, Color body)
    {
        var dark = Palette.Outline;
        return new Picture(name)
            .Add(new PictureShape(PictureShapeKind.Ellipse, body, new Vector2(38, 50), new Vector2(36, 58), Rotation: -22, Outline: dark, OutlineWidth: 5))
            .Add(new PictureShape(PictureShapeKind.Ellipse, body, new Vector2(90, 50), new Vector2(36, 58), Rotation: 22, Outline: dark, OutlineWidth: 5))
            .Add(new PictureShape(PictureShapeKind.RoundRect, body, new Vector2(64, 72), new Vector2(92, 50), Roundness: 0.8f, Outline: dark, OutlineWidth: 5))
            .Add(new PictureShape(PictureShapeKind.Ellipse, body, new Vector2(38, 50), new Vector2(27, 49), Rotation: -22))
            .Add(new PictureShape(PictureShapeKind.Ellipse, body, new Vector2(90, 50), new Vector2(27, 49), Rotation: 22))
            .Add(new PictureShape(PictureShapeKind.RoundRect, dark, new Vector2(41, 74), new Vector2(24, 8), Roundness: 0.5f))
            .Add(new PictureShape(PictureShapeKind.RoundRect, dark, new Vector2(41, 74), new Vector2(8, 24), Roundness: 0.5f))
            .Add(new PictureShape(PictureShapeKind.Ellipse, dark, new Vector2(82, 80), new Vector2(11, 11)))
            .Add(new PictureShape(PictureShapeKind.Ellipse, dark, new Vector2(95, 69), new Vector2(11, 11)));
    }

    static PictureShape Wave(Vector2 at, int side) => new(PictureShapeKind.Line, Color.White,
        Points: [at + new Vector2(-3.5f * side, 18), at + new Vector2(3.5f * side, 9), at + new Vector2(-3.5f * side, 0), at + new Vector2(3.5f * side, -9), at + new Vector2(-3.5f * side, -18)],
        Thickness: 5);

    /// <summary>The coin template: a <see cref="CoinTween"/> and a coin image (no hits) on one node.</summary>
    public static Node BuildCoinTemplate()
    {
        var coin = new Node("Coin");
        var r = coin.AddScript<RectLayout>();
        r.SizeDelta = CoinSize;
        var img = coin.AddScript<Image>();
        img.Sprite = CoinPicture();
        img.RaycastTarget = false;
        coin.AddScript<CoinTween>().landSound = SoundCue.CoinLand;
        return coin;
    }

    /// <summary>
    /// The coin fly effect's UI node (a full-canvas rectangle carrying <see cref="CoinTweenPanel"/>):
    /// "Coins" with 20 hidden coins, "BezierControlPoint" above the middle of the screen and "TempRect".
    /// Place it under the UI canvas, above the HUD so coins fly over it.
    /// </summary>
    public static Node BuildCoinEffect()
    {
        var root = new Node("CoinEffect");
        Stretch(root.AddScript<RectLayout>());
        var panel = root.AddScript<CoinTweenPanel>();
        panel.coinTemplate = BuildCoinTemplate();

        var coins = Child(root, "Coins");
        Stretch(coins.AddScript<RectLayout>());
        for (int i = 0; i < CoinPoolSize; i++)
        {
            var c = BuildCoinTemplate();
            c.SetActive(false);
            c.SetParent(coins, keepWorld: false);
        }

        var control = Child(root, "BezierControlPoint");
        control.AddScript<RectLayout>().SizeDelta = new Vector2(10, 10);
        control.LocalPosition = new Vector3(-120, 260, 0);

        var temp = Child(root, "TempRect");
        temp.AddScript<RectLayout>().SizeDelta = new Vector2(10, 10);
        return root;
    }

    /// <summary>The money label template: a gold "+N$" text with an outline, taking no hits.</summary>
    public static Node BuildMoneyLabelTemplate()
    {
        var label = new Node("MoneyLabel");
        label.AddScript<RectLayout>().SizeDelta = new Vector2(220, 70);
        var t = label.AddScript<Text>();
        t.Content = "+0$";
        t.FontSize = 44;
        t.Color = Palette.Coin;
        t.Outline = true;
        t.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// The money pop-up: a "MoneyLabels" node holding "addMoney" (the script and the pool of free
    /// labels) and "moneys" (where shown labels rise, a little above the middle of the screen).
    /// </summary>
    public static Node BuildMoneyLabels()
    {
        var root = new Node("MoneyLabels");
        Stretch(root.AddScript<RectLayout>());
        var pool = Child(root, "addMoney");
        pool.AddScript<RectLayout>().SizeDelta = Vector2.Zero;
        var am = pool.AddScript<addMoney>();
        var moneys = Child(root, "moneys");
        moneys.AddScript<RectLayout>().SizeDelta = new Vector2(400, 300);
        moneys.LocalPosition = new Vector3(0, 150, 0);
        am.moneynode = BuildMoneyLabelTemplate();
        am.moneys = moneys;
        return root;
    }

    /// <summary>The size of each of the HUD pill's buttons, in canvas units.</summary>
    public static readonly Vector2 PillButton = new(76, 76);

    /// <summary>Adds the vibration button ("VibratorBtn") as the last child of <paramref name="settingsNode"/>.</summary>
    public static Node AttachVibratorButton(Node settingsNode)
    {
        var n = new Node("VibratorBtn");
        n.AddScript<RectLayout>().SizeDelta = PillButton;
        var img = n.AddScript<Image>();
        img.Sprite = VibrationOnPicture();
        n.AddScript<Button>();
        var ui = n.AddScript<VibratorBtnUI>();
        ui.vibratorOnSprite = VibrationOnPicture();
        ui.vibratorOffSprite = VibrationOffPicture();
        n.SetParent(settingsNode, keepWorld: false);
        return n;
    }

    /// <summary>Adds the menu button ("MenuBtn": it opens the pause page) as the last child of <paramref name="pillNode"/>.</summary>
    public static Node AttachMenuButton(Node pillNode)
    {
        var n = new Node("MenuBtn");
        n.AddScript<RectLayout>().SizeDelta = PillButton;
        n.AddScript<Image>().Sprite = MenuPicture();
        n.AddScript<Button>();
        n.AddScript<MenuButton>();
        n.SetParent(pillNode, keepWorld: false);
        return n;
    }

    /// <summary>Adds the developer screenshot key (P) as "ScreenshotTool" under <paramref name="root"/>.</summary>
    public static Node AddScreenshotTool(Node root)
    {
        var n = Child(root, "ScreenshotTool");
        n.AddScript<jt>();
        return n;
    }

    static void Stretch(RectLayout r)
    {
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.SizeDelta = Vector2.Zero;
    }
}
