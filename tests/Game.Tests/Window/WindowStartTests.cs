using System.Diagnostics;
using Host;
using Host.Desktop;
using static Game.Tests.WindowRun;
using Proc = Game.Tests.WindowRun.App;

namespace Game.Tests.Window;

/// <summary>
/// Starting and losing the window, run as the real app: many start-ups at once each on a display
/// of its own, an X server that refuses the window after the probe passed, an X server that goes
/// away mid-game. Whatever happens, the save is whole afterwards and the player reads one line.
/// </summary>
public sealed class WindowStartTests
{
    const int Level = 4, Coins = 9;

    static void WriteSave(string dir)
    {
        using var store = new FileStore(dir, new Log());
        store.SetInt("LevelNumber", Level);
        store.SetInt("CoinNumber", Coins);
    }

    /// <summary>The save reads back as written, without a word of damage, and no temporary file lies beside it.</summary>
    static void AssertSaveIntact(string dir)
    {
        var log = new Log();
        var store = new FileStore(dir, log);
        Assert.True(log.WarningCount == 0, string.Join("\n", log.Lines().Select(l => l.Text)));
        Assert.Equal((Level, Coins), (store.GetInt("LevelNumber", 0), store.GetInt("CoinNumber", 0)));
        Assert.DoesNotContain(Directory.GetFiles(dir), f => Path.GetFileName(f).Contains("tmp", StringComparison.OrdinalIgnoreCase));
    }

    static string OneLine(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, $"expected one line, got:\n{text}");
        return lines[0];
    }

    [Fact]
    public void Many_window_start_ups_at_once_each_on_its_own_display_all_open_and_keep_the_save()
    {
        Assert.SkipWhen(VirtualDisplay.Program == null, "no Xvfb: the window cannot be opened here");
        const int starts = 16;
        var results = new Proc.Result[starts];
        var dirs = new TempDir[starts];
        try
        {
            for (int i = 0; i < starts; i++) { dirs[i] = new TempDir(); WriteSave(dirs[i].Path); }
            Parallel.For(0, starts, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
                results[i] = Proc.Run(DisplaySource.OwnVirtualDisplay, ["--frames", "3", "--data-dir", dirs[i].Path], TimeSpan.FromSeconds(120)));

            for (int i = 0; i < starts; i++)
            {
                Assert.True(results[i].Exit == 0, results[i].ToString());
                Assert.Contains("Level4 frames=3", results[i].Out);
                AssertSaveIntact(dirs[i].Path);
            }
        }
        finally
        {
            foreach (var d in dirs) d?.Dispose();
        }
    }

    [Fact]
    public void An_X_server_that_refuses_the_window_after_the_probe_gets_one_line_and_exit_2_and_the_save_is_untouched()
    {
        Assert.SkipWhen(VirtualDisplay.Program == null, "no Xvfb: the window cannot be opened here");
        using var tmp = new TempDir();
        WriteSave(tmp.Path);
        var save = Path.Combine(tmp.Path, "save.txt");
        var before = File.ReadAllBytes(save);
        var stamp = File.GetLastWriteTimeUtc(save);

        // A server without the OpenGL extension: it takes connections (the probe passes) but gives no GL window.
        using var display = VirtualDisplay.Start(VirtualDisplay.DefaultScreen, "-extension", "GLX");
        var r = Proc.Run(null, ["--frames", "30", "--data-dir", tmp.Path], TimeSpan.FromSeconds(60), display: display.Name);

        Assert.True(r.Exit == 2, r.ToString());
        Assert.Equal("cannot open a window: the X server refused the window (GLX: GLX extension not found)", OneLine(r.Err));
        Assert.DoesNotContain("WARNING", r.Out);
        Assert.Equal(before, File.ReadAllBytes(save));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(save));
        AssertSaveIntact(tmp.Path);
    }

    [Fact]
    public async Task Losing_the_X_server_mid_game_ends_with_one_line_and_exit_1_and_the_save_intact()
    {
        Assert.SkipWhen(VirtualDisplay.Program == null, "no Xvfb: the window cannot be opened here");
        using var tmp = new TempDir();
        WriteSave(tmp.Path);
        using var display = VirtualDisplay.Start();
        // Escape at frame 30 logs "paused": by then the game has drawn frames and written to its save.
        using var p = Proc.Start(["--frames", "100000", "--press", "30:Escape", "--data-dir", tmp.Path], display.Name);
        var err = p.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        var seen = new System.Text.StringBuilder();
        try
        {
            using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            while (await p.StandardOutput.ReadLineAsync(wait.Token) is string line)
            {
                seen.AppendLine(line);
                if (line.Contains("paused", StringComparison.Ordinal)) break;
            }
            Assert.Contains("paused", seen.ToString());
            display.Kill();
            using var end = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            seen.Append(await p.StandardOutput.ReadToEndAsync(end.Token));
            await p.WaitForExitAsync(end.Token);
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }

        string errors = await err;
        Assert.True(p.ExitCode == 1, $"exit {p.ExitCode}\n{seen}\n{errors}");
        Assert.Equal($"the connection to the X display '{display.Name}' was lost; the game ends", OneLine(errors));
        AssertSaveIntact(tmp.Path);
    }

    /// <summary>
    /// Stands between the game and an X server on a display number of its own, and cuts the
    /// window library's connection (the second one: the first is the game's own probe) as soon as
    /// the server has accepted it: the X server is lost while the window is being made.
    /// </summary>
    sealed class CuttingProxy : IDisposable
    {
        readonly System.Net.Sockets.Socket listener;
        readonly string server, socketPath;
        readonly List<System.Net.Sockets.Socket> open = new();
        int connections;
        public string Name { get; }

        public CuttingProxy(string serverDisplay)
        {
            server = $"/tmp/.X11-unix/X{serverDisplay.TrimStart(':')}";
            listener = new(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            // Numbers of its own (FreeDisplayNumber's are the tests' numbers without a server), the first free one.
            for (int n = 1900; ; n++)
            {
                socketPath = $"/tmp/.X11-unix/X{n}";
                if (File.Exists(socketPath) || File.Exists($"/tmp/.X{n}-lock")) continue;
                try { listener.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(socketPath)); }
                catch (System.Net.Sockets.SocketException) when (n < 2000) { continue; }
                Name = $":{n}";
                break;
            }
            listener.Listen(8);
            new Thread(Accept) { IsBackground = true }.Start();
        }

        void Accept()
        {
            try
            {
                while (true)
                {
                    var client = listener.Accept();
                    var upstream = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
                    upstream.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(server));
                    lock (open) { open.Add(client); open.Add(upstream); }
                    bool cut = Interlocked.Increment(ref connections) == 2;
                    new Thread(() => Pump(client, upstream, null)) { IsBackground = true }.Start();
                    new Thread(() => Pump(upstream, client, cut ? (client, upstream) : null)) { IsBackground = true }.Start();
                }
            }
            catch (System.Net.Sockets.SocketException) { }
            catch (ObjectDisposedException) { }
        }

        /// <summary>Copies <paramref name="from"/> to <paramref name="to"/>; with <paramref name="cutAfterSetup"/>, only the server's setup reply, then both ends go.</summary>
        static void Pump(System.Net.Sockets.Socket from, System.Net.Sockets.Socket to, (System.Net.Sockets.Socket, System.Net.Sockets.Socket)? cutAfterSetup)
        {
            var buf = new byte[65536];
            var head = new List<byte>();
            try
            {
                while (true)
                {
                    int n = from.Receive(buf);
                    if (n == 0) break;
                    if (cutAfterSetup is var (a, b))
                    {
                        head.AddRange(buf.AsSpan(0, n).ToArray());
                        // The reply: 8 bytes, then 4 × the length in bytes 6 and 7 (little-endian: the client said so).
                        if (head.Count >= 8 && head.Count >= 8 + 4 * (head[6] | head[7] << 8))
                        {
                            to.Send(head.ToArray(), 0, 8 + 4 * (head[6] | head[7] << 8), System.Net.Sockets.SocketFlags.None);
                            a.Close();
                            b.Close();
                            return;
                        }
                        continue;
                    }
                    to.Send(buf, 0, n, System.Net.Sockets.SocketFlags.None);
                }
            }
            catch (System.Net.Sockets.SocketException) { }
            catch (ObjectDisposedException) { }
            try { to.Shutdown(System.Net.Sockets.SocketShutdown.Send); } catch (System.Net.Sockets.SocketException) { } catch (ObjectDisposedException) { }
        }

        public void Dispose()
        {
            listener.Close();
            lock (open) foreach (var s in open) s.Close();
            try { File.Delete(socketPath); } catch (IOException) { }
        }
    }

    [Fact]
    public void Losing_the_X_server_while_the_window_is_made_ends_with_the_games_one_line()
    {
        Assert.SkipWhen(VirtualDisplay.Program == null, "no Xvfb: the window cannot be opened here");
        using var tmp = new TempDir();
        WriteSave(tmp.Path);
        using var display = VirtualDisplay.Start();
        using var proxy = new CuttingProxy(display.Name);
        var r = Proc.Run(null, ["--frames", "30", "--data-dir", tmp.Path], TimeSpan.FromSeconds(60), display: proxy.Name);

        Assert.True(r.Exit == 1, r.ToString());
        Assert.Equal($"the connection to the X display '{proxy.Name}' was lost; the game ends", OneLine(r.Err));
        AssertSaveIntact(tmp.Path);
    }

    /// <summary>Nothing is written before the first frame: a window or headless run of 0 frames leaves an empty folder without a save.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_frame_run_writes_no_save(bool headless)
    {
        using var tmp = new TempDir();
        Proc.Result r;
        if (headless) r = Proc.Run(null, ["--headless", "--frames", "0", "--data-dir", tmp.Path], TimeSpan.FromSeconds(60));
        else r = RunInWindow(["--frames", "0", "--data-dir", tmp.Path]);
        Assert.True(r.Exit == 0, r.ToString());
        Assert.Contains("frames=0", r.Out);
        Assert.False(File.Exists(Path.Combine(tmp.Path, "save.txt")), "a run of no frames wrote a save");
        Assert.DoesNotContain(Directory.GetFiles(tmp.Path), f => Path.GetFileName(f).Contains("tmp", StringComparison.OrdinalIgnoreCase));
    }

    // ------------------------------------------------------------ the library's lines during window creation

    public static TheoryData<string[], string?> Lines => new()
    {
        // The display went away or reset between the probe and the window.
        { ["GLFW: Error: 65550 Description: X11: Failed to open display :1"], "the X server refused the window (X11: Failed to open display :1)" },
        { ["GLFW: Error: 65542 Description: GLX: GLX extension not found"], "the X server refused the window (GLX: GLX extension not found)" },
        { ["GLFW: Error: 65545 Description: GLX: Failed to find a suitable GLXFBConfig"], "the X server refused the window (GLX: Failed to find a suitable GLXFBConfig)" },
        // A platform error on its own is not fatal; the failure line after it is, and names it.
        { ["GLFW: Error: 65544 Description: X11: Failed to query monitor"], null },
        { ["GLFW: Error: 65544 Description: X11: Standard cursor shape unavailable", "GLFW: Failed to initialize Window"], "the X server refused the window (X11: Standard cursor shape unavailable)" },
        { ["GLAD: Cannot load OpenGL extensions"], "the window could not be created (GLAD: Cannot load OpenGL extensions)" },
        { ["DISPLAY: Trying to enable MSAA x4", "GLFW: Selected monitor: [0] Screen 0"], null },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Only_lines_that_leave_no_window_end_the_start_up(string[] lines, string? expected)
    {
        string? last = null, refusal = null;
        foreach (var line in lines) refusal ??= WindowCreation.Refusal(line, ref last);
        Assert.Equal(expected, refusal);
    }
}
