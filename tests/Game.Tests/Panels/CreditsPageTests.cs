using System.Text.RegularExpressions;
using App;
using Host;

namespace Game.Tests.Panels;

/// <summary>
/// The credits and licences page: what it says agrees with the licence files the release ships
/// (every file credited, every holder as the file names them, every version the one the build
/// ships), and the page is reached from the pause page and scrolls by the wheel, the keys and a
/// pad without running past its ends.
/// </summary>
public sealed class CreditsPageTests
{
    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Game.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository's root (Game.slnx) is not above the tests");
    }

    static string Packages() => Environment.GetEnvironmentVariable("NUGET_PACKAGES")
        ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");

    static string Version(string package)
    {
        var props = File.ReadAllText(Path.Combine(RepoRoot(), "Directory.Packages.props"));
        return Regex.Match(props, $@"<PackageVersion Include=""{Regex.Escape(package)}"" Version=""([^""]+)""").Groups[1].Value;
    }

    static string Runtime() =>
        Regex.Match(File.ReadAllText(Path.Combine(RepoRoot(), "src", "App", "Properties", "PublishProfiles", "release.pubxml")),
            "<RuntimeFrameworkVersion>([^<]+)<").Groups[1].Value;

    /// <summary>Where the release takes each file of LICENSES from (tools/release.sh): our own folder, or the packages.</summary>
    static string LicenceFile(string name) => name switch
    {
        "Jitter2.txt" => Path.Combine(Packages(), "jitter2", Version("Jitter2"), "LICENSE"),
        "Jitter2-THIRD-PARTY-NOTICES.txt" => Path.Combine(Packages(), "jitter2", Version("Jitter2"), "THIRD-PARTY-NOTICES.txt"),
        "dotnet.txt" => Path.Combine(Packages(), "microsoft.netcore.app.runtime.linux-x64", Runtime(), "LICENSE.TXT"),
        "dotnet-THIRD-PARTY-NOTICES.txt" => Path.Combine(Packages(), "microsoft.netcore.app.runtime.linux-x64", Runtime(), "THIRD-PARTY-NOTICES.TXT"),
        _ => Path.Combine(RepoRoot(), "tools", "release", "licenses", name),
    };

    static string Flat(string text) => Regex.Replace(text, @"\s+", " ");

    [Fact]
    public void Every_licence_the_release_ships_is_credited_with_its_holders_as_its_file_names_them()
    {
        var credited = CreditsText.Parts.SelectMany(p => p.Files).ToHashSet();
        var ours = Directory.GetFiles(Path.Combine(RepoRoot(), "tools", "release", "licenses"), "*.txt").Select(Path.GetFileName);
        foreach (var file in ours.Concat(["Jitter2.txt", "Jitter2-THIRD-PARTY-NOTICES.txt", "dotnet.txt", "dotnet-THIRD-PARTY-NOTICES.txt"]))
            Assert.True(credited.Contains(file!), $"LICENSES/{file} is shipped but the credits page does not name it");
        foreach (var part in CreditsText.Parts)
        {
            var path = LicenceFile(part.Files[0]);
            Assert.SkipUnless(File.Exists(path), $"{path} is not here (the package cache holds it once the release has been restored)");
            var text = Flat(File.ReadAllText(path));
            foreach (var holder in part.Holders)
                Assert.True(text.Contains(Flat(holder), StringComparison.Ordinal), $"{part.Name}: '{holder}' is not in {part.Files[0]}");
        }
    }

    public static TheoryData<string, string> Versions => new()
    {
        { "Raylib-cs", Version("Raylib-cs") },
        { "Jitter2", Version("Jitter2") },
        { "System.CommandLine", Version("System.CommandLine") },
        { "System.IO.Hashing", Version("System.IO.Hashing") },
        { ".NET runtime", Runtime() },
    };

    [Theory]
    [MemberData(nameof(Versions))]
    public void Each_part_is_credited_at_the_version_the_build_ships(string part, string version)
    {
        Assert.False(string.IsNullOrEmpty(version));
        Assert.Contains(CreditsText.Parts, p => p.Name == $"{part} {version}");
    }

    [Fact]
    public void The_page_opens_with_the_games_name_and_version_and_every_line_fits_the_page()
    {
        var lines = CreditsText.Lines("Gearwright", "1.2.3");
        Assert.Equal(new CreditLine("Gearwright 1.2.3", CreditLook.Title), lines[0]);
        Assert.All(lines, l => Assert.True(l.Text.Length <= CreditsText.LineLength || !l.Text.Contains(' '), $"'{l.Text}' is longer than a line"));
        foreach (var part in CreditsText.Parts)
        {
            Assert.Contains(new CreditLine(part.Name, CreditLook.Name), lines);
            // Its licence and holders are all there, whatever the breaks.
            var all = string.Join(' ', lines.Select(l => l.Text));
            Assert.Contains(part.Licence, all);
            foreach (var h in part.Holders) Assert.Contains(h, all);
        }
        Assert.True(lines.Length > HostControls.CreditsShown, "the page no longer needs scrolling: the test below proves nothing");
    }

    [Fact]
    public void The_page_is_reached_from_the_pause_page_and_scrolls_by_wheel_keys_and_pad_within_its_ends()
    {
        var g = new GameHarness();
        var c = g.Host.Controls;
        int last = c.Credits.Count - HostControls.CreditsShown;
        g.Host.Input.KeyTap(Key.Escape);
        g.Frames(3);
        // The credits' link, by a click.
        Taps.At(g.Host, MenuLayout.CreditsLink(g.Scene.Screen).Center);
        Assert.Equal(MenuPage.Credits, c.Page);
        Assert.Equal(0, c.CreditsTop);

        g.Host.Input.Wheel(-1f);                // a notch towards the player: three lines on
        g.Frames(2);
        Assert.Equal(3, c.CreditsTop);
        g.Host.Input.KeyTap(Key.Down);
        g.Frames(3);
        Assert.Equal(4, c.CreditsTop);
        g.Host.Input.PadTap(PadButtons.Down);
        g.Frames(3);
        Assert.Equal(5, c.CreditsTop);
        g.Host.Input.KeyTap(Key.Up);
        g.Frames(3);
        Assert.Equal(4, c.CreditsTop);
        for (int i = 0; i < 40; i++) g.Host.Input.Wheel(-0.5f);   // a touchpad's halves add up, and stop at the end
        g.Frames(45);
        Assert.Equal(last, c.CreditsTop);
        g.Host.Input.Wheel(30f);
        g.Frames(2);
        Assert.Equal(0, c.CreditsTop);

        // Back: Escape, and the focus waits on the link it came from.
        g.Host.Input.KeyTap(Key.Escape);
        g.Frames(3);
        Assert.Equal(MenuPage.Pause, c.Page);
        Assert.Equal(PauseButton.Credits, c.Focus);
        // By keys too: Enter on it opens it, the Back button's click closes it.
        g.Host.Input.KeyTap(Key.Enter);
        g.Frames(3);
        Assert.Equal(MenuPage.Credits, c.Page);
        Taps.At(g.Host, MenuLayout.CreditsBack(g.Scene.Screen).Center);
        Assert.Equal(MenuPage.Pause, c.Page);
    }
}
