using System.Diagnostics;
using System.Runtime.InteropServices;

namespace XDisplay;

/// <summary>
/// An X server of its own (Xvfb) for one window run. The server picks a free display number
/// itself and reports it once it takes clients (<c>-displayfd</c>), so runs started at the same
/// moment, from one test run or from several on the machine, never share a display or race for a
/// number. It resets when its last client leaves, as a bare X server does; the game must cope.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    public const string DefaultScreen = "1280x1024x24";

    readonly Process server;

    /// <summary>The display name, e.g. ":3", for DISPLAY.</summary>
    public string Name { get; }

    VirtualDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The Xvfb program, or null when it is not installed.</summary>
    public static string? Program => FindOnPath("Xvfb");

    /// <summary>
    /// Starts a server with one screen of <paramref name="screen"/> (WxHxDEPTH) and the extra
    /// Xvfb arguments given (e.g. "-extension", "GLX"); throws when it does not come up.
    /// </summary>
    public static VirtualDisplay Start(string screen = DefaultScreen, params string[] extra)
    {
        var exe = Program ?? throw new InvalidOperationException("Xvfb is not installed (Debian package xvfb)");
        var psi = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The number comes on standard output; the server's own chatter stays on its error output.
        foreach (var a in (string[])["-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp", .. extra]) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        var log = new List<string>();
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (log) log.Add(e.Data); };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(60)) || line.Result is not string text || !int.TryParse(text.Trim(), out int number))
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            p.WaitForExit(5000);
            string said;
            lock (log) said = string.Join(" | ", log.TakeLast(5));
            p.Dispose();
            throw new InvalidOperationException($"the virtual display did not start: {said}");
        }
        return new VirtualDisplay(p, ":" + number);
    }

    /// <summary>Shuts the server down (its clients lose their connection), then waits for it to go.</summary>
    public void Kill()
    {
        if (server.HasExited) return;
        // A terminated server removes its socket and lock file; a killed one would leave them behind.
        kill(server.Id, SIGTERM);
        if (server.WaitForExit(10_000)) return;
        try { server.Kill(); } catch (InvalidOperationException) { }
        server.WaitForExit(10_000);
    }

    const int SIGTERM = 15;

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    public void Dispose()
    {
        Kill();
        server.Dispose();
    }

    public override string ToString() => $"virtual display {Name}";

    public static string? FindOnPath(string exe)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, exe);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}
