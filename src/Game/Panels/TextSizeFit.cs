using System.Numerics;
using Host;

/// <summary>
/// The player's text and UI size (100, 125 or 150 %, the Settings page) on the game's canvas: the
/// HUD, the hints, the board with its pictures and button, and the Win and Fail panels grow by it,
/// applied at once. Where the canvas has no room for that size, the largest size that fits is used
/// (in steps of 5 %) and handed to the host (<see cref="DeviceServices.LayoutFit"/>), whose Settings
/// page says so. At 100 % everything stands exactly where the scene was built.
/// <para>What fits: the HUD's label between the button pill and the coin purse (which grow from
/// their outer edges) and under the top; the column of the board's hint, the board and its button
/// between the HUD and the bottom, and the board across; each panel's column of pieces; the start
/// hint across. On a portrait screen the HUD is already as wide as it can be, so only 100 % fits
/// there; a landscape window has room to the sides and takes 150 %.</para>
/// </summary>
public class TextSizeFit : Script
{
    // Set by content as it builds the scene, before the creation step.
    public Node level = null!, boardArea = null!, submit = null!, guide = null!;
    public Text guideText = null!, startHint = null!;
    public HudCorners corners = null!;
    /// <summary>The pieces of the Win and Fail panels that grow (the album's book keeps its corner and size).</summary>
    public Node[] panelParts = [];

    /// <summary>The size in use now (1 = 100 %).</summary>
    public float Scale { get; private set; } = 1f;

    // Canvas units of the layout the scene was built with.
    const float HalfLaid = 375f, HudY = 590f, HudHalfHeight = 48f, PurseRight = 330f, PurseWidth = 200f,
        PillLeft = 344f, PillWidth = 172f, LabelWidth = 300f, BoardWidth = 720f, BoardHeight = 520f,
        ButtonHeight = 130f, HintBlock = 100f, Gap = 15f, PanelsWidth = 620f, PanelsTop = 455f, PanelsBottom = 388f, StartWidth = 700f;

    Vector3 boardAt, submitAt, guideTextAt;
    Vector3[] partsAt = [];
    Vector2 guideTextBox, startHintBox;
    float guideFont, startFont;
    float laid = 1f;

    protected override void OnCreate()
    {
        boardAt = boardArea.LocalPosition;
        submitAt = submit.LocalPosition;
        guideTextAt = guideText.Node.LocalPosition;
        guideTextBox = guideText.Node.GetScript<RectLayout>()!.SizeDelta;
        startHintBox = startHint.Node.GetScript<RectLayout>()!.SizeDelta;
        (guideFont, startFont) = (guideText.FontSize, startHint.FontSize);
        partsAt = new Vector3[panelParts.Length];
        for (int i = 0; i < panelParts.Length; i++) partsAt[i] = panelParts[i].LocalPosition;
    }

    /// <summary>The largest size (1 = 100 %, never less) the layout fits on a canvas of <paramref name="canvas"/> units.</summary>
    public static float Fit(Vector2 canvas)
    {
        float halfW = canvas.X * 0.5f, halfH = canvas.Y * 0.5f;
        // A canvas a hair wider than the layout (a 450 × 800 window) is still the portrait screen (HudCorners).
        float extra = halfW > HalfLaid * 1.01f ? halfW - HalfLaid : 0f;
        // The label may reach as near the purse and the pill as it does at 100 % (20 units over the
        // purse, 22 short of the pill), which grow from their outer edges.
        float over = LabelWidth * 0.5f + PurseWidth - PurseRight, shortOf = PillLeft - PillWidth - LabelWidth * 0.5f;
        float k = (PurseRight + extra + over) / (LabelWidth * 0.5f + PurseWidth);
        k = MathF.Min(k, (PillLeft + extra - shortOf) / (PillWidth + LabelWidth * 0.5f));
        k = MathF.Min(k, (halfH - HudY) / HudHalfHeight);
        // The board's column: hint, board and button with two gaps, from 10 under the HUD to 20 over the bottom.
        k = MathF.Min(k, (canvas.X - 30f) / BoardWidth);
        k = MathF.Min(k, (HudY - 10f - 2 * Gap - 20f + halfH) / (HintBlock + BoardHeight + ButtonHeight + HudHalfHeight - 4f));
        // The panels' column, centred; the start hint across.
        k = MathF.Min(k, MathF.Min((canvas.X - 20f) / PanelsWidth, (halfH - 10f) / ((PanelsTop + PanelsBottom) * 0.5f)));
        k = MathF.Min(k, (canvas.X - 10f) / StartWidth);
        return MathF.Max(1f, k);
    }

    protected override void OnUpdate()
    {
        var canvas = Ui.Size(Node);
        float fit = Fit(canvas);
        var device = Scene.Device;
        if (device.LayoutFit != fit) device.LayoutFit = fit;
        // The chosen size, or the largest that fits in steps of 5 % (the Settings page names the same).
        int chosen = device.Settings.Get(HostSettings.TextSize);
        float k = chosen / 100f <= fit + 0.001f ? chosen / 100f : Math.Clamp(MathF.Floor(fit * 100f / 5f + 0.001f) * 5f, 100f, chosen) / 100f;
        Scale = k;
        if (corners.scale != k) corners.scale = k;
        if (k == laid) return;
        laid = k;
        Lay(k);
    }

    void Lay(float k)
    {
        var s = new Vector3(k, k, 1f);
        level.LocalScale = s;
        boardArea.LocalScale = s;
        submit.LocalScale = s;
        guide.LocalScale = s;
        // The hints grow by their type and box, not by scale: their pulses play on their scale.
        guideText.FontSize = guideFont * k;
        // Larger, the hint's box (and its plate) closes in on its two lines, so the column fits.
        guideText.Node.GetScript<RectLayout>()!.SizeDelta = k == 1f ? guideTextBox : new Vector2(guideTextBox.X, HintBlock) * k;
        startHint.FontSize = startFont * k;
        startHint.Node.GetScript<RectLayout>()!.SizeDelta = startHintBox * k;
        if (k == 1f)
        {
            boardArea.LocalPosition = boardAt;
            submit.LocalPosition = submitAt;
            guideText.Node.LocalPosition = guideTextAt;
            for (int i = 0; i < panelParts.Length; i++)
            {
                panelParts[i].LocalScale = Vector3.One;
                panelParts[i].LocalPosition = partsAt[i];
            }
            return;
        }
        // The column centred where it stands at 100 %, moved down as far as the HUD needs.
        float height = (HintBlock + BoardHeight + ButtonHeight) * k + 2 * Gap;
        float top = MathF.Min(17.5f + height * 0.5f, HudY - HudHalfHeight * k + 4f * k - 10f);
        float boardTop = top - HintBlock * k - Gap;
        guideText.Node.LocalPosition = new Vector3(guideTextAt.X, top - HintBlock * 0.5f * k, guideTextAt.Z);
        boardArea.LocalPosition = new Vector3(boardAt.X, boardTop - BoardHeight * 0.5f * k, boardAt.Z);
        submit.LocalPosition = new Vector3(submitAt.X, boardTop - BoardHeight * k - Gap - ButtonHeight * 0.5f * k, submitAt.Z);
        // Each panel's pieces grow about the middle of their column.
        float middle = (PanelsTop - PanelsBottom) * 0.5f;
        for (int i = 0; i < panelParts.Length; i++)
        {
            panelParts[i].LocalScale = s;
            var at = partsAt[i];
            panelParts[i].LocalPosition = new Vector3(at.X * k, (at.Y - middle) * k, at.Z);
        }
    }
}
