using System.Reflection;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Game.Tests.Architecture;

/// <summary>
/// The layers stay apart: the engine (src/Host) names nothing of this game, and nothing above the
/// engine can name a type of its physics or window library.
/// </summary>
public sealed class LayeringTests
{
    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Game.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the solution folder is not above the tests' output");
    }

    /// <summary>Everything built above the engine: the game, its content, the app and the four small libraries.</summary>
    static readonly Assembly[] AboveTheEngine =
    [
        typeof(LevelController).Assembly,
        typeof(Content.MainScene).Assembly,
        typeof(App.GameSession).Assembly,
        typeof(Qor.UIManager).Assembly,
        typeof(VexTween.VexTweenDriverBase).Assembly,
        typeof(Korv.CoinTween.CoinTween).Assembly,
        typeof(Vibration.VibratorManager).Assembly,
    ];

    static IEnumerable<(string File, string Text)> EngineSources()
    {
        var host = Path.Combine(RepoRoot(), "src", "Host");
        foreach (var f in Directory.EnumerateFiles(host, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(host, f);
            if (rel.Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj")) continue;
            yield return (Path.Combine("src", "Host", rel), File.ReadAllText(f));
        }
    }

    static string Hits(IEnumerable<(string File, string Text)> files, Regex word) =>
        string.Join("\n", files.SelectMany(f => f.Text.Split('\n').Select((line, i) => (f.File, Line: i + 1, Text: line)))
            .Where(l => word.IsMatch(l.Text))
            .Select(l => $"{l.File}:{l.Line}: {word.Match(l.Text).Value} in \"{l.Text.Trim()}\""));

    [Fact]
    public void No_engine_file_names_a_class_of_the_game_its_content_app_or_libraries()
    {
        // Top-level types and the nested ones others can see (a private helper enum is nobody's word).
        var names = AboveTheEngine.SelectMany(a => a.GetTypes())
            .Where(t => !t.Name.Contains('<') && !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
            .Where(t => !t.IsNested || t.IsNestedPublic)
            .Select(t => t.Name.Split('`')[0])
            // The namespaces of the small libraries are their own words too.
            .Concat(["Qor", "VexTween", "Korv"])
            .Distinct().ToArray();
        Assert.Contains("ItemImgManager", names);
        Assert.Contains("SoundCue", names);
        var word = new Regex($@"\b({string.Join("|", names.Select(Regex.Escape))})\b");
        var sources = EngineSources().ToArray();
        Assert.NotEmpty(sources);
        Assert.True(Hits(sources, word) is var hits && hits.Length == 0, "engine files name game classes:\n" + hits);
    }

    /// <summary>
    /// The game's own words, matched as whole words in any case, comments included: its product name,
    /// its keys in the save store, the sound cues whose names are its own coinage (CellPick,
    /// KnifeBreak, ...), every item picture and the props and figures of its levels. The axe's picture is named "ax", which is also the
    /// x axis in the engine's maths, so the word checked is "axe".
    /// </summary>
    static string[] GameWords() =>
    [
        App.GameSession.Product.DisplayName, App.GameSession.Product.FolderName,
        .. App.GameSession.SaveRanges.Keys, "VibratorEnable",
        .. SoundCue.All.Select(c => c.Name).Where(n => !IsPlainWord(n)),
        .. MusicCue.All.Select(c => c.Name).Where(n => !IsPlainWord(n)),
        .. Content.ItemArt.Names.Where(n => n.Length > 2), "axe",
        "hero", "enemy", "enemies", "knife", "knives", "stone", "fireball", "forest", "river",
        "coin", "coins", "gear", "board", "waypoint", "joystick", "battle",
    ];

    /// <summary>A cue named by one plain English word (Win, Fail, Fall, Submit): engine code says "fail" and submits meshes.</summary>
    static bool IsPlainWord(string cue) => cue.Skip(1).All(char.IsLower);

    /// <summary>Whole game words in any case, and the plain-word cues where code would name the cue: as a quoted name or a member (<c>"Fall"</c>, <c>.Fall</c>).</summary>
    static Regex GameWordPattern()
    {
        var words = GameWords().Distinct(StringComparer.OrdinalIgnoreCase).Select(Regex.Escape);
        var plainCues = SoundCue.All.Select(c => c.Name).Where(IsPlainWord).Select(Regex.Escape).ToArray();
        Assert.NotEmpty(plainCues);
        return new Regex($@"(?i:\b({string.Join("|", words)})\b)|""({string.Join("|", plainCues)})""|\.({string.Join("|", plainCues)})\b");
    }

    [Fact]
    public void No_engine_file_names_a_cue_an_item_a_prop_or_the_product_of_the_game()
    {
        var words = GameWords();
        Assert.Contains("KnifeBreak", words);
        Assert.Contains("Refrigerator", words);
        var hits = Hits(EngineSources(), GameWordPattern());
        Assert.True(hits.Length == 0, "engine files use the game's words:\n" + hits);
    }

    [Theory]
    [InlineData("// the knife pieces fly up", true)]
    [InlineData("Title = \"Gearwright\";", true)]
    [InlineData("/// LevelNumber=7", true)]
    [InlineData("sound.Play(SoundCue.Fall);", true)]
    [InlineData("bank.Add(new(\"Win\"), recipe);", true)]
    [InlineData("var pick = Cue(\"cellpick\");", true)]
    [InlineData("float ax = 1; // axes and axis", false)]
    [InlineData("// writes fail; bodies fall; the fall-off; Submit(mesh)", false)]
    public void The_scan_tells_a_game_word_from_an_engine_word(string line, bool found)
    {
        Assert.Equal(found, Hits([("x.cs", line)], GameWordPattern()).Length > 0);
    }

    [Fact]
    public void Nothing_above_the_engine_references_the_physics_or_window_library()
    {
        foreach (var a in AboveTheEngine)
        {
            var refs = a.GetReferencedAssemblies().Select(r => r.Name).ToArray();
            Assert.DoesNotContain("Jitter2", refs);
            Assert.DoesNotContain("Raylib-cs", refs);
        }
        // Only the engine refers to them at all.
        Assert.Contains("Jitter2", typeof(Host.Scene).Assembly.GetReferencedAssemblies().Select(r => r.Name));
        Assert.Contains("Raylib-cs", typeof(Host.Desktop.DesktopHost).Assembly.GetReferencedAssemblies().Select(r => r.Name));
    }

    [Fact]
    public void The_engine_keeps_its_libraries_out_of_the_compile_of_the_projects_above_it()
    {
        // With compile assets private, a Jitter or Raylib type named in the game, content or app does
        // not build at all, while the libraries (and the native one) still reach the app's output.
        var root = RepoRoot();
        foreach (var project in new[] { "src/Host/Runtime/Host.Runtime.csproj", "src/Host/Desktop/Host.Desktop.csproj" })
        {
            var refs = XDocument.Load(Path.Combine(root, project)).Descendants("PackageReference").ToArray();
            Assert.NotEmpty(refs);
            foreach (var r in refs)
                Assert.True((r.Attribute("PrivateAssets")?.Value ?? "").Split(';').Contains("compile", StringComparer.OrdinalIgnoreCase),
                    $"{project}: {r.Attribute("Include")?.Value} reaches the compile of the projects above the engine");
        }
        var output = AppContext.BaseDirectory;
        Assert.True(File.Exists(Path.Combine(output, "Jitter2.dll")));
        Assert.True(File.Exists(Path.Combine(output, "Raylib-cs.dll")));
        Assert.True(File.Exists(Path.Combine(output, "runtimes", "linux-x64", "native", "libraylib.so")));
    }
}
