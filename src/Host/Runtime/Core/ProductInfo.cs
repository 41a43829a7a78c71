namespace Host;

/// <summary>
/// What the host needs to know of the product it runs: the name a player sees (the window's title,
/// the screenshot folder's prefix) and the name of its data folder. The app gives it.
/// </summary>
public sealed record ProductInfo
{
    public string DisplayName { get; }
    public string FolderName { get; }

    public ProductInfo(string displayName, string folderName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(displayName);
        ArgumentException.ThrowIfNullOrEmpty(folderName);
        if (folderName != Path.GetFileName(folderName) || folderName == "." || folderName == "..")
            throw new ArgumentException("The data folder's name must be a plain folder name.", nameof(folderName));
        DisplayName = displayName;
        FolderName = folderName;
    }
}
