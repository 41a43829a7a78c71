using System.Globalization;
using System.Runtime.InteropServices;

namespace Bench;

/// <summary>
/// The clocks the benches read beside the wall clock (Linux; 0 elsewhere): the calling thread's and
/// the whole process's CPU time, the finished children's, and the machine's load average, which
/// every figure is printed with (the machine is shared, and its load moves wall times more than
/// anything the game does).
/// </summary>
internal static class Clocks
{
    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out ClockReading time);

    [StructLayout(LayoutKind.Sequential)]
    struct ClockReading { public long Seconds, Nanoseconds; }

    const int ProcessCpuClock = 2, ThreadCpuClock = 3;

    static long Read(int clock) =>
        OperatingSystem.IsLinux() && ClockGetTime(clock, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : 0;

    /// <summary>CPU time of the calling thread in ns: what the game's thread itself spent, whatever else the machine runs.</summary>
    public static long ThreadCpuNs() => Read(ThreadCpuClock);

    /// <summary>CPU time of every thread of this process in ns (the runtime's compiler and collector, the save's writer, a software rasteriser).</summary>
    public static long ProcessCpuNs() => Read(ProcessCpuClock);

    [StructLayout(LayoutKind.Sequential)]
    struct RUsage
    {
        public long UserSeconds, UserMicroseconds, SystemSeconds, SystemMicroseconds;
        public long Rest0, Rest1, Rest2, Rest3, Rest4, Rest5, Rest6, Rest7, Rest8, Rest9, Rest10, Rest11, Rest12, Rest13;
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    static extern int GetRUsage(int who, out RUsage usage);

    /// <summary>CPU time (user and system) of the finished child processes so far, in seconds.</summary>
    public static double ChildrenCpuSeconds()
    {
        if (!OperatingSystem.IsLinux() || GetRUsage(-1, out var u) != 0) return 0;
        return u.UserSeconds + u.SystemSeconds + (u.UserMicroseconds + u.SystemMicroseconds) / 1e6;
    }

    /// <summary>The 1, 5 and 15 minute load averages as the system gives them ("2.94 3.35 4.59"), or "unknown".</summary>
    public static string Load()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return parts.Length >= 3 ? $"{parts[0]} {parts[1]} {parts[2]}" : "unknown";
        }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }

    /// <summary>The 1-minute load average, or NaN.</summary>
    public static double Load1() =>
        double.TryParse(Load().Split(' ')[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : double.NaN;

    public static string Cpu()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/cpuinfo"))
                if (line.StartsWith("model name", StringComparison.Ordinal)) return line[(line.IndexOf(':') + 1)..].Trim();
        }
        catch (IOException) { }
        return "unknown CPU";
    }
}
