using System.Diagnostics;

namespace Game.Tests;

/// <summary>Starts the game's own process (<c>dotnet gearwright.dll</c>, so its id is the game's) headless.</summary>
static class GameProcess
{
    public static string Dll
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "gearwright.dll");
            Assert.True(File.Exists(path), $"the game is not built next to the tests: {path}");
            return path;
        }
    }

    public static Process Start(params string[] args) => StartIn(null, args);

    /// <summary>Starts the game with <paramref name="dataHome"/> as its XDG_DATA_HOME (null: the tests' shared one, for runs that name their own --data-dir).</summary>
    public static Process StartIn(string? dataHome, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Nothing of the player's: no display, no data folder of theirs.
        psi.Environment.Remove("DISPLAY");
        psi.Environment["XDG_DATA_HOME"] = dataHome ?? Path.Combine(Path.GetTempPath(), "gearwright-test-home");
        return Process.Start(psi) ?? throw new InvalidOperationException("could not start the game");
    }

    /// <summary>Runs to the end (or <paramref name="timeout"/>) and returns the exit code and both outputs.</summary>
    public static Task<(int code, string stdout, string stderr)> RunAsync(TimeSpan timeout, CancellationToken ct, params string[] args) =>
        RunInAsync(null, timeout, ct, args);

    /// <summary><see cref="RunAsync"/> with <paramref name="dataHome"/> as XDG_DATA_HOME (see <see cref="StartIn"/>).</summary>
    public static async Task<(int code, string stdout, string stderr)> RunInAsync(string? dataHome, TimeSpan timeout, CancellationToken ct, params string[] args)
    {
        using var p = StartIn(dataHome, args);
        p.StandardInput.Close();
        var so = p.StandardOutput.ReadToEndAsync(ct);
        var se = p.StandardError.ReadToEndAsync(ct);
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(ct);
        cts.CancelAfter(timeout);
        try { await p.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException)
        {
            p.Kill();
            Assert.Fail($"the game did not finish within {timeout.TotalSeconds:F0} s: {string.Join(' ', args)}");
        }
        return (p.ExitCode, await so, await se);
    }
}

/// <summary>A temporary folder removed at the end.</summary>
sealed class ScratchFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "gearwright-save-" + Guid.NewGuid().ToString("N"));
    public ScratchFolder() => Directory.CreateDirectory(Path);
    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
