using Host;

/// <summary>
/// Keeps the whole 750 × 1334 reference rectangle inside the canvas on any window shape: a taller
/// screen matches the width (the canvas grows taller), a wider one matches the height.
/// </summary>
public class CanvasFit : Script
{
    CanvasScaler? scaler;

    protected override void OnCreate()
    {
        scaler = Node.GetScript<CanvasScaler>();
        Fit();
    }

    protected override void OnUpdate() => Fit();

    void Fit()
    {
        if (scaler == null) return;
        var screen = Scene.Screen;
        var r = scaler.ReferenceResolution;
        bool taller = screen.Height * r.X >= screen.Width * r.Y;
        float match = taller ? 0f : 1f;
        if (scaler.MatchWidthOrHeight != match) scaler.MatchWidthOrHeight = match;
    }
}
