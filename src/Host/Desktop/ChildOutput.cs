using System.Runtime.InteropServices;
using System.Text;

namespace Host.Desktop;

/// <summary>
/// Runs a small helper program and reads what it prints, straight through the C library's spawn,
/// a pipe and poll (Linux and macOS). The runtime's process class reads a child's output through
/// its socket engine, which loads half a dozen assemblies and starts threads of its own: some 3 MB
/// of memory for life, for one line of text at start-up.
/// </summary>
internal static unsafe partial class ChildOutput
{
    /// <summary>
    /// The standard output of <paramref name="program"/> (looked up on PATH) run with
    /// <paramref name="args"/>, at most <paramref name="limit"/> bytes, or null when it cannot be
    /// started, fails, or is not done within <paramref name="timeoutMs"/> (it is then killed).
    /// Its standard error goes to /dev/null.
    /// </summary>
    public static string? Run(string program, string[] args, int timeoutMs, int limit = 4096)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return null;
        int* fds = stackalloc int[2];
        if (Pipe(fds) != 0) return null;
        int readEnd = fds[0], writeEnd = fds[1];
        // The action list is opaque: 80 bytes in glibc, a pointer on macOS; 256 covers both.
        byte* actions = stackalloc byte[256];
        new Span<byte>(actions, 256).Clear();
        var strings = new List<IntPtr>();
        int pid = -1;
        try
        {
            if (ActionsInit(actions) != 0) return null;
            try
            {
                ActionsAddDup2(actions, writeEnd, 1);
                ActionsAddClose(actions, readEnd);
                ActionsAddClose(actions, writeEnd);
                ActionsAddOpen(actions, 2, "/dev/null", 1 /* write only */, 0);
                var argv = stackalloc IntPtr[args.Length + 2];
                argv[0] = Keep(strings, program);
                for (int i = 0; i < args.Length; i++) argv[i + 1] = Keep(strings, args[i]);
                argv[args.Length + 1] = IntPtr.Zero;
                var vars = Environment.GetEnvironmentVariables();
                var envp = stackalloc IntPtr[vars.Count + 1];
                int n = 0;
                foreach (System.Collections.DictionaryEntry v in vars) envp[n++] = Keep(strings, $"{v.Key}={v.Value}");
                envp[n] = IntPtr.Zero;
                if (Spawn(out pid, program, actions, null, argv, envp) != 0) { pid = -1; return null; }
            }
            finally { ActionsDestroy(actions); }
            Close(writeEnd);
            writeEnd = -1;

            var output = new byte[limit];
            int length = 0;
            long deadline = Environment.TickCount64 + timeoutMs;
            var poll = stackalloc PollFd[1];
            while (length < limit)
            {
                int wait = (int)Math.Max(0, deadline - Environment.TickCount64);
                poll[0] = new PollFd { Fd = readEnd, Events = 1 /* readable */ };
                int ready = Poll(poll, 1, wait);
                if (ready < 0 && Marshal.GetLastPInvokeError() == 4 /* interrupted */) continue;
                if (ready <= 0) { Kill(pid, 9); Reap(pid); pid = -1; return null; }
                fixed (byte* b = &output[length])
                {
                    nint got = Read(readEnd, b, limit - length);
                    if (got < 0 && Marshal.GetLastPInvokeError() == 4) continue;
                    if (got <= 0) break;
                    length += (int)got;
                }
            }
            // More than asked for is not the answer; the child may be blocked writing the rest.
            if (length >= limit) return null;
            int status = Reap(pid);
            pid = -1;
            // Exited normally with status 0 (the same encoding on Linux and macOS).
            return (status & 0xFFFF) == 0 ? Encoding.UTF8.GetString(output, 0, length) : null;
        }
        finally
        {
            if (pid > 0) { Kill(pid, 9); Reap(pid); }
            Close(readEnd);
            if (writeEnd >= 0) Close(writeEnd);
            foreach (var s in strings) Marshal.FreeCoTaskMem(s);
        }
    }

    static IntPtr Keep(List<IntPtr> strings, string s)
    {
        var p = Marshal.StringToCoTaskMemUTF8(s);
        strings.Add(p);
        return p;
    }

    static int Reap(int pid)
    {
        // Left at 0 when the child was reaped elsewhere: its output was read to the end all the same.
        int status = 0;
        while (WaitPid(pid, &status, 0) < 0 && Marshal.GetLastPInvokeError() == 4) { }
        return status;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct PollFd { public int Fd; public short Events, Revents; }

    [LibraryImport("libc", EntryPoint = "pipe", SetLastError = true)]
    private static partial int Pipe(int* fds);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "read", SetLastError = true)]
    private static partial nint Read(int fd, byte* buffer, nint count);

    [LibraryImport("libc", EntryPoint = "poll", SetLastError = true)]
    private static partial int Poll(PollFd* fds, nuint count, int timeoutMs);

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);

    [LibraryImport("libc", EntryPoint = "waitpid", SetLastError = true)]
    private static partial int WaitPid(int pid, int* status, int options);

    [LibraryImport("libc", EntryPoint = "posix_spawn_file_actions_init")]
    private static partial int ActionsInit(byte* actions);

    [LibraryImport("libc", EntryPoint = "posix_spawn_file_actions_destroy")]
    private static partial int ActionsDestroy(byte* actions);

    [LibraryImport("libc", EntryPoint = "posix_spawn_file_actions_adddup2")]
    private static partial int ActionsAddDup2(byte* actions, int fd, int newFd);

    [LibraryImport("libc", EntryPoint = "posix_spawn_file_actions_addclose")]
    private static partial int ActionsAddClose(byte* actions, int fd);

    [LibraryImport("libc", EntryPoint = "posix_spawn_file_actions_addopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int ActionsAddOpen(byte* actions, int fd, string path, int flags, uint mode);

    [LibraryImport("libc", EntryPoint = "posix_spawnp", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Spawn(out int pid, string file, byte* actions, byte* attributes, IntPtr* argv, IntPtr* envp);
}
