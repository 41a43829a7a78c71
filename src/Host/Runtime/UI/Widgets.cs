using System.Numerics;

namespace Host;

public enum CanvasMode { Overlay = 0, ScreenSpaceCamera = 1, WorldSpace = 2 }

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Root of a UI tree. A canvas of a higher <see cref="SortingOrder"/> draws on top; among equals, later in hierarchy order draws on top.</summary>
public sealed class Canvas : Script
{
    public CanvasMode RenderMode = CanvasMode.Overlay;
    /// <summary>The camera a screen-space canvas stands in front of (falls back to overlay while none).</summary>
    public Camera? WorldCamera;
    public float PlaneDistance = 100f;
    public int SortingOrder;

    // The scene's live canvases, so placing them each frame need not walk the whole scene.
    List<Canvas>? registry;

    UiSystem? ui;

    protected override void OnCreate()
    {
        ui = UiSystem.Of(Scene);
        registry = ui.liveCanvases;
        registry.Add(this);
        ui.canvasesChanged++;
    }

    protected override void OnDestroy()
    {
        registry?.Remove(this);
        registry = null;
        if (ui != null) ui.canvasesChanged++;
        ui = null;
    }
}

/// <summary>Maps a reference resolution of canvas units to the screen (one scale for both axes).</summary>
public sealed class CanvasScaler : Script
{
    /// <summary>The screen the canvas was laid out for, set by the game; zero (unset) keeps canvas units at one pixel.</summary>
    public Vector2 ReferenceResolution;
    /// <summary>0 matches width, 1 matches height; in between blends logarithmically.</summary>
    public float MatchWidthOrHeight = 0.5f;
}

/// <summary>
/// A UI node's rectangle relative to its parent's: anchors (fractions of the parent rectangle),
/// pivot (fraction of its own), size (extra size beyond the anchors' span) and anchored position
/// (pivot relative to the anchor reference point). The node's local position is the truth; the
/// anchored position is derived from it.
/// </summary>
public sealed class RectLayout : Script
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>The pivot's position relative to the anchor reference point (derived from the local position).</summary>
    public Vector2 AnchoredPosition
    {
        get => Ui.GetAnchoredPosition(Node);
        set => Ui.SetAnchoredPosition(Node, value);
    }

    /// <summary>The rectangle's size in its own units.</summary>
    public Vector2 RectSize => Ui.Size(Node);
}

/// <summary>A picture (or a flat colour when none) filling its node's rectangle.</summary>
public sealed class Image : Script
{
    public Picture? Sprite;
    public Color Color = Color.White;
    /// <summary>Takes pointer hits.</summary>
    public bool RaycastTarget = true;
    /// <summary>
    /// How much of the image is drawn, from its left edge, 0 to 1: 0.4 draws the left 40 % of the
    /// rectangle with the left 40 % of the picture (a slider's or a progress bar's fill). It takes
    /// hits over its whole rectangle.
    /// </summary>
    public float FillAmount = 1f;
    /// <summary>The fill is counted from the right edge instead (what lies beyond a fill drawn from the left).</summary>
    public bool FillFromRight;
}

/// <summary>Text drawn inside its node's rectangle.</summary>
public sealed class Text : Script
{
    public string Content = "";
    public float FontSize = 36;
    public Color Color = Color.White;
    public TextAlign Alignment = TextAlign.MiddleCenter;
    public bool RaycastTarget = true;
    /// <summary>Drawn with a dark outline so it reads on any background.</summary>
    public bool Outline;
    /// <summary>
    /// Above 0: a text too big for its rectangle is drawn smaller, down to this size, until its
    /// lines fit the rectangle's height, and a word too long for a line is broken where it must be
    /// (a message that names a folder). 0 keeps <see cref="FontSize"/> whatever the text.
    /// </summary>
    public float MinFontSize;
}

/// <summary>A click is a press and a release on the same (enabled) button.</summary>
public sealed class Button : Script
{
    public bool Interactable = true;
    public Hook OnClick = new();
}

/// <summary>
/// Marks a widget that takes a tap without a button of its own (its game picks it from the press
/// itself): the pointer over it shows that it can be clicked, as over a button (<see cref="Ui.ClickableAt"/>).
/// </summary>
public sealed class Pickable : Script
{
}

/// <summary>A polyline through world points (or points in its node's frame).</summary>
public sealed class LineRenderer : Script
{
    [Serialized] int positionCount;
    public Vector3[] Positions = new Vector3[4];
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;
    public float Width = 4f;
    public bool UseWorldSpace = false;

    /// <summary>How many points the line has; raising it grows <see cref="Positions"/> so a renderer never reads past it.</summary>
    public int PositionCount
    {
        get => positionCount;
        set
        {
            positionCount = Math.Max(0, value);
            if (positionCount > Positions.Length) Array.Resize(ref Positions, Math.Max(positionCount, Positions.Length * 2));
        }
    }

    /// <summary>The points in use (never longer than the array, even if a caller swapped it).</summary>
    public ReadOnlySpan<Vector3> Points => Positions.AsSpan(0, Math.Min(positionCount, Positions.Length));

    /// <summary>Sets a point (growing the array when needed); the count stays as set, so a line hidden by a count of 0 stays hidden.</summary>
    public void SetPosition(int index, Vector3 p)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        if (index >= Positions.Length) Array.Resize(ref Positions, Math.Max(index + 1, Positions.Length * 2));
        Positions[index] = p;
    }

    public Vector3 GetPosition(int index) => Positions[index];
}
