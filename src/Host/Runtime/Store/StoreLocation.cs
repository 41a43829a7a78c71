namespace Host;

/// <summary>The desktop systems whose folder conventions the store follows.</summary>
public enum StoreOs { Linux, Windows, MacOS }

/// <summary>
/// The names of the save folder: <see cref="Lower"/> where folder names are lower case by custom
/// (Linux's data home), <see cref="Titled"/> where they are written like the product's name
/// (Windows' roaming application data, macOS's Application Support).
/// </summary>
public readonly record struct SaveFolderNames(string Lower, string Titled);

/// <summary>
/// Where the save folder lives when the command line does not say, by each OS's own convention:
/// <c>$XDG_DATA_HOME/&lt;lower&gt;</c> (else <c>~/.local/share/&lt;lower&gt;</c>) on Linux,
/// <c>%APPDATA%\&lt;Titled&gt;</c> on Windows, <c>~/Library/Application Support/&lt;Titled&gt;</c> on macOS.
/// Earlier builds used the Linux rule everywhere; <see cref="EarlierFolder(SaveFolderNames)"/> names that place so
/// it can be moved once (<see cref="SaveFolderMove"/>).
/// </summary>
public static class StoreLocation
{
    /// <summary>The OS this process runs on (anything that is neither Windows nor macOS follows Linux).</summary>
    public static StoreOs CurrentOs =>
        OperatingSystem.IsWindows() ? StoreOs.Windows : OperatingSystem.IsMacOS() ? StoreOs.MacOS : StoreOs.Linux;

    /// <summary>The default save folder of this machine's OS, environment and home folder.</summary>
    public static string DefaultFolder(SaveFolderNames names) => DefaultFolder(CurrentOs, Environment.GetEnvironmentVariable, CurrentHome(), names);

    /// <summary>Where earlier builds kept the save on this machine, when that differs from <see cref="DefaultFolder(SaveFolderNames)"/>.</summary>
    public static string? EarlierFolder(SaveFolderNames names) => EarlierFolder(CurrentOs, Environment.GetEnvironmentVariable, CurrentHome(), names);

    static string CurrentHome() =>
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);

    /// <summary>
    /// The default save folder as a pure function of the OS, the environment (<paramref name="env"/>
    /// answers a variable's value or null) and the home folder. Paths are written in that OS's own
    /// form, whatever OS computes them.
    /// </summary>
    public static string DefaultFolder(StoreOs os, Func<string, string?> env, string home, SaveFolderNames names)
    {
        CheckName(names.Lower, nameof(names));
        CheckName(names.Titled, nameof(names));
        switch (os)
        {
            case StoreOs.Windows:
                // A relative or missing APPDATA is not to be trusted: the profile's own roaming folder then.
                var appData = env("APPDATA");
                if (!string.IsNullOrEmpty(appData) && IsFullyQualified(os, appData)) return Join(os, appData, names.Titled);
                return Join(os, Home(os, env, home), "AppData", "Roaming", names.Titled);
            case StoreOs.MacOS:
                return Join(os, Home(os, env, home), "Library", "Application Support", names.Titled);
            default:
                return DataHomeFolder(os, env, home, names.Lower);
        }
    }

    /// <summary>
    /// Where earlier builds kept the save: the Linux rule on every OS. Null on Linux, where that is
    /// still the place.
    /// </summary>
    public static string? EarlierFolder(StoreOs os, Func<string, string?> env, string home, SaveFolderNames names)
    {
        CheckName(names.Lower, nameof(names));
        return os == StoreOs.Linux ? null : DataHomeFolder(os, env, home, names.Lower);
    }

    /// <summary><c>$XDG_DATA_HOME/&lt;name&gt;</c> when that variable is an absolute path (a relative one is ignored, as if unset), else <c>~/.local/share/&lt;name&gt;</c>.</summary>
    static string DataHomeFolder(StoreOs os, Func<string, string?> env, string home, string name)
    {
        var dataHome = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(dataHome) && IsFullyQualified(os, dataHome)) return Join(os, dataHome, name);
        return Join(os, Home(os, env, home), ".local", "share", name);
    }

    static string Home(StoreOs os, Func<string, string?> env, string home)
    {
        if (string.IsNullOrEmpty(home)) home = env(os == StoreOs.Windows ? "USERPROFILE" : "HOME") ?? "";
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return home;
    }

    static void CheckName(string name, string param)
    {
        ArgumentException.ThrowIfNullOrEmpty(name, param);
        if (name.IndexOfAny(['/', '\\']) >= 0 || name == "." || name == "..")
            throw new ArgumentException($"The save folder's name must be a plain folder name: '{name}'.", param);
    }

    static char Separator(StoreOs os) => os == StoreOs.Windows ? '\\' : '/';

    static bool IsFullyQualified(StoreOs os, string path)
    {
        if (os != StoreOs.Windows) return path.StartsWith('/');
        // C:\ or C:/ (a drive and a root), or \\server\share.
        if (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/') return true;
        return path.StartsWith(@"\\", StringComparison.Ordinal);
    }

    static string Join(StoreOs os, string root, params string[] parts)
    {
        char sep = Separator(os);
        var text = root.TrimEnd('/', os == StoreOs.Windows ? '\\' : '/');
        if (text.Length == 0) text = root[..1]; // the root folder itself
        foreach (var p in parts) text = text.EndsWith(sep) ? text + p : text + sep + p;
        return text;
    }
}
