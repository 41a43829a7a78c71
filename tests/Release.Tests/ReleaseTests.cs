using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.RegularExpressions;

namespace Release.Tests;

/// <summary>
/// The release archives (tools/release.sh) as a player gets them: unpacked into a fresh folder and
/// started from there, with no SDK in the way. The checks run when GEARWRIGHT_RELEASE_DIST names the
/// folder of the archives (.ci/run builds them first and sets it); without it they skip. With it
/// set, a missing archive or tool is a failure, not a skip.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class ReleaseTests
{
    internal static string? Dist => Environment.GetEnvironmentVariable("GEARWRIGHT_RELEASE_DIST") is { Length: > 0 } d ? d : null;

    internal static string Version()
    {
        var csproj = Path.Combine(RepoRoot(), "src", "App", "App.csproj");
        var m = Regex.Match(File.ReadAllText(csproj), "<Version>([^<]+)</Version>");
        Assert.True(m.Success, "the app's project file names no <Version>");
        return m.Groups[1].Value;
    }

    internal static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Game.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository's root (Game.slnx) is not above the tests");
    }

    /// <summary>The archive of <paramref name="rid"/>, or a skip when no release checks were asked for.</summary>
    internal static string Archive(string rid)
    {
        Assert.SkipWhen(Dist == null, "no release build to check (set GEARWRIGHT_RELEASE_DIST to tools/release.sh's dist folder; .ci/run does)");
        string ext = rid.StartsWith("win-", StringComparison.Ordinal) ? "zip" : "tar.gz";
        var path = Path.Combine(Dist!, $"gearwright-{Version()}-{rid}.{ext}");
        Assert.True(File.Exists(path), $"the release archive is missing: {path}");
        return path;
    }

    /// <summary>Unpacks an archive with the system's own tools, as a player would.</summary>
    internal static string Unpack(string archive, string into)
    {
        Directory.CreateDirectory(into);
        var r = archive.EndsWith(".zip", StringComparison.Ordinal)
            ? Run.Exe("python3", ["-m", "zipfile", "-e", archive, into], TimeSpan.FromMinutes(2))
            : Run.Exe("tar", ["-xzf", archive, "-C", into], TimeSpan.FromMinutes(2));
        Assert.True(r.Exit == 0, $"unpacking {archive}: {r}");
        var top = Directory.GetDirectories(into);
        Assert.True(top.Length == 1, $"{archive} should hold one folder, holds {string.Join(", ", top)}");
        var name = Path.GetFileName(archive);
        Assert.Equal(name[..name.IndexOf(name.EndsWith(".zip", StringComparison.Ordinal) ? ".zip" : ".tar.gz", StringComparison.Ordinal)], Path.GetFileName(top[0]));
        return top[0];
    }

    /// <summary>What every archive carries beside the game: the player's README and the licences of what it ships.</summary>
    internal static void AssertPlayerFiles(string top, string saveWords)
    {
        var readme = File.ReadAllText(Path.Combine(top, "README.txt"));
        Assert.Contains(Version(), readme);
        Assert.Contains(saveWords, readme);
        Assert.Contains("Controls", readme);
        foreach (var licence in new[] { "raylib.txt", "Raylib-cs.txt", "Jitter2.txt", "System.CommandLine.txt", "System.IO.Hashing.txt", "DejaVu-Sans.txt", "dotnet.txt", "dotnet-THIRD-PARTY-NOTICES.txt" })
        {
            var path = Path.Combine(top, "LICENSES", licence);
            Assert.True(File.Exists(path) && new FileInfo(path).Length > 200, $"the licence {licence} is missing or empty");
        }
        // Texts to read, none of them a program (the package cache keeps some executable).
        if (!OperatingSystem.IsWindows())
            foreach (var file in Directory.GetFiles(Path.Combine(top, "LICENSES")))
                Assert.True((File.GetUnixFileMode(file) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) == 0,
                    $"{Path.GetFileName(file)} is executable");
    }

    [Fact]
    public void TheChecksumFileMatchesEveryArchive()
    {
        Archive("linux-x64");
        var sums = Path.Combine(Dist!, $"gearwright-{Version()}-SHA256SUMS.txt");
        Assert.True(File.Exists(sums), $"no checksum file: {sums}");
        var lines = File.ReadAllLines(sums).Where(l => l.Length > 0).ToArray();
        var names = new List<string>();
        foreach (var line in lines)
        {
            var m = Regex.Match(line, "^([0-9a-f]{64}) [ *](.+)$");
            Assert.True(m.Success, $"not a checksum line: {line}");
            using var f = File.OpenRead(Path.Combine(Dist!, m.Groups[2].Value));
            Assert.Equal(m.Groups[1].Value, Convert.ToHexStringLower(SHA256.HashData(f)));
            names.Add(m.Groups[2].Value);
        }
        foreach (var rid in new[] { "linux-x64", "win-x64", "osx-x64", "osx-arm64" })
            Assert.Contains(Path.GetFileName(Archive(rid)), names);
    }

    [Fact]
    public void TheLinuxBuildPlaysHeadlessAndInAWindowFromAFreshFolder()
    {
        using var dir = new WindowRun.TempDir();
        var top = Unpack(Archive("linux-x64"), Path.Combine(dir.Path, "unpacked"));
        var game = Path.Combine(top, "gearwright");
        Assert.True(File.GetUnixFileMode(game).HasFlag(UnixFileMode.UserExecute), "gearwright is not executable");
        foreach (var f in new[] { "libraylib.so", "gearwright.desktop", "gearwright.png", "install.sh", "uninstall.sh" })
            Assert.True(File.Exists(Path.Combine(top, f)), $"{f} is missing from the archive");
        Assert.False(File.Exists(Path.Combine(top, "gearwright.runtimeconfig.dev.json")), "a developer's runtime file shipped");
        AssertPlayerFiles(top, "~/.local/share/gearwright");
        Assert.Equal(256, PngImage.Read(Path.Combine(top, "gearwright.png")).Width);

        // No SDK on the path and a home of its own: only what the archive holds can run.
        var home = Path.Combine(dir.Path, "home");
        var env = Run.Env(("HOME", home), ("XDG_DATA_HOME", null), ("PATH", "/usr/bin:/bin"), ("DOTNET_ROOT", null));

        var version = Run.Exe(game, ["--version"], TimeSpan.FromSeconds(60), env);
        Assert.True(version.Exit == 0 && version.Out.StartsWith(Version(), StringComparison.Ordinal), version.ToString());

        var bot = Run.Exe(game, ["--autoplay", "--headless", "--levels", "1"], TimeSpan.FromMinutes(3), env);
        Assert.True(bot.Exit == 0 && bot.Out.Contains("win level=1"), bot.ToString());

        // A plain start writes its save in the Linux place.
        var plain = Run.Exe(game, ["--headless", "--frames", "30"], TimeSpan.FromMinutes(1), env);
        Assert.True(plain.Exit == 0, plain.ToString());
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "gearwright", "save.txt")), plain.ToString());

        Assert.SkipWhen(VirtualDisplay.Program == null, "no Xvfb: the window part cannot run here");
        var shot = Path.Combine(dir.Path, "window.png");
        using var display = VirtualDisplay.Start();
        var window = Run.Exe(game, ["--frames", "90", "--screenshot", shot, "--no-save"], TimeSpan.FromMinutes(2), Run.Env(env, ("DISPLAY", display.Name)));
        Assert.True(window.Exit == 0 && File.Exists(shot), window.ToString());
        var img = PngImage.Read(shot);
        Assert.True(img.DistinctColours() > 200, $"the release's window frame is flat ({img.DistinctColours()} colours)");
    }

    [Fact]
    public void InstallAndUninstallTouchExactlyTheirFilesAndNeverTheSave()
    {
        using var dir = new WindowRun.TempDir();
        var top = Unpack(Archive("linux-x64"), Path.Combine(dir.Path, "unpacked"));
        var home = Path.Combine(dir.Path, "home with space");
        Directory.CreateDirectory(home);
        var env = Run.Env(("HOME", home), ("XDG_DATA_HOME", null), ("PATH", "/usr/bin:/bin"));
        var before = Snapshot(home);

        var install = Run.Exe("sh", [Path.Combine(top, "install.sh")], TimeSpan.FromMinutes(1), env);
        Assert.True(install.Exit == 0, install.ToString());
        string game = Path.Combine(home, ".local", "lib", "gearwright");
        string launcher = Path.Combine(home, ".local", "bin", "gearwright");
        string desktop = Path.Combine(home, ".local", "share", "applications", "gearwright.desktop");
        string icon = Path.Combine(home, ".local", "share", "icons", "hicolor", "256x256", "apps", "gearwright.png");
        foreach (var f in new[] { Path.Combine(game, "gearwright"), Path.Combine(game, "libraylib.so"), Path.Combine(game, "uninstall.sh"), launcher, desktop, icon })
            Assert.True(File.Exists(f), $"{f} was not installed:\n{install}");
        var entry = File.ReadAllText(desktop);
        Assert.Contains($"Exec=\"{Path.Combine(game, "gearwright")}\"", entry);
        Assert.Contains($"Icon={icon}", entry);

        // The launcher starts the installed game; its save goes to the save folder, not the game's.
        var played = Run.Exe(launcher, ["--headless", "--frames", "30"], TimeSpan.FromMinutes(1), env);
        Assert.True(played.Exit == 0, played.ToString());
        string save = Path.Combine(home, ".local", "share", "gearwright", "save.txt");
        Assert.True(File.Exists(save), played.ToString());
        var saved = File.ReadAllBytes(save);

        // Installing again replaces the install and keeps the save.
        var again = Run.Exe("sh", [Path.Combine(top, "install.sh")], TimeSpan.FromMinutes(1), env);
        Assert.True(again.Exit == 0, again.ToString());

        var uninstall = Run.Exe("sh", [Path.Combine(game, "uninstall.sh")], TimeSpan.FromMinutes(1), env);
        Assert.True(uninstall.Exit == 0, uninstall.ToString());
        Assert.Equal(saved, File.ReadAllBytes(save));
        // Left: the save folder and the folders above it; no file of the install, and none of the
        // folders it made (they are empty once it is gone).
        string saveFolder = Path.Combine(".local", "share", "gearwright");
        var left = Snapshot(home).Except(before).ToArray();
        Assert.True(left.All(p => p.StartsWith(saveFolder, StringComparison.Ordinal) || p == ".local" || p == Path.Combine(".local", "share")),
            $"left after uninstall: {string.Join(", ", left)}\n{uninstall}");
        Assert.False(Directory.Exists(game));
        Assert.False(Directory.Exists(Path.Combine(home, ".local", "lib")), "the folder the install made for the game is left");
    }

    static HashSet<string> Snapshot(string root) =>
        Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(root, p)).ToHashSet();

    [Theory]
    [InlineData("osx-x64", 0x01000007u)]   // x86_64
    [InlineData("osx-arm64", 0x0100000Cu)] // arm64
    public void TheMacBuildsHoldABundleWithTheNativeLibraryAndAnExecutableGame(string rid, uint cpu)
    {
        using var dir = new WindowRun.TempDir();
        var top = Unpack(Archive(rid), Path.Combine(dir.Path, "unpacked"));
        var contents = Path.Combine(top, "Gearwright.app", "Contents");
        var game = Path.Combine(contents, "MacOS", "gearwright");
        Assert.True(File.Exists(game), "the bundle has no Contents/MacOS/gearwright");
        Assert.True(File.GetUnixFileMode(game).HasFlag(UnixFileMode.UserExecute | UnixFileMode.OtherExecute), "gearwright is not executable");
        Assert.Equal(cpu, MachOCpu(game));
        Assert.Equal(cpu, MachOCpu(Path.Combine(contents, "MacOS", "libraylib.dylib")));
        Assert.True(File.Exists(Path.Combine(contents, "MacOS", "libcoreclr.dylib")), "the runtime is not in the bundle");
        var plist = File.ReadAllText(Path.Combine(contents, "Info.plist"));
        Assert.Matches(@"<key>CFBundleExecutable</key>\s*<string>gearwright</string>", plist);
        Assert.Matches($@"<key>CFBundleShortVersionString</key>\s*<string>{Regex.Escape(Version())}</string>", plist);
        Assert.Matches(@"<key>CFBundleIconFile</key>\s*<string>gearwright</string>", plist);
        var icns = File.ReadAllBytes(Path.Combine(contents, "Resources", "gearwright.icns"));
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        // The whole set: 16, 32, 128, 256 and 512 points, each at one and at twice the pixels.
        var entries = IcnsEntries(icns);
        (string Type, int Size)[] set = [("icp4", 16), ("ic11", 32), ("icp5", 32), ("ic12", 64), ("icp6", 64), ("ic07", 128), ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024)];
        foreach (var (type, size) in set)
            Assert.True(entries.TryGetValue(type, out var png) && png == size, $"the icon set has no {size} px entry {type}");
        AssertPlayerFiles(top, "~/Library/Application Support/Gearwright");
    }

    /// <summary>The entries of an icon set: each type and the side of its PNG.</summary>
    static Dictionary<string, int> IcnsEntries(byte[] icns)
    {
        var found = new Dictionary<string, int>();
        for (int at = 8; at + 8 <= icns.Length;)
        {
            var type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            int length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            Assert.True(length > 8 && at + length <= icns.Length, $"the icon set's entry {type} runs past its end");
            var png = icns.AsSpan(at + 8, length - 8);
            Assert.True(png[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), $"the icon set's entry {type} is not a PNG");
            found[type] = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png[16..]);
            at += length;
        }
        return found;
    }

    /// <summary>
    /// gearwright.exe is a windowed program (its header names the GUI subsystem, so a double-click
    /// opens no console window) and carries the game's icon, 16 to 256 px.
    /// </summary>
    [Fact]
    public void TheWindowsExecutableIsAWindowedProgramWithTheGamesIcon()
    {
        using var dir = new WindowRun.TempDir();
        var top = Unpack(Archive("win-x64"), Path.Combine(dir.Path, "unpacked"));
        var pe = Pe.Read(Path.Combine(top, "gearwright.exe"));
        Assert.Equal(Pe.GuiSubsystem, pe.Subsystem);
        Assert.True(pe.Resources.ContainsKey(Pe.Icon), "the executable holds no icon images");
        Assert.True(pe.Resources.TryGetValue(Pe.IconGroup, out var groups) && groups.Count == 1, "the executable holds no icon (group) for Explorer to show");
        var sizes = Pe.GroupSizes(groups[0]);
        Assert.Equal([16, 24, 32, 48, 64, 128, 256], sizes.Order());
        Assert.Equal(sizes.Count, pe.Resources[Pe.Icon].Count);
    }

    /// <summary>The CPU type of a thin 64-bit Mach-O file.</summary>
    static uint MachOCpu(string path)
    {
        var head = new byte[8];
        using (var f = File.OpenRead(path)) f.ReadExactly(head);
        Assert.True(BitConverter.ToUInt32(head, 0) == 0xFEEDFACF, $"{path} is not a 64-bit Mach-O file");
        return BitConverter.ToUInt32(head, 4);
    }
}

/// <summary>
/// The Windows build under Wine (Debian's wine64), in a Wine prefix of its own made once for the
/// class: an earlier build's save folder moved, the bot's headless play, the save in the prefix's
/// %APPDATA%\Gearwright, and a window under a virtual display.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class ReleaseWineTests : IClassFixture<ReleaseWineTests.Prefix>
{
    readonly Prefix prefix;
    public ReleaseWineTests(Prefix prefix) => this.prefix = prefix;

    public sealed class Prefix : IDisposable
    {
        readonly WindowRun.TempDir dir = new();
        public string Root => Path.Combine(dir.Path, "prefix");
        public string? Top;
        public string? Wine = VirtualDisplay.FindOnPath("wine") ?? VirtualDisplay.FindOnPath("wine64");
        public string? Problem;

        /// <summary>Unpacks the archive and makes the prefix (the first start takes several seconds).</summary>
        public void Ready()
        {
            if (Top != null || Problem != null) return;
            var archive = ReleaseTests.Archive("win-x64");
            if (Wine == null) { Problem = "wine is not installed (Debian's wine64; .ci/run installs it)"; return; }
            Top = ReleaseTests.Unpack(archive, Path.Combine(dir.Path, "unpacked"));
            var r = Run.Exe(Wine, ["wineboot", "--init"], TimeSpan.FromMinutes(3), Env());
            if (r.Exit != 0) Problem = $"the Wine prefix could not be made: {r}";
        }

        internal Dictionary<string, string?> Env(params (string, string?)[] more) =>
            Run.Env([("WINEPREFIX", Root), ("WINEDEBUG", "-all"), ("DISPLAY", null), .. more]);

        /// <summary>The prefix's own user folder (drive_c/users/NAME), made by the first start.</summary>
        public string UserFolder() =>
            Directory.GetDirectories(Path.Combine(Root, "drive_c", "users")).Single(d => Path.GetFileName(d) != "Public");

        internal Run.Result Game(string[] args, TimeSpan timeout, params (string, string?)[] env) =>
            Run.Exe(Wine!, [Path.Combine(Top!, "gearwright.exe"), .. args], timeout, Env(env));

        public void Dispose()
        {
            // Wine's server for this prefix lingers a few seconds after the last program; end it now.
            if (Wine != null && Top != null)
                try { Run.Exe("wineserver", ["-k"], TimeSpan.FromSeconds(30), Env()); }
                catch (Exception e) when (e is TimeoutException or System.ComponentModel.Win32Exception) { }
            dir.Dispose();
        }
    }

    void Ready()
    {
        prefix.Ready();
        Assert.True(prefix.Problem == null, prefix.Problem);
    }

    [Fact]
    public void TheWindowsBuildPlaysHeadlessAndMovesAnEarlierSaveToAppData()
    {
        Ready();
        ReleaseTests.AssertPlayerFiles(prefix.Top!, @"%APPDATA%\Gearwright");
        foreach (var f in new[] { "gearwright.exe", "raylib.dll", "coreclr.dll" })
            Assert.True(File.Exists(Path.Combine(prefix.Top!, f)), $"{f} is missing from the archive");

        var version = prefix.Game(["--version"], TimeSpan.FromMinutes(2));
        Assert.True(version.Exit == 0 && version.Out.StartsWith(ReleaseTests.Version(), StringComparison.Ordinal), version.ToString());

        // An earlier build kept its save where the Linux rule put it, inside the Windows profile.
        var user = prefix.UserFolder();
        var earlier = Path.Combine(user, ".local", "share", "gearwright");
        var now = Path.Combine(user, "AppData", "Roaming", "Gearwright");
        Assert.False(Directory.Exists(now), "the prefix already has a save");
        var old = new Host.FileStore(earlier, new Host.Log());
        old.SetInt("LevelNumber", 2);
        old.SetInt("CoinNumber", 42);

        var first = prefix.Game(["--headless", "--frames", "30"], TimeSpan.FromMinutes(2));
        Assert.True(first.Exit == 0, first.ToString());
        Assert.Single(first.Out.Split('\n'), l => l.Contains("moved the save folder from"));
        Assert.Contains("Level2", first.Out);
        Assert.False(Directory.Exists(earlier), "the earlier folder is still there");
        var save = new Host.FileStore(now, new Host.Log());
        Assert.Equal(2, save.GetInt("LevelNumber", 0));
        Assert.Equal(42, save.GetInt("CoinNumber", 0));

        var second = prefix.Game(["--headless", "--frames", "10"], TimeSpan.FromMinutes(2));
        Assert.True(second.Exit == 0 && !second.Out.Contains("save folder"), second.ToString());

        var bot = prefix.Game(["--autoplay", "--headless", "--levels", "1"], TimeSpan.FromMinutes(5));
        Assert.True(bot.Exit == 0 && bot.Out.Contains("win level=1"), bot.ToString());
    }

    /// <summary>
    /// The windowed program still prints its help, its version and its errors to whoever started it.
    /// Under Wine a program's standard handles are the Unix ones whatever its subsystem, so this
    /// proves that output sent to a pipe (redirected) still arrives and that the start-up's console
    /// attaching breaks nothing; it cannot prove that a real Windows console (cmd.exe, not
    /// redirected) gets the text, which takes the attaching to that console (WindowsConsole).
    /// </summary>
    [Fact]
    public void TheWindowedProgramStillPrintsItsHelpVersionAndErrors()
    {
        Ready();
        var help = prefix.Game(["--help"], TimeSpan.FromMinutes(2));
        Assert.True(help.Exit == 0, help.ToString());
        Assert.Contains("--size", help.Out);
        Assert.Contains("sized from the monitor", help.Out);
        var version = prefix.Game(["--version"], TimeSpan.FromMinutes(2));
        Assert.True(version.Exit == 0 && version.Out.StartsWith(ReleaseTests.Version(), StringComparison.Ordinal), version.ToString());
        var wrong = prefix.Game(["--size", "12"], TimeSpan.FromMinutes(2));
        Assert.Equal(2, wrong.Exit);
        Assert.Contains("error: --size must be WxH", wrong.Err);
    }

    [Fact]
    public void TheWindowsBuildDrawsItsWindowUnderWine()
    {
        Ready();
        Assert.SkipWhen(VirtualDisplay.Program == null, "no Xvfb: the window part cannot run here");
        using var display = VirtualDisplay.Start();
        var shot = Path.Combine(prefix.Root, "..", "window.png");
        var r = prefix.Game(["--frames", "90", "--screenshot", @"Z:" + Path.GetFullPath(shot).Replace('/', '\\'), "--no-save"], TimeSpan.FromMinutes(3), ("DISPLAY", display.Name));
        // Wine without a usable GL on this display: said plainly, and the headless test above still runs.
        Assert.SkipWhen(r.Exit == 2 && r.Err.Contains("cannot open a window"), $"Wine could not open a GL window here: {r.Err.Trim()}");
        Assert.True(r.Exit == 0 && File.Exists(shot), r.ToString());
        var img = PngImage.Read(shot);
        Assert.True(img.DistinctColours() > 200, $"the window frame under Wine is flat ({img.DistinctColours()} colours)");
    }
}

/// <summary>
/// install.sh and uninstall.sh with the odd but legal homes a player's system can have: quotes,
/// a '|', an '&amp;', a backslash, a '%' and a dollar in HOME; a line end in HOME; XDG_DATA_HOME
/// naming the folder the game installs into; a launcher and a desktop entry the player replaced;
/// an install made twice. Run on the scripts of the Linux archive when GEARWRIGHT_RELEASE_DIST
/// names it, else on tools/release's own (with a stand-in for the game), so they run anywhere.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class InstallerPathTests
{
    /// <summary>A folder that looks like the unpacked archive: the scripts, the desktop entry, an icon and a game that says what it was given.</summary>
    static string Stage(string dir)
    {
        string top;
        if (ReleaseTests.Dist != null) top = ReleaseTests.Unpack(ReleaseTests.Archive("linux-x64"), Path.Combine(dir, "unpacked"));
        else
        {
            top = Path.Combine(dir, "unpacked", "gearwright-stand-in");
            Directory.CreateDirectory(top);
            var template = Path.Combine(ReleaseTests.RepoRoot(), "tools", "release");
            foreach (var f in new[] { "install.sh", "uninstall.sh", "gearwright.desktop" }) File.Copy(Path.Combine(template, f), Path.Combine(top, f));
            File.WriteAllBytes(Path.Combine(top, "gearwright.png"), [0x89, (byte)'P', (byte)'N', (byte)'G']);
        }
        // The game itself is not what these tests are about: a stand-in prints what it was started with.
        var game = Path.Combine(top, "gearwright");
        File.WriteAllText(game, "#!/bin/sh\nprintf 'started %s\\n' \"$*\"\n");
        File.SetUnixFileMode(game, (UnixFileMode)0x1ED);
        return top;
    }

    static Run.Result Script(string top, string script, string home, string? dataHome = null) =>
        Run.Exe("sh", [Path.Combine(top, script)], TimeSpan.FromMinutes(1), Run.Env(("HOME", home), ("XDG_DATA_HOME", dataHome), ("PATH", "/usr/bin:/bin")));

    static HashSet<string> Snapshot(string root) =>
        Directory.Exists(root) ? Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(root, p)).ToHashSet() : [];

    /// <summary>The Exec line's program as a desktop reads it: the string's escapes undone, then the quoted argument's.</summary>
    static string ExecProgram(string entry)
    {
        var line = entry.Split('\n').Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < line.Length; i++) text.Append(line[i] == '\\' && i + 1 < line.Length ? line[++i] : line[i]);
        var s = text.ToString();
        Assert.True(s.StartsWith('"') && s.EndsWith('"'), $"the program is not quoted: {line}");
        var arg = new System.Text.StringBuilder();
        for (int i = 1; i < s.Length - 1; i++)
        {
            if (s[i] == '\\' && i + 1 < s.Length - 1) arg.Append(s[++i]);
            else if (s[i] == '%' && i + 1 < s.Length - 1 && s[i + 1] == '%') { arg.Append('%'); i++; }
            else arg.Append(s[i]);
        }
        return arg.ToString();
    }

    [Theory]
    [InlineData("home with space")]
    [InlineData("a|b&c")]
    [InlineData("it's \"odd\" $HOME `x` \\ 100%")]
    public void An_odd_home_installs_starts_and_uninstalls_back_to_what_it_was(string name)
    {
        using var dir = new WindowRun.TempDir();
        var top = Stage(dir.Path);
        var home = Path.Combine(dir.Path, name);
        Directory.CreateDirectory(home);
        var before = Snapshot(home);

        var install = Script(top, "install.sh", home);
        Assert.True(install.Exit == 0, install.ToString());
        string game = Path.Combine(home, ".local", "lib", "gearwright", "gearwright");
        string launcher = Path.Combine(home, ".local", "bin", "gearwright");
        string desktop = Path.Combine(home, ".local", "share", "applications", "gearwright.desktop");
        string icon = Path.Combine(home, ".local", "share", "icons", "hicolor", "256x256", "apps", "gearwright.png");
        var entry = File.ReadAllText(desktop);
        Assert.Equal(game, ExecProgram(entry));
        Assert.Contains($"Icon={icon.Replace("\\", "\\\\")}\n", entry);
        Assert.Contains("Name=Gearwright\n", entry); // the rest of the entry as the template has it
        var started = Run.Exe(launcher, ["--headless", "a b"], TimeSpan.FromMinutes(1));
        Assert.True(started.Exit == 0 && started.Out == "started --headless a b\n", started.ToString());
        // Installing again replaces the install; the folders the first one made are still taken away at the end.
        var again = Script(top, "install.sh", home);
        Assert.True(again.Exit == 0, again.ToString());

        // A save the game wrote stays; everything else the install made goes, folders included.
        var saveFolder = Path.Combine(home, ".local", "share", "gearwright");
        Directory.CreateDirectory(saveFolder);
        File.WriteAllText(Path.Combine(saveFolder, "save.txt"), "mine");
        var uninstall = Script(top, "uninstall.sh", home);
        Assert.True(uninstall.Exit == 0, uninstall.ToString());
        Assert.Equal("mine", File.ReadAllText(Path.Combine(saveFolder, "save.txt")));
        Assert.Contains("your save in", uninstall.Out);
        var left = Snapshot(home).Except(before).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal([".local", Path.Combine(".local", "share"), Path.Combine(".local", "share", "gearwright"), Path.Combine(".local", "share", "gearwright", "save.txt")], left);
    }

    [Fact]
    public void A_line_end_in_home_is_refused_before_anything_is_made_and_no_file_of_another_is_touched()
    {
        using var dir = new WindowRun.TempDir();
        var top = Stage(dir.Path);
        // With one path per line, this home's launcher would have read as two lines, the second naming this file.
        var victim = Path.Combine(dir.Path, "victim", ".local", "bin", "gearwright");
        Directory.CreateDirectory(Path.GetDirectoryName(victim)!);
        File.WriteAllText(victim, "the player's own program");
        var home = Path.Combine(dir.Path, "h\n" + Path.Combine(dir.Path, "victim"));
        Directory.CreateDirectory(home);

        var install = Script(top, "install.sh", home);
        Assert.True(install.Exit != 0, install.ToString());
        Assert.StartsWith("error: HOME holds a line end", Assert.Single(install.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Empty(Snapshot(home));
        var uninstall = Script(top, "uninstall.sh", home);
        Assert.True(uninstall.Exit == 0, uninstall.ToString());
        Assert.Equal("the player's own program", File.ReadAllText(victim));
    }

    /// <summary>XDG_DATA_HOME under HOME ("LINK": a link to ~/.local/lib, so only the real paths tell).</summary>
    [Theory]
    [InlineData(".local/lib")]
    [InlineData(".local/lib/gearwright/data")]
    [InlineData("LINK")]
    public void A_data_home_that_makes_the_game_folder_and_the_save_folder_overlap_is_refused(string dataHome)
    {
        using var dir = new WindowRun.TempDir();
        var top = Stage(dir.Path);
        var home = Path.Combine(dir.Path, "home");
        var data = Path.Combine(home, dataHome);
        if (dataHome == "LINK")
        {
            Directory.CreateDirectory(Path.Combine(home, ".local", "lib"));
            Directory.CreateSymbolicLink(data, Path.Combine(home, ".local", "lib"));
        }
        var save = Path.Combine(data, "gearwright", "save.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(save)!);
        File.WriteAllText(save, "level 41");
        var before = Snapshot(home);

        var install = Script(top, "install.sh", home, data);
        Assert.True(install.Exit != 0, install.ToString());
        Assert.Contains("would be one", Assert.Single(install.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal(before, Snapshot(home));
        Assert.Equal("level 41", File.ReadAllText(save));
    }

    [Fact]
    public void What_the_player_replaced_or_changed_after_the_install_is_kept_by_the_uninstall()
    {
        using var dir = new WindowRun.TempDir();
        var top = Stage(dir.Path);
        var home = Path.Combine(dir.Path, "home");
        Directory.CreateDirectory(home);
        Assert.Equal(0, Script(top, "install.sh", home).Exit);
        string launcher = Path.Combine(home, ".local", "bin", "gearwright");
        string desktop = Path.Combine(home, ".local", "share", "applications", "gearwright.desktop");
        string icon = Path.Combine(home, ".local", "share", "icons", "hicolor", "256x256", "apps", "gearwright.png");
        File.Delete(launcher);
        File.WriteAllText(launcher, "#!/bin/sh\necho the player's own gearwright\n");
        File.AppendAllText(desktop, "X-Mine=1\n");

        var uninstall = Script(top, "uninstall.sh", home);
        Assert.True(uninstall.Exit == 0, uninstall.ToString());
        Assert.Contains("the player's own", File.ReadAllText(launcher));
        Assert.EndsWith("X-Mine=1\n", File.ReadAllText(desktop));
        Assert.False(File.Exists(icon), "the icon the install made is left");
        Assert.Contains($"kept {launcher}", uninstall.Err);
        Assert.Contains($"kept {desktop}", uninstall.Err);
        Assert.False(Directory.Exists(Path.Combine(home, ".local", "lib", "gearwright")));
        // And a new install will not take them over either.
        var install = Script(top, "install.sh", home);
        Assert.True(install.Exit != 0 && install.Err.Contains("is not what this installer made", StringComparison.Ordinal), install.ToString());
    }
}

/// <summary>Runs a program with a changed environment and a time limit.</summary>
internal static class Run
{
    public record Result(int Exit, string Out, string Err)
    {
        public override string ToString() => $"exit {Exit}\nstdout:\n{Out}\nstderr:\n{Err}";
    }

    /// <summary>Changes to the environment: a null value removes the variable.</summary>
    public static Dictionary<string, string?> Env(params (string name, string? value)[] vars) => Env(new Dictionary<string, string?>(), vars);

    public static Dictionary<string, string?> Env(Dictionary<string, string?> start, params (string name, string? value)[] vars)
    {
        var d = new Dictionary<string, string?>(start);
        foreach (var (n, v) in vars) d[n] = v;
        return d;
    }

    public static Result Exe(string exe, string[] args, TimeSpan timeout, Dictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Path.GetTempPath() };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (n, v) in env ?? new())
        {
            if (v == null) psi.Environment.Remove(n);
            else psi.Environment[n] = v;
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"'{exe} {string.Join(' ', args)}' did not finish in {timeout.TotalSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
