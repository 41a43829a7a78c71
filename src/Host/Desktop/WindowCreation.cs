using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Host.Desktop;

/// <summary>
/// Creates the native window while listening to the library's log. When the X server refuses
/// the window or its OpenGL context after the display probe passed (it went away, it has no GLX,
/// no fitting visual), the library logs the refusal and then goes on as if the window existed,
/// calling through null pointers before <see cref="Raylib.IsWindowReady"/> could say anything.
/// So the first such line ends the process here, with one line on standard error and exit code
/// <see cref="RefusedExitCode"/>. Nothing of the game has run yet at that point; what was written
/// before it (a save folder moved, settings moved out of an earlier save) was replaced whole, so
/// nothing is left half saved.
/// </summary>
internal static unsafe class WindowCreation
{
    /// <summary>The exit code of a window that cannot be opened, as for <see cref="DisplayUnavailableException"/>.</summary>
    public const int RefusedExitCode = 2;

    // The window library's error codes that leave no window or no context behind.
    const int ApiUnavailable = 0x10006, VersionUnavailable = 0x10007, FormatUnavailable = 0x10009, PlatformUnavailable = 0x1000E;

    static readonly string[] FatalLines =
    [
        "GLFW: Failed to initialize GLFW",
        "GLFW: Failed to initialize Window",
        "GLAD: Cannot load OpenGL extensions",
        "PLATFORM: Failed to initialize graphic",
    ];

    static string? lastError;

    /// <summary>Opens the window (raylib's InitWindow); returns only if the library survived it.</summary>
    public static void Open(int width, int height, string title)
    {
        lastError = null;
        Raylib.SetTraceLogCallback(&OnLog);
        try { Raylib.InitWindow(width, height, title); }
        finally { Raylib.SetTraceLogCallback(null); }
    }

    /// <summary>Why a log line means the window cannot exist, or null when it is only a line.</summary>
    internal static string? Refusal(string line, ref string? lastError)
    {
        const string errorPrefix = "GLFW: Error: ";
        if (line.StartsWith(errorPrefix, StringComparison.Ordinal))
        {
            // "GLFW: Error: 65550 Description: X11: Failed to open display :1"
            var rest = line[errorPrefix.Length..];
            int space = rest.IndexOf(' ');
            const string desc = "Description: ";
            int d = rest.IndexOf(desc, StringComparison.Ordinal);
            string description = d >= 0 ? rest[(d + desc.Length)..].Trim() : rest;
            lastError = description;
            if (space > 0 && int.TryParse(rest[..space], NumberStyles.None, CultureInfo.InvariantCulture, out int code)
                && code is ApiUnavailable or VersionUnavailable or FormatUnavailable or PlatformUnavailable)
                return $"the X server refused the window ({description})";
            return null;
        }
        foreach (var fatal in FatalLines)
            if (line.StartsWith(fatal, StringComparison.Ordinal))
                return lastError != null ? $"the X server refused the window ({lastError})" : $"the window could not be created ({line})";
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnLog(int level, sbyte* text, sbyte* args)
    {
        string line = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        var refusal = Refusal(line, ref lastError);
        if (refusal == null)
        {
            // As the library prints its own lines when no one listens.
            Console.Out.WriteLine($"{LevelName(level)}: {line}");
            return;
        }
        Console.Out.Flush();
        Console.Error.WriteLine(DisplayUnavailableException.LineFor(refusal));
        Console.Error.Flush();
        // The window library calls here from inside its window creation, which cannot go on after
        // this line: the process ends here (the save is only ever replaced whole, so none is lost).
#pragma warning disable RS0030
        Environment.Exit(RefusedExitCode);
#pragma warning restore RS0030
    }

    static string LevelName(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Trace => "TRACE",
        TraceLogLevel.Debug => "DEBUG",
        TraceLogLevel.Info => "INFO",
        TraceLogLevel.Warning => "WARNING",
        TraceLogLevel.Error => "ERROR",
        TraceLogLevel.Fatal => "FATAL",
        _ => "LOG",
    };
}
