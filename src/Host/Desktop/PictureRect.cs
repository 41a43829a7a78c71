using System.Numerics;

namespace Host.Desktop;

/// <summary>
/// Where the game's picture sits in the window, in framebuffer pixels with the origin at the
/// window's top-left corner. The game sees only this rectangle: its size is the screen size and its
/// bottom-left corner is the origin of every pointer position.
/// </summary>
public readonly record struct PictureRect(int X, int Y, int Width, int Height)
{
    /// <summary>The largest rectangle of aspect <paramref name="aspect"/> (width ÷ height) centred in the window; bars fill the rest.</summary>
    public static PictureRect Fit(int windowWidth, int windowHeight, float aspect)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        if (!(aspect > 0f)) return new PictureRect(0, 0, windowWidth, windowHeight);
        int w = windowWidth, h = windowHeight;
        if (windowWidth > windowHeight * aspect + 0.5f) w = Math.Max(1, (int)MathF.Round(windowHeight * aspect));
        else if (windowWidth < windowHeight * aspect - 0.5f) h = Math.Max(1, (int)MathF.Round(windowWidth / aspect));
        return new PictureRect((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window point (top-left origin) in the game's frame (picture pixels, bottom-left origin).</summary>
    public Vector2 ToGame(Vector2 window) => new(window.X - X, Y + Height - window.Y);

    /// <summary>A game point (picture pixels, bottom-left origin) in window pixels (top-left origin).</summary>
    public Vector2 ToWindow(Vector2 game) => new(X + game.X, Y + Height - game.Y);
}
