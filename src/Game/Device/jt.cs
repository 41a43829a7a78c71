using Host;

/// <summary>
/// Developer screenshot key: P freezes the game (time scale 0, never set back) and saves a PNG into
/// one folder per screen size beside the data folder, logging the file, the folder and the running
/// count for that size. Each file is named after a fresh random identifier of the runtime's own
/// (not the game's seeded numbers, which give every run the same names), so no shot ever replaces
/// another; the count is the pictures in the folder with this one.
/// </summary>
#pragma warning disable CS8981 // the game's own name for this tool
public sealed class jt : Script
#pragma warning restore CS8981
{
    const string DataFolderSuffix = "/Assets";

    protected override void OnUpdate()
    {
        if (!Input.KeyPressed(Key.P)) return;
        // Apart, so the capture callback's closure is made only for a shot, not every frame.
        Shoot();
    }

    void Shoot()
    {
        Time.TimeScale = 0f;

        var scene = Scene;
        string size = scene.Screen.Width.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x"
            + scene.Screen.Height.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string folder = ShotFolder(scene.Device.DataPath, scene.Device.ProductName, size);

        string fileName;
        int count;
        try
        {
            Directory.CreateDirectory(folder);
            do fileName = size + "_" + Guid.NewGuid().ToString("D") + ".png";
            while (File.Exists(folder + "/" + fileName));
            count = Directory.GetFiles(folder, "*.png").Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn("screenshot skipped: cannot use folder " + folder + ": " + e.Message);
            return;
        }

        string path = folder + "/" + fileName;
        var capture = scene.Device.Capture;
        if (capture == null) Log.Warn("screenshot not written: no screen capture on this host: " + path);
        else capture.Capture(path, error =>
        {
            if (error != null) Log.Warn("screenshot not written: " + path + ": " + error);
        });
        Log.Info("***截图成功:" + fileName + "  |***存放路径" + folder + "  |***该尺寸数量"
            + (count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The folder for shots of one screen size: a trailing "/Assets" of the data path becomes
    /// "/&lt;product&gt;_Screenshot/&lt;size&gt;" (an "Assets" elsewhere in the path is left alone); a data
    /// path without it is used as it is (the desktop's data path always ends in "Assets").
    /// </summary>
    internal static string ShotFolder(string dataPath, string productName, string size)
    {
        string path = dataPath.TrimEnd('/', '\\');
        string shots = "/" + productName + "_Screenshot/" + size;
        if (path.EndsWith(DataFolderSuffix, StringComparison.Ordinal) || path.EndsWith("\\Assets", StringComparison.Ordinal))
            return path[..^DataFolderSuffix.Length] + shots;
        return dataPath;
    }
}
