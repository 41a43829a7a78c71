/*
 * Checks the screenshot tool: pressing P stops the game's clock, makes a folder named after the
 * screen size and logs a line with the picture's name, folder and count. Stage sets the data path
 * and adds the tool, PressP drives it by key, and ShotLines picks its reports out of the log.
 * Failures to make the folder or write the picture must end as warnings, not as errors or crashes.
 */
using Content;
using Host;

namespace Game.Tests.Panels;

public sealed class EffectsScreenshotTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own folder, so counts of pictures start from
    /// nothing.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "gearwright-shots-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that wrote nothing has no folder to delete; the resulting
        // DirectoryNotFoundException is an IOException and is swallowed here.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    EffectsStage Stage(string dataPath, int width = 750, int height = 1334)
    {
        var s = new EffectsStage(width, height);
        s.Scene.Device.DataPath = dataPath;
        EffectsContent.AddScreenshotTool(s.Canvas);
        s.Frames(1);
        return s;
    }

    static void PressP(EffectsStage s)
    {
        s.Host.Input.KeyTap(Key.P);
        // The tap takes effect only as frames run, so callers can look at the log and the disk
        // after these.
        s.Frames(3);
    }

    static List<string> ShotLines(EffectsStage s) =>
        s.Scene.Log.Lines().Select(l => l.Text).Where(t => t.StartsWith("***截图成功:", StringComparison.Ordinal)).ToList();

    [Fact]
    public void ShotsOfOneSizeShareAFolderAndCountUpAndANewSizeStartsANewFolder()
    {
        var s = Stage(root + "/save/Assets");
        string folder = root + "/save/Gearwright_Screenshot/750x1334";
        PressP(s);
        Assert.Equal(0f, s.Scene.Clock.TimeScale);
        PressP(s); // still taken with time frozen

        var files = Directory.GetFiles(folder).Select(Path.GetFileName).ToList();
        Assert.Equal(2, files.Count);
        Assert.All(files, f => Assert.Matches("^750x1334_[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}\\.png$", f!));
        var lines = ShotLines(s);
        Assert.Equal(2, lines.Count);
        for (int i = 0; i < 2; i++)
        {
            // Cuts the file name out of the line, from the end of the prefix to the first
            // separator. Directory listings have no promised order, so the name is looked up among
            // the files rather than matched by index.
            string name = lines[i]["***截图成功:".Length..lines[i].IndexOf("  |", StringComparison.Ordinal)];
            Assert.Contains(name, files);
            Assert.Equal("***截图成功:" + name + "  |***存放路径" + folder + "  |***该尺寸数量" + (i + 1), lines[i]);
        }

        // Turning the screen changes the size text to 1334x750, which gives a second folder whose
        // count starts at 1 again.
        s.Scene.Screen.Width = 1334;
        s.Scene.Screen.Height = 750;
        PressP(s);
        string turned = root + "/save/Gearwright_Screenshot/1334x750";
        Assert.Single(Directory.GetFiles(turned));
        Assert.EndsWith("  |***存放路径" + turned + "  |***该尺寸数量1", ShotLines(s)[^1]);
        Assert.Equal(0, s.Scene.Log.WarningCount + s.Scene.Log.ErrorCount);
    }

    /// <summary>
    /// Only a last segment that is exactly "Assets", with or without a slash after it, gives way to
    /// the screenshot folder; earlier "Assets" segments and "AssetsStore" stay. A path without that
    /// ending comes back unchanged, with no size folder added.
    /// </summary>
    [Theory]
    [InlineData("/data/Assets", "/data/Gearwright_Screenshot/750x1334")]
    [InlineData("/data/Assets/", "/data/Gearwright_Screenshot/750x1334")]
    [InlineData("/Assets/game/Assets", "/Assets/game/Gearwright_Screenshot/750x1334")]
    [InlineData("/home/AssetsStore/Assets", "/home/AssetsStore/Gearwright_Screenshot/750x1334")]
    [InlineData("/data/save", "/data/save")]
    public void OnlyATrailingAssetsFolderIsReplaced(string dataPath, string folder) =>
        Assert.Equal(folder, jt.ShotFolder(dataPath, "Gearwright", "750x1334"));

    [Fact]
    public void AFolderThatCannotBeMadeIsReportedWithoutACrash()
    {
        Directory.CreateDirectory(root);
        string file = Path.Combine(root, "not-a-folder");
        File.WriteAllText(file, "x");
        // The data path runs through a plain file, so no directory can be created below it. The
        // clock still stops, but no report line appears, only one warning that names the path.
        var s = Stage(file + "/Assets");
        PressP(s);
        Assert.Equal(0f, s.Scene.Clock.TimeScale);
        Assert.Empty(ShotLines(s));
        Assert.Equal(1, s.Scene.Log.WarningCount);
        Assert.Contains(s.Scene.Log.Lines(), l => l.Severity == Severity.Warning && l.Text.Contains(file, StringComparison.Ordinal));
        Assert.Equal(0, s.Scene.Log.ErrorCount);
    }

    sealed class FailingCapture : IScreenCapture
    {
        /// <summary>
        /// A non-null string passed to done is the failure reason; null would mean the picture was
        /// written.
        /// </summary>
        public void Capture(string path, Action<string?>? done = null) => done?.Invoke("disk full");
    }

    [Fact]
    public void AFailedCaptureAddsItsOwnLine()
    {
        var s = Stage(root + "/Assets");
        s.Scene.Device.Capture = new FailingCapture();
        PressP(s);
        Assert.Single(ShotLines(s)); // the report stays as it is
        Assert.Contains(s.Scene.Log.Lines(), l => l.Severity == Severity.Warning && l.Text.Contains("not written", StringComparison.Ordinal) && l.Text.Contains("disk full", StringComparison.Ordinal));
    }
}
