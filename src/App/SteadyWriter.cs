using System.Text;

namespace App;

/// <summary>
/// A standard stream that cannot end the game: output or error output closed (<c>&gt;&amp;-</c>),
/// a pipe whose reader went away, a full disk. The first write that fails makes it drop everything
/// after it (what is lost is only lines nobody could read); the game and its save go on. The app
/// puts both standard streams behind one before it writes anything.
/// </summary>
public sealed class SteadyWriter(TextWriter inner) : TextWriter
{
    volatile bool broken;

    /// <summary>Puts <see cref="Console.Out"/> and <see cref="Console.Error"/> behind one each (once).</summary>
    public static void GuardConsole()
    {
        if (Console.Out is not SteadyWriter) Console.SetOut(new SteadyWriter(Console.Out));
        if (Console.Error is not SteadyWriter) Console.SetError(new SteadyWriter(Console.Error));
    }

    /// <summary>A write failed: nothing more is written.</summary>
    public bool Broken => broken;

    public override Encoding Encoding => inner.Encoding;

    [System.Diagnostics.CodeAnalysis.AllowNull]
    public override string NewLine
    {
        get => inner.NewLine;
        set => inner.NewLine = value;
    }

    void Try<T>(Action<TextWriter, T> write, T value)
    {
        if (broken) return;
        try { write(inner, value); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            broken = true;
        }
    }

    public override void Write(char value) => Try(static (w, v) => w.Write(v), value);
    public override void Write(string? value) => Try(static (w, v) => w.Write(v), value);
    public override void Write(char[] buffer, int index, int count) => Try(static (w, v) => w.Write(v.buffer, v.index, v.count), (buffer, index, count));
    public override void Write(ReadOnlySpan<char> buffer)
    {
        if (broken) return;
        try { inner.Write(buffer); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            broken = true;
        }
    }
    public override void WriteLine() => Try(static (w, _) => w.WriteLine(), 0);
    public override void WriteLine(string? value) => Try(static (w, v) => w.WriteLine(v), value);
    public override void WriteLine(ReadOnlySpan<char> buffer)
    {
        if (broken) return;
        try { inner.WriteLine(buffer); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            broken = true;
        }
    }
    public override void Flush() => Try(static (w, _) => w.Flush(), 0);

    protected override void Dispose(bool disposing)
    {
        // The standard streams belong to the process: flushed, never closed here.
        if (disposing) Flush();
        base.Dispose(disposing);
    }
}
