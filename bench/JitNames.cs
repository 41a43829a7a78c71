using System.Diagnostics.Tracing;

namespace Bench;

/// <summary>Names of the methods the runtime compiles, heard in-process (the bench's --jit-names).</summary>
sealed class JitNames : EventListener
{
    public readonly List<string> Names = new();
    public readonly object Gate = new();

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
        lock (Gate) Names.Add($"{e.Payload[i]}::{e.Payload[j]} (thread {e.OSThreadId})");
    }
}
