namespace Host;

/// <summary>Where the save folder lives when the command line does not say.</summary>
public static class StoreLocation
{
    /// <summary><c>$XDG_DATA_HOME/&lt;product&gt;</c> when that variable is an absolute path, else <c>~/.local/share/&lt;product&gt;</c>.</summary>
    public static string DefaultFolder(ProductInfo product) =>
        DefaultFolder(product.FolderName, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify));

    internal static string DefaultFolder(string product, Func<string, string?> env, string home)
    {
        ArgumentException.ThrowIfNullOrEmpty(product);
        if (product != Path.GetFileName(product) || product == "." || product == "..")
            throw new ArgumentException("The product name must be a plain folder name.", nameof(product));
        // A relative data home is to be ignored, as if unset.
        var dataHome = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(dataHome) && Path.IsPathFullyQualified(dataHome))
            return Path.Combine(dataHome, product);
        if (string.IsNullOrEmpty(home)) home = env("HOME") ?? "";
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", product);
    }
}
