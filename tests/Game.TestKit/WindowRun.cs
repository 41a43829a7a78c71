using System.Diagnostics;
using Host;
using Host.Desktop;
using XDisplay;

namespace Game.Tests;

/// <summary>The built app run as a child process, in a window on a display of its own or without one.</summary>
internal static class WindowRun
{
    /// <summary>The player's settings a run left in <paramref name="folder"/>, read as the game reads them.</summary>
    internal static SettingsFile SettingsIn(string folder) => new(folder, new Log(), global::App.GameSettings.All, save: null);

    /// <summary>Keeps <paramref name="values"/> in the settings of <paramref name="folder"/>, as a game that ended would have.</summary>
    internal static void KeepSettings(string folder, params (Setting setting, int value)[] values)
    {
        using var store = new FileStore(folder, new Log());
        using var settings = new SettingsFile(folder, new Log(), global::App.GameSettings.All, store);
        foreach (var (s, v) in values) settings.Set(s, v);
    }


    /// <summary>
    /// How a window run reaches a display: a virtual display of its own for every run (Xvfb
    /// installed), else the session's own display, else null (the test skips).
    /// </summary>
    internal static DisplaySource? WindowLauncher()
    {
        if (VirtualDisplay.Program != null) return DisplaySource.OwnVirtualDisplay;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && DisplayProbe.Check() == null) return DisplaySource.SessionDisplay;
        return null;
    }

    internal enum DisplaySource { OwnVirtualDisplay, SessionDisplay }

    /// <summary>
    /// The one call a window test needs: runs the app with <paramref name="args"/> in a window on
    /// a virtual display of its own (started for this run, stopped after it), or skips the test
    /// where no display can be had.
    /// </summary>
    internal static App.Result RunInWindow(string[] args, TimeSpan? timeout = null, string? home = null)
    {
        var source = WindowLauncher();
        Assert.SkipWhen(source == null, "no X display and no Xvfb: the window cannot be opened here");
        return App.Run(source, args, timeout ?? TimeSpan.FromSeconds(120), home: home);
    }

    /// <summary>An X display number with no server (no socket, no lock file).</summary>
    internal static int FreeDisplayNumber()
    {
        for (int n = 1700; n < 1800; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return n;
        return 1799;
    }

    internal sealed class TempDir : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("gearwright-smoke-").FullName;
        public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
    }

    internal static class App
    {
        /// <summary>What a run left: exit code, both outputs, and the display it had (null: none given).</summary>
        public record Result(int Exit, string Out, string Err, string? Display = null)
        {
            public override string ToString() => $"exit {Exit} on display {Display ?? "(none)"}\nstdout:\n{Out}\nstderr:\n{Err}";
        }

        static string Dll()
        {
            var next = System.IO.Path.Combine(AppContext.BaseDirectory, "gearwright.dll");
            if (File.Exists(next) && File.Exists(System.IO.Path.Combine(AppContext.BaseDirectory, "gearwright.runtimeconfig.json"))) return next;
            throw new FileNotFoundException("gearwright.dll is not next to the tests; build the solution first", next);
        }

        /// <summary>
        /// Runs <c>dotnet gearwright.dll args</c>. With a <paramref name="window"/> source the run
        /// gets a display: a virtual display started for it alone (and stopped after it), or the
        /// session's. Without one, DISPLAY is replaced when <paramref name="display"/> is set ("" removes it).
        /// </summary>
        public static Result Run(DisplaySource? window, string[] args, TimeSpan timeout, string? display = null, string? home = null)
        {
            if (window != DisplaySource.OwnVirtualDisplay) return RunOnce(args, timeout, display, home);
            using var d = VirtualDisplay.Start();
            return RunOnce(args, timeout, d.Name, home);
        }

        /// <summary>Starts <c>dotnet gearwright.dll args</c> with both outputs redirected (callers read them).</summary>
        public static Process Start(string[] args, string? display, string? home = null)
        {
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
            var psi = new ProcessStartInfo(dotnet)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = System.IO.Path.GetTempPath(),
            };
            psi.ArgumentList.Add(Dll());
            foreach (var a in args) psi.ArgumentList.Add(a);
            if (home != null) psi.Environment["HOME"] = home;
            if (display != null)
            {
                if (display.Length == 0) psi.Environment.Remove("DISPLAY");
                else psi.Environment["DISPLAY"] = display;
            }
            return Process.Start(psi)!;
        }

        static Result RunOnce(string[] args, TimeSpan timeout, string? display, string? home)
        {
            using var p = Start(args, display, home);
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeout))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException($"'{string.Join(' ', args)}' did not finish in {timeout.TotalSeconds} s");
            }
            p.WaitForExit();
            return new Result(p.ExitCode, stdout.Result, stderr.Result, display);
        }
    }
}
