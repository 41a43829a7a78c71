using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using App;
using Host;

namespace Game.Tests.Store;

/// <summary>
/// What a player, a program of theirs or a command line can do to a game's files, run against the
/// game's own process: a FIFO or a device where the save or the settings are, outputs aimed at the
/// save (by each option, through a linked folder, a hard link, the default folder), replays that
/// are devices, FIFOs, huge lines or impossible time steps, a disk that fills during a recording,
/// closed and full standard streams. Each row says what is kept and what the player is told; no
/// row may hang (each run has a time limit) or print a stack trace.
/// </summary>
public sealed class HostileCasesTests
{
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int MkFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [DllImport("libc", EntryPoint = "link", SetLastError = true)]
    static extern int HardLink([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);

    const int SavedLevel = 41;

    /// <summary>One run's folders: a save at level 41 in DIR, a data home of its own (HOME), and room beside them (ROOT).</summary>
    internal sealed class Fixture : IDisposable
    {
        readonly ScratchFolder root = new();
        public string Root => root.Path;
        public string Dir => Path.Combine(Root, "data");
        public string Home => Path.Combine(Root, "home");
        public string Save => Path.Combine(Dir, "save.txt");
        public byte[] SaveBytes = [];

        public Fixture()
        {
            Directory.CreateDirectory(Home);
            using (var s = new FileStore(Dir, new Log()))
            {
                s.SetInt("LevelNumber", SavedLevel);
                s.SetInt("CoinNumber", 7);
            }
            SaveBytes = File.ReadAllBytes(Save);
        }

        public string Expand(string arg) => arg.Replace("DIR", Dir).Replace("HOME", Home).Replace("ROOT", Root);

        public int Level() => new FileStore(Dir, new Log(), options: new FileStoreOptions { Access = StoreAccess.ReadOnly }).GetInt("LevelNumber", -1);

        public void Dispose() => root.Dispose();
    }

    internal sealed record Result(int Exit, string Out, string Err)
    {
        public override string ToString() => $"exit {Exit}\nstdout:\n{Out}\nstderr:\n{Err}";
    }

    /// <summary>How the game is started: as it is, or with a standard stream closed or full, or on a disk of 4 KB.</summary>
    internal enum Start { Plain, StdoutClosed, StdoutFull, StderrFull, TinyDisk }

    /// <summary>Runs the game through <c>sh</c>, so its standard streams and its disk can be what the case says.</summary>
    internal static Result Run(Fixture f, Start start, string[] args, TimeSpan? limit = null)
    {
        string script = start switch
        {
            Start.StdoutClosed => "exec \"$@\" >&-",
            Start.StdoutFull => "exec \"$@\" >/dev/full",
            Start.StderrFull => "exec \"$@\" 2>/dev/full",
            // A disk of its own that holds 4 KB, in a mount namespace of the game's own (no root needed
            // where user namespaces are allowed); what the game left on it is copied out afterwards.
            Start.TinyDisk => "d=$1; shift; mkdir -p \"$d/tiny\" && mount -t tmpfs -o size=4k tmpfs \"$d/tiny\" || exit 99; \"$@\"; rc=$?; cp -a \"$d/tiny/.\" \"$d/tiny-copy/\"; exit $rc",
            _ => "exec \"$@\"",
        };
        var psi = new ProcessStartInfo(start == Start.TinyDisk ? "unshare" : "sh")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        if (start == Start.TinyDisk)
        {
            foreach (var a in (string[])["--user", "--map-root-user", "--mount", "sh"]) psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(script);
        psi.ArgumentList.Add("sh");
        if (start == Start.TinyDisk)
        {
            Directory.CreateDirectory(Path.Combine(f.Root, "tiny-copy"));
            psi.ArgumentList.Add(f.Root);
        }
        psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(GameProcess.Dll);
        foreach (var a in args) psi.ArgumentList.Add(f.Expand(a));
        psi.Environment.Remove("DISPLAY");
        psi.Environment["XDG_DATA_HOME"] = f.Home;
        using var p = Process.Start(psi)!;
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit ?? TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not finish (it hangs?): {string.Join(' ', args)}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, so.Result, se.Result);
    }

    static void Fifo(string path) => Assert.True(MkFifo(path, 0x1B6) == 0, $"mkfifo {path}");

    /// <summary>A replay whose frames are <paramref name="frames"/> (lines without their ends), after a good header.</summary>
    internal static void WriteReplay(string path, params string[] frames)
    {
        var header = ReplayFile.HeaderText(new ReplayHeader { Seed = 1, ScreenWidth = 750, ScreenHeight = 1334, Window = new WindowSize(750, 1334), FixedStep = true });
        using var w = new StreamWriter(path, false, Encoding.ASCII) { NewLine = "\n" };
        w.Write(header);
        foreach (var f in frames) w.WriteLine(f);
        w.WriteLine($"end {frames.Length}");
    }

    /// <summary>One hostile case: how it is laid out, the command line, the exit code, what the player is told, what must be kept.</summary>
    internal sealed record Case(Action<Fixture> Arrange, string[] Args, int Exit, string Told, Action<Fixture, Result>? Kept = null, Start Start = Start.Plain);

    static void SaveUntouched(Fixture f, Result _) => Assert.Equal(f.SaveBytes, File.ReadAllBytes(f.Save));

    static readonly string[] Headless = ["--headless", "--frames", "30", "--data-dir", "DIR"];

    static readonly Dictionary<string, Case> Cases = new()
    {
        // Not a file where a file belongs: never opened (the run would hang), said, and left as it is.
        ["the save is a FIFO"] = new(f => { File.Delete(f.Save); Fifo(f.Save); }, Headless, 0, "is a named pipe (FIFO), not a file",
            (f, _) => Assert.Equal(FileNode.Kind.Special, FileNode.KindOf(f.Save))),
        ["the save is a FIFO, with --no-save"] = new(f => { File.Delete(f.Save); Fifo(f.Save); }, [.. Headless, "--no-save"], 0, "is a named pipe (FIFO), not a file",
            (f, _) => Assert.Equal(FileNode.Kind.Special, FileNode.KindOf(f.Save))),
        ["the settings are a FIFO"] = new(f => Fifo(Path.Combine(f.Dir, "settings.json")), Headless, 0, "settings: ",
            (f, _) => { Assert.Equal(SavedLevel, f.Level()); Assert.Equal(FileNode.Kind.Special, FileNode.KindOf(Path.Combine(f.Dir, "settings.json"))); }),
        ["the save links to a device"] = new(f => { File.Delete(f.Save); File.CreateSymbolicLink(f.Save, "/dev/zero"); }, Headless, 0, "which is a character device",
            (f, _) => Assert.Equal("/dev/zero", new FileInfo(f.Save).LinkTarget)),

        // Every output the command line names, aimed at the save's files: refused before anything runs.
        ["--record onto the save"] = new(_ => { }, [.. Headless, "--record", "DIR/save.txt"], 2, "error: --record would write over the save", SaveUntouched),
        ["--trace onto the save"] = new(_ => { }, [.. Headless, "--record", "ROOT/run.replay", "--trace", "DIR/save.txt"], 2, "error: --trace would write over the save",
            (f, r) => { SaveUntouched(f, r); Assert.False(File.Exists(Path.Combine(f.Root, "run.replay")), "the refused run left its recording's file"); }),
        ["--record onto the save's lock"] = new(_ => { }, [.. Headless, "--record", "DIR/save.txt.lock"], 2, "error: --record would write over the save's lock file", SaveUntouched),
        ["--trace onto the settings"] = new(f => File.WriteAllText(Path.Combine(f.Dir, "settings.json"), "{}"), [.. Headless, "--record", "ROOT/r.replay", "--trace", "DIR/settings.json"], 2,
            "error: --trace would write over the settings file", (f, _) => Assert.Equal("{}", File.ReadAllText(Path.Combine(f.Dir, "settings.json")))),
        ["--record onto a temporary file of the save"] = new(_ => { }, [.. Headless, "--record", "DIR/save.txt.77-0a1b2c3d.tmp"], 2, "error: --record would write over a file of the save", SaveUntouched),
        ["--record through a linked folder"] = new(f => Directory.CreateSymbolicLink(Path.Combine(f.Root, "link"), f.Dir), [.. Headless, "--record", "ROOT/link/save.txt"], 2,
            "error: --record would write over the save", SaveUntouched),
        ["--record onto a hard link of the save"] = new(f => Assert.Equal(0, HardLink(f.Save, Path.Combine(f.Root, "hard.replay"))), [.. Headless, "--record", "ROOT/hard.replay"], 2,
            "error: --record would write over the save", SaveUntouched),
        ["--record into the default save folder"] = new(f => { using var s = new FileStore(Path.Combine(f.Home, "gearwright"), new Log()); s.SetInt("LevelNumber", 9); },
            ["--headless", "--frames", "30", "--record", "HOME/gearwright/save.txt"], 2, "error: --record would write over the save",
            (f, _) => Assert.Equal(9, new FileStore(Path.Combine(f.Home, "gearwright"), new Log()).GetInt("LevelNumber", 0))),
        ["--screenshot onto the save through a link"] = new(f => File.CreateSymbolicLink(Path.Combine(f.Root, "shot.png"), f.Save),
            ["--frames", "3", "--screenshot", "ROOT/shot.png", "--data-dir", "DIR"], 2, "error: --screenshot would write over the save", SaveUntouched),
        ["--shot onto the save through a link"] = new(f => File.CreateSymbolicLink(Path.Combine(f.Root, "shot.png"), f.Save),
            ["--autoplay", "--shot", "win:1:ROOT/shot.png", "--data-dir", "DIR"], 2, "error: --shot would write over the save", SaveUntouched),
        ["--trace into a device"] = new(_ => { }, [.. Headless, "--record", "ROOT/r.replay", "--trace", "/dev/full"], 2, "error: --trace /dev/full is a character device", SaveUntouched),

        // Replays that are not files, or that no recorder writes.
        ["--replay of a device"] = new(_ => { }, ["--replay", "/dev/zero", "--headless"], 2, "error: cannot read the replay /dev/zero: it is a character device"),
        ["--replay of a FIFO"] = new(f => Fifo(Path.Combine(f.Root, "pipe.replay")), ["--replay", "ROOT/pipe.replay", "--headless"], 2, "it is a named pipe (FIFO), not a file"),
        ["a replay with a 50 MB header line"] = new(f =>
        {
            using var w = new StreamWriter(Path.Combine(f.Root, "long.replay"), false, Encoding.ASCII);
            w.Write("gearwright replay 1\ngame 1.0.0\ndevice ");
            w.Write(new string('a', 50 << 20));
        }, ["--replay", "ROOT/long.replay", "--headless"], 2, "its header is longer than a replay's can be"),
        ["a replay with a 50 MB frame line"] = new(f => WriteReplay(Path.Combine(f.Root, "long.replay"), "0.016666668", "= " + new string('p', 50 << 20)),
            ["--replay", "ROOT/long.replay", "--headless"], 2, "line 12 is longer than a frame line can be"),
        ["a replay with a step of 1e5 s"] = new(f => WriteReplay(Path.Combine(f.Root, "step.replay"), "0.016666668", "100000"),
            ["--replay", "ROOT/step.replay", "--headless"], 2, "line 12 is not a frame (a time step of 100000 s, longer than the 0.1 s a frame can last)"),
        ["a window replay with a step of 1e7 s"] = new(f => WriteReplay(Path.Combine(f.Root, "step.replay"), "1E+07"), ["--replay", "ROOT/step.replay"], 2, "a time step of 1E+07 s"),
        ["a window replay with a step of 1e38 s"] = new(f => WriteReplay(Path.Combine(f.Root, "step.replay"), "0.016666668", "=", "1E+38"), ["--replay", "ROOT/step.replay"], 2, "line 13 is not a frame (a time step of 1E+38 s"),

        // The game's own output fails during play: the recording ends with one line, the game plays on and saves.
        ["a disk that fills during a recording"] = new(_ => { }, ["--headless", "--frames", "4000", "--record", "ROOT/tiny/run.replay", "--data-dir", "DIR"], 1,
            "error: the recording into ", (f, r) =>
            {
                Assert.Contains("Level" + SavedLevel + " frames=4000", r.Out);
                Assert.Contains("the game plays on", r.Err);
                SaveUntouched(f, r);
                // What reached the disk is a recording cut short: it replays its whole frames.
                var replayed = Run(f, Start.Plain, ["--replay", "ROOT/tiny-copy/run.replay", "--headless"]);
                Assert.True(replayed.Exit == 0, replayed.ToString());
                Assert.Contains("the recording was cut off", replayed.Err);
            }, Start.TinyDisk),

        ["a disk that fills during a trace"] = new(_ => { }, ["--headless", "--frames", "2000", "--record", "ROOT/run.replay", "--trace", "ROOT/tiny/run.trace", "--data-dir", "DIR"], 1,
            "error: the trace ", (f, r) =>
            {
                Assert.Contains("the game plays on", r.Err);
                // The recording itself is whole: its final line is there, and its replay ends on it.
                Assert.Contains("final frames=2000 ", r.Out);
                var replayed = Run(f, Start.Plain, ["--replay", "ROOT/run.replay", "--headless"]);
                Assert.True(replayed.Exit == 0, replayed.ToString());
                Assert.Equal(r.Out.Split('\n').Last(l => l.StartsWith("final ", StringComparison.Ordinal)), replayed.Out.Split('\n').Last(l => l.StartsWith("final ", StringComparison.Ordinal)));
            }, Start.TinyDisk),

        // Standard streams nobody reads: the game plays its level to its end and saves it.
        ["standard output closed"] = new(_ => { }, ["--headless", "--autoplay", "--levels", "1", "--data-dir", "DIR"], 0, "",
            (f, _) => Assert.Equal(SavedLevel + 1, f.Level()), Start.StdoutClosed),
        ["standard output on a full disk"] = new(_ => { }, ["--headless", "--autoplay", "--levels", "1", "--data-dir", "DIR"], 0, "",
            (f, _) => Assert.Equal(SavedLevel + 1, f.Level()), Start.StdoutFull),
        ["standard error on a full disk, with a line to say"] = new(f => File.WriteAllText(Path.Combine(f.Dir, "settings.json"), "not json"),
            ["--headless", "--autoplay", "--levels", "1", "--data-dir", "DIR"], 0, "", (f, _) => Assert.Equal(SavedLevel + 1, f.Level()), Start.StderrFull),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Each_hostile_case_keeps_what_it_must_and_tells_the_player_in_one_line(string name)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "FIFOs, devices and the Linux save folder");
        var c = Cases[name];
        using var f = new Fixture();
        c.Arrange(f);
        var r = Run(f, c.Start, c.Args);
        Assert.SkipWhen(c.Start == Start.TinyDisk && r.Exit == 99, "no disk of 4 KB can be mounted here (no user or mount namespaces)");

        Assert.True(r.Exit == c.Exit, $"{name}: {r}");
        foreach (var bad in new[] { "   at ", "Exception", "Unhandled" }) Assert.DoesNotContain(bad, r.Out + r.Err);
        if (c.Told.Length > 0)
        {
            var said = (r.Out + r.Err).Split('\n').Where(l => l.StartsWith("error:", StringComparison.Ordinal) || l.StartsWith("warning:", StringComparison.Ordinal)).ToList();
            var line = Assert.Single(said);
            Assert.Contains(c.Told, line);
            if (c.Exit == 2) Assert.Empty(r.Out);
        }
        c.Kept?.Invoke(f, r);
    }

    // ------------------------------------------------------------ the lock while a game runs

    /// <summary>Reads <paramref name="from"/> until a line contains <paramref name="text"/>.</summary>
    static async Task ReadUntil(StreamReader from, string text, CancellationToken ct)
    {
        while (await from.ReadLineAsync(ct) is string line)
            if (line.Contains(text, StringComparison.Ordinal)) return;
        Assert.Fail($"the game ended before it said '{text}'");
    }

    /// <summary>
    /// The lock file, or the whole folder, removed under a running game: at its next write the game
    /// takes its lock again (in a folder made anew), so a second copy started then is refused, and
    /// the save holds everything the first reported on disk (it used to go back from level 41 to 14).
    /// </summary>
    [Theory]
    [InlineData("the lock file deleted")]
    [InlineData("the save folder deleted")]
    public async Task Removing_the_lock_under_a_running_game_never_lets_a_second_copy_in(string how)
    {
        var ct = TestContext.Current.CancellationToken;
        using var f = new Fixture();
        using var first = GameProcess.StartIn(f.Home, "--headless", "--autoplay", "--levels", "100000", "--data-dir", f.Dir);
        try
        {
            await ReadUntil(first.StandardError, $"durable key=LevelNumber value={SavedLevel + 1}", ct);
            if (how == "the lock file deleted") File.Delete(f.Save + ".lock");
            else DeleteWhileInUse(f.Dir);
            // Its next level on disk: written under the lock taken again. The report read here may be
            // of a write that was under way as the folder went, so the save's coming back is waited for:
            // a save in the folder with no lock beside it is what must never be.
            await ReadUntil(first.StandardError, $"durable key=LevelNumber value={SavedLevel + 2}", ct);
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (!File.Exists(f.Save) && waited.Elapsed < TimeSpan.FromSeconds(60)) await Task.Delay(10, ct);
            Assert.True(File.Exists(f.Save), "the game never wrote its save again");
            Assert.True(File.Exists(f.Save + ".lock"), "the game wrote without a lock file");

            var (code, stdout, stderr) = await GameProcess.RunInAsync(f.Home, TimeSpan.FromSeconds(60), ct, "--headless", "--frames", "10", "--data-dir", f.Dir);
            Assert.True(code == 2, $"{how}: the second copy got in: exit {code}\n{stdout}\n{stderr}");
            Assert.StartsWith("error: another copy of the game is using this save", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            Assert.True(f.Level() >= SavedLevel + 2, $"the save went back to level {f.Level()}");
            Assert.False(first.HasExited);
        }
        finally
        {
            if (!first.HasExited) first.Kill();
        }
        Assert.True(f.Level() >= SavedLevel + 2, $"the save went back to level {f.Level()}");
    }

    /// <summary>
    /// Deletes a folder the running game may be writing into at that moment (a temporary file
    /// made between the listing and the removal): as a player's second try would, it tries again.
    /// </summary>
    static void DeleteWhileInUse(string folder)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
                return;
            }
            catch (IOException) when (attempt < 20) { Thread.Sleep(5); }
        }
    }

    // ------------------------------------------------------------ an edited save

    [Fact]
    public void An_edited_save_is_noticed_once_by_a_game_that_saves_and_at_every_start_by_one_that_does_not()
    {
        using var f = new Fixture();
        File.WriteAllText(f.Save, "# saved integers, format 1\nLevelNumber=+12\n# put back where I was\n");
        const string said = "was edited outside the game";
        for (int run = 0; run < 2; run++)
        {
            var unsaved = Run(f, Start.Plain, [.. Headless, "--no-save"]);
            Assert.True(unsaved.Exit == 0 && (unsaved.Out + unsaved.Err).Contains(said, StringComparison.Ordinal), unsaved.ToString());
        }
        var first = Run(f, Start.Plain, Headless);
        Assert.True(first.Exit == 0 && (first.Out + first.Err).Contains(said, StringComparison.Ordinal), first.ToString());
        Assert.Contains("Level12 frames=30", first.Out);
        var second = Run(f, Start.Plain, Headless);
        Assert.True(second.Exit == 0, second.ToString());
        Assert.DoesNotContain(said, second.Out + second.Err);
        Assert.Contains("Level12 frames=30", second.Out);
    }

    // ------------------------------------------------------------ a replay of any length

    /// <summary>
    /// A replay of 50 million frames (100 MB) playing in the game's own process: its memory stays
    /// what a short one needs (a 100 MB replay used to take 9.7 GB). Measured once the check of
    /// the whole file is done and play has read into it again; the run is then stopped.
    /// </summary>
    [Fact]
    public async Task A_replay_of_fifty_million_frames_plays_in_bounded_memory()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the process's memory is read from /proc");
        var ct = TestContext.Current.CancellationToken;
        using var f = new Fixture();
        string file = Path.Combine(f.Root, "long.replay");
        const long frames = 50_000_000;
        using (var w = new FileStream(file, FileMode.Create))
        {
            w.Write(Encoding.ASCII.GetBytes(ReplayFile.HeaderText(new ReplayHeader { Seed = 1, ScreenWidth = 750, ScreenHeight = 1334, Window = new WindowSize(750, 1334), FixedStep = true }) + "0.016666668\n"));
            var idle = new byte[1 << 20];
            for (int i = 0; i < idle.Length; i += 2) { idle[i] = (byte)'='; idle[i + 1] = (byte)'\n'; }
            for (long left = (frames - 1) * 2; left > 0; left -= idle.Length) w.Write(idle, 0, (int)Math.Min(idle.Length, left));
            w.Write(Encoding.ASCII.GetBytes($"end {frames}\n"));
        }
        long size = new FileInfo(file).Length;
        using var p = GameProcess.StartIn(f.Home, "--replay", file, "--headless");
        try
        {
            // The check reads the file once; play reads it again from its first frame (a buffer at a time).
            var until = DateTime.UtcNow + TimeSpan.FromMinutes(3);
            long read;
            while ((read = ReadBytes(p.Id)) < size + (256 << 10))
            {
                if (p.HasExited) Assert.Fail($"the replay ended: exit {p.ExitCode}\n{await p.StandardError.ReadToEndAsync(ct)}");
                Assert.True(DateTime.UtcNow < until, $"the replay did not start playing in 3 minutes ({read:N0} of the file's {size:N0} bytes read)");
                await Task.Delay(100, ct);
            }
            long peak = PeakMemory(p.Id);
            Assert.True(peak < 400L << 20, $"the replay's process peaked at {peak >> 20} MB");
        }
        finally
        {
            if (!p.HasExited) p.Kill();
        }
    }

    static long ReadBytes(int pid) => StatusField($"/proc/{pid}/io", "rchar:");

    static long PeakMemory(int pid) => StatusField($"/proc/{pid}/status", "VmHWM:") * 1024;

    static long StatusField(string file, string name)
    {
        try
        {
            foreach (var line in File.ReadLines(file))
                if (line.StartsWith(name, StringComparison.Ordinal))
                    return long.Parse(line[name.Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        return 0;
    }
}
