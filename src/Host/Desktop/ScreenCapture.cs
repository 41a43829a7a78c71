using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Host.Desktop;

/// <summary>
/// Saves the next presented frame, cropped to the picture rectangle, as a PNG. The back buffer is
/// read after the frame is drawn and before it is presented (after the swap its contents are undefined).
/// </summary>
public sealed unsafe class ScreenCapture : IScreenCapture
{
    readonly Queue<(string path, Action<string?>? done)> pending = new();

    public int Pending => pending.Count;

    public void Capture(string path, Action<string?>? done = null)
    {
        if (string.IsNullOrWhiteSpace(path)) { done?.Invoke("no file name given"); return; }
        pending.Enqueue((Path.GetFullPath(path), done));
    }

    /// <summary>Writes every queued capture from the frame drawn so far. Called by the host just before EndDrawing.</summary>
    internal void BeforePresent(PictureRect pic)
    {
        if (pending.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        // The framebuffer's own pixels (the library's screen capture sizes it in screen units,
        // which on a high-density screen need not round to the framebuffer).
        int fw = Raylib.GetRenderWidth(), fh = Raylib.GetRenderHeight();
        var img = new RlImage { Data = Rlgl.ReadScreenPixels(fw, fh), Width = fw, Height = fh, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        try
        {
            if (img.Width != pic.X + pic.Width || img.Height != pic.Y + pic.Height || pic.X != 0 || pic.Y != 0)
                Raylib.ImageCrop(ref img, new Rectangle(pic.X, pic.Y, pic.Width, pic.Height));
            byte[]? png = Encode(img, out string? error);
            while (pending.Count > 0)
            {
                var (path, done) = pending.Dequeue();
                string? result = error;
                if (png != null)
                {
                    try
                    {
                        var dir = Path.GetDirectoryName(path);
                        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                        var tmp = path + ".tmp";
                        File.WriteAllBytes(tmp, png);
                        File.Move(tmp, path, overwrite: true);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
                    {
                        result = $"cannot write {path}: {e.Message}";
                    }
                }
                done?.Invoke(result);
            }
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>The window is closing: captures still waiting for a frame fail instead of vanishing.</summary>
    internal void CancelPending()
    {
        while (pending.Count > 0)
        {
            var (_, done) = pending.Dequeue();
            done?.Invoke("the window closed before another frame was presented");
        }
    }

    static byte[]? Encode(RlImage img, out string? error)
    {
        int size = 0;
        byte* data;
        fixed (byte* ext = ".png\0"u8) data = Raylib.ExportImageToMemory(img, (sbyte*)ext, &size);
        if (data == null || size <= 0) { error = "the frame could not be encoded as PNG"; return null; }
        try
        {
            error = null;
            return new ReadOnlySpan<byte>(data, size).ToArray();
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }
}
