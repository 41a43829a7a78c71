using System.Diagnostics;
using System.Globalization;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;

namespace Bench;

/// <summary>
/// The two builds every figure is measured on, each named in its rows:
///   jit       the Release configuration's framework-dependent output, started as <c>dotnet Bench.dll</c>
///             and <c>dotnet gearwright.dll</c>: every method compiled at run time (what <c>dotnet run</c> gives)
///   release   the release build: self-contained, ReadyToRun, on the runtime the release pins, published with
///             the release's own profile (src/App/Properties/PublishProfiles/release.pubxml), the game as
///             tools/release.sh publishes it and the bench beside it the same way, so the game's code the
///             bench times in its own process is the code a player runs
/// The release build is published into bench/bin/publish-linux-x64/ when asked for (a few seconds once
/// built). A bench started in one build runs its children in the builds asked for, never through
/// <c>Environment.ProcessPath</c> plus a dll (under <c>dotnet run</c> that path is the bench's own launcher).
/// </summary>
internal sealed record Build(string Key, string Name, string[] Bench, string[] Game)
{
    public const string Jit = "jit", Release = "release";

    /// <summary>This bench, in this build, with <paramref name="args"/>.</summary>
    public ProcessStartInfo BenchChild(params string[] args) => Start(Bench, args);

    /// <summary>The game's own executable of this build, with <paramref name="args"/>.</summary>
    public ProcessStartInfo GameChild(params string[] args) => Start(Game, args);

    static ProcessStartInfo Start(string[] command, string[] args)
    {
        var psi = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        for (int i = 1; i < command.Length; i++) psi.ArgumentList.Add(command[i]);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    // ---------------------------------------------------------------- this process

    /// <summary>Whether the game's code in this process was compiled ahead (ReadyToRun).</summary>
    public static bool ThisIsReadyToRun => IsReadyToRun(typeof(App.AutoplayBot).Assembly.Location);

    /// <summary>Whether this process runs on a runtime of its own folder (self-contained) rather than the installed one.</summary>
    public static bool ThisIsSelfContained
    {
        get
        {
            string runtime = Path.GetDirectoryName(typeof(object).Assembly.Location) ?? "";
            return Path.GetFullPath(runtime).TrimEnd('/') == Path.GetFullPath(AppContext.BaseDirectory).TrimEnd('/');
        }
    }

    static bool ThisIsOptimised =>
        typeof(Build).Assembly.GetCustomAttributes(typeof(DebuggableAttribute), false) is not [DebuggableAttribute { IsJITOptimizerDisabled: true }];

    /// <summary>The key of the build this process is (<see cref="Jit"/> or <see cref="Release"/>).</summary>
    public static string ThisKey => ThisIsReadyToRun && ThisIsSelfContained ? Release : Jit;

    /// <summary>One line that says exactly which build this process is, for the head of every table.</summary>
    public static string DescribeThis()
    {
        string code = ThisIsReadyToRun ? "ReadyToRun code" : "compiled at run time (JIT)";
        string runtime = ThisIsSelfContained ? $"self-contained runtime {Environment.Version}" : $"the installed runtime {Environment.Version} (framework-dependent)";
        string config = ThisIsOptimised ? "Release configuration" : "Debug configuration (unoptimised: not for figures)";
        string name = ThisKey == Release ? "release build" : "JIT build";
        return $"{name}: {code}, {runtime}, {config}; tiered PGO {Knob("System.Runtime.TieredPGO")}, call-counting delay {Knob("System.Runtime.TieredCompilation.CallCountingDelayMs")} ms";
    }

    static string Knob(string name) => AppContext.GetData(name)?.ToString() ?? "default";

    static bool IsReadyToRun(string path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return false;
        using var pe = new PEReader(File.OpenRead(path));
        return pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
    }

    // ---------------------------------------------------------------- the builds

    /// <summary>
    /// The builds named in <paramref name="list"/> ("jit", "release", or both split by a comma), the
    /// release build published first if need be; null (after one line on standard error) when one
    /// cannot be had. <paramref name="gameRelease"/>: an unpacked release's <c>gearwright</c> to run
    /// as the release game instead of a publish of this tree.
    /// </summary>
    public static List<Build>? Get(string list, string? gameRelease = null)
    {
        var builds = new List<Build>();
        foreach (var key in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var b = key switch
            {
                Jit => JitBuild(),
                Release => ReleaseBuild(gameRelease),
                _ => Refuse($"unknown build '{key}' (jit or release)"),
            };
            if (b == null) return null;
            builds.Add(b);
        }
        if (builds.Count == 0) { Refuse("no build named (jit, release or jit,release)"); return null; }
        return builds;
    }

    static Build? Refuse(string why)
    {
        Console.Error.WriteLine($"error: {why}");
        return null;
    }

    static Build? JitBuild()
    {
        // This process's own folder when it is framework-dependent; else the Release configuration's.
        string dir = ThisKey == Jit && !ThisIsReadyToRun ? AppContext.BaseDirectory : Path.Combine(RepoRoot(), "bench", "bin", "Release", "net10.0");
        string bench = Path.Combine(dir, "Bench.dll"), game = Path.Combine(dir, "gearwright.dll");
        if (!File.Exists(bench) || !File.Exists(game)) return Refuse($"the JIT build is not in {dir}: dotnet build -c Release bench");
        string config = dir.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Debug" : "Release";
        return new Build(Jit, $"JIT build (dotnet Bench.dll / dotnet gearwright.dll, {config} configuration, framework-dependent)", ["dotnet", bench], ["dotnet", game]);
    }

    static Build? ReleaseBuild(string? gameRelease)
    {
        string runtime = PinnedRuntime();
        if (ThisKey == Release && gameRelease == null)
        {
            // This process is the release build: its game beside it.
            string here = AppContext.BaseDirectory;
            string besideGame = Path.Combine(here, "..", "game", "gearwright");
            if (File.Exists(besideGame))
                return new Build(Release, ReleaseName(runtime), [Path.Combine(here, "Bench")], [Path.GetFullPath(besideGame)]);
        }
        string root = RepoRoot();
        string dir = Path.Combine(root, "bench", "bin", "publish-linux-x64");
        string profile = Path.Combine(root, "src", "App", "Properties", "PublishProfiles", "release.pubxml");
        if (!Publish(Path.Combine(root, "bench", "Bench.csproj"), ["-p:PublishProfileFullPath=" + profile], Path.Combine(dir, "bench"))) return null;
        string game;
        if (gameRelease != null)
        {
            if (!File.Exists(gameRelease)) return Refuse($"no release build at {gameRelease}");
            game = gameRelease;
        }
        else
        {
            if (!Publish(Path.Combine(root, "src", "App", "App.csproj"), ["-p:PublishProfile=release"], Path.Combine(dir, "game"))) return null;
            game = Path.Combine(dir, "game", "gearwright");
        }
        return new Build(Release, ReleaseName(runtime), [Path.Combine(dir, "bench", "Bench")], [game]);
    }

    static string ReleaseName(string runtime) => $"release build (ReadyToRun, self-contained, runtime {runtime}, the release's publish profile)";

    static bool Publish(string project, string[] extra, string output)
    {
        var clock = Stopwatch.StartNew();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["publish", project, "-r", "linux-x64", .. extra, "-o", output, "-v", "q", "-nologo"]) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output1 = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            Console.Error.WriteLine($"error: publishing {Path.GetFileName(project)} for the release build failed (exit {p.ExitCode}):");
            Console.Error.WriteLine(output1 + err.Result);
            return false;
        }
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"release build: {Path.GetFileName(project)} published to {output} ({clock.Elapsed.TotalSeconds:F0} s)"));
        return true;
    }

    /// <summary>The runtime version the release's publish profile pins.</summary>
    static string PinnedRuntime()
    {
        try
        {
            string profile = Path.Combine(RepoRoot(), "src", "App", "Properties", "PublishProfiles", "release.pubxml");
            var m = Regex.Match(File.ReadAllText(profile), "<RuntimeFrameworkVersion>([^<]+)</RuntimeFrameworkVersion>");
            return m.Success ? m.Groups[1].Value : "as the SDK chooses";
        }
        catch (IOException) { return "as the SDK chooses"; }
    }

    /// <summary>The repository this bench belongs to (the folder above it that holds Game.slnx).</summary>
    public static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Game.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository (Game.slnx) is not above the bench");
    }
}
