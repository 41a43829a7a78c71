using System.Runtime.InteropServices;

namespace App;

/// <summary>
/// On Windows the game is a windowed program (a double-click opens no console window beside it),
/// and a windowed program starts with nowhere to print. Started from a console, it attaches to
/// that console, so --help, --version and its errors appear there as a console program's would;
/// output sent to a file or a pipe stays where it was sent. Elsewhere this does nothing.
/// </summary>
internal static class WindowsConsole
{
    const int AttachParent = -1;
    const int StdOutput = -11, StdError = -12;
    const uint GenericWrite = 0x40000000, FileShareWrite = 2, OpenExisting = 3;

    public static void Attach()
    {
        if (!OperatingSystem.IsWindows()) return;
        bool output = Usable(GetStdHandle(StdOutput)), errors = Usable(GetStdHandle(StdError));
        if (output && errors) return;
        // No console to go to (started from the desktop): print nowhere, as a windowed program does.
        if (!AttachConsole(AttachParent)) return;
        // Newer systems hand the console's handles over with it; where they do not, they are opened here.
        if (!output && !Usable(GetStdHandle(StdOutput))) SetStdHandle(StdOutput, OpenConsoleOutput());
        if (!errors && !Usable(GetStdHandle(StdError))) SetStdHandle(StdError, OpenConsoleOutput());
    }

    static bool Usable(nint handle) => handle != 0 && handle != -1;

    static nint OpenConsoleOutput() => CreateFile("CONOUT$", GenericWrite, FileShareWrite, 0, OpenExisting, 0, 0);

    // Plain imports: the app compiles no unsafe code for four calls made once at start.
    [DllImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    static extern bool AttachConsole(int processId);

    [DllImport("kernel32.dll", SetLastError = true)]
    static extern nint GetStdHandle(int which);

    [DllImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    static extern bool SetStdHandle(int which, nint handle);

    [DllImport("kernel32.dll", EntryPoint = "CreateFileW", SetLastError = true, CharSet = CharSet.Unicode)]
    static extern nint CreateFile(string name, uint access, uint share, nint security, uint creation, uint flags, nint template);
}
