using System.Diagnostics.Tracing;

namespace Bench;

/// <summary>
/// Names of the methods the runtime compiles, heard in-process with the moment each began (the
/// headless run's <c>--jit-names</c> names what was compiled on the game's thread in its slow frames).
/// The runtime hands the events over a little later on a thread of its own, so they are matched to
/// frames by their time stamps once the run is over.
/// </summary>
sealed class JitNames : EventListener
{
    readonly List<(DateTime at, long thread, string name)> heard = new();
    readonly object gate = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The runtime's own events; keyword 0x10 is the JIT's, verbose level carries method names.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x10);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != "MethodJittingStarted_V1" || e.Payload == null) return;
        int i = e.PayloadNames!.IndexOf("MethodNamespace"), j = e.PayloadNames.IndexOf("MethodName");
        if (i < 0 || j < 0) return;
        lock (gate) heard.Add((e.TimeStamp.ToUniversalTime(), e.OSThreadId, $"{e.Payload[i]}::{e.Payload[j]}"));
    }

    /// <summary>The methods compiled on thread <paramref name="thread"/> between the two moments (UTC).</summary>
    public List<string> Between(DateTime from, DateTime to, long thread)
    {
        lock (gate) return heard.Where(h => h.thread == thread && h.at >= from && h.at <= to).Select(h => h.name).ToList();
    }
}
