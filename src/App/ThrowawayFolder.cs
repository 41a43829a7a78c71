namespace App;

/// <summary>
/// A save folder of its own for a run that must never touch the player's save (the bot, a replay):
/// made in the temporary folder under a fresh name, removed with everything in it when disposed.
/// </summary>
sealed class ThrowawayFolder : IDisposable
{
    public string Path { get; }

    public ThrowawayFolder(string kind)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"gearwright-{kind}-{Guid.NewGuid():N}");
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (DirectoryNotFoundException) { }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
