using System.Diagnostics;

namespace Game.Tests;

/// <summary>Runs the game's own process headless for the replay tests, with a data home of the test's choosing.</summary>
static class ReplayKit
{
    /// <summary>The folder of the stored replays (tests/replays).</summary>
    internal static string StoredFolder() => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(ThisFile())!, "..", "replays"));

    static string ThisFile([System.Runtime.CompilerServices.CallerFilePath] string here = "") => here;

    public sealed record Result(int Exit, string Out, string Err)
    {
        public string[] Lines => Out.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        public string Final => Lines.Last(l => l.StartsWith("final ", StringComparison.Ordinal));
        public override string ToString() => $"exit {Exit}\nstdout:\n{Out}\nstderr:\n{Err}";
    }

    /// <summary>Runs <c>dotnet gearwright.dll args</c> to its end with no display and XDG_DATA_HOME at <paramref name="dataHome"/>.</summary>
    public static Result Run(string dataHome, params string[] args) => RunWith(dataHome, null, args);

    /// <summary><see cref="Run"/> with one more environment variable set (NAME=VALUE), e.g. a runtime switch.</summary>
    public static Result RunWith(string dataHome, string? env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        psi.ArgumentList.Add(GameProcess.Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment["XDG_DATA_HOME"] = dataHome;
        if (env != null) psi.Environment[env[..env.IndexOf('=')]] = env[(env.IndexOf('=') + 1)..];
        using var p = Process.Start(psi)!;
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not finish within 3 minutes: {string.Join(' ', args)}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, so.Result, se.Result);
    }

    /// <summary>Fails with the first line where two logs part, so a broken replay says where it went astray.</summary>
    public static void SameLog(string[] expected, string[] actual, string what)
    {
        int n = Math.Min(expected.Length, actual.Length);
        for (int i = 0; i < n; i++)
            if (expected[i] != actual[i]) Assert.Fail($"{what}: the logs part at line {i + 1}:\n  recorded: {expected[i]}\n  replayed: {actual[i]}");
        Assert.True(expected.Length == actual.Length, $"{what}: the recorded log has {expected.Length} lines, the replay's {actual.Length}");
    }
}
