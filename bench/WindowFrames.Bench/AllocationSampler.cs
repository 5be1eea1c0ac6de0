using System;
using System.Collections.Generic;
using System.Diagnostics.Tracing;
using System.Linq;
using System.Runtime.InteropServices;
using System.Text;

namespace WindowFrames.Bench;

/// <summary>
/// Names what the main thread allocates: the runtime reports one allocation about every 100 kB with
/// the type of the object that crossed the mark, so over many frames the types that make the garbage
/// stand out. A diagnosis aid ("--types"), not a figure.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, int> _types = new();
    private readonly long _thread = gettid();
    private volatile bool _on;

    [DllImport("libc")]
    private static extern int gettid();

    public bool On
    {
        set => _on = value;
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.OSThreadId != _thread) return;
        int at = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        string type = at >= 0 && e.Payload?[at] is string name ? name : "?";
        lock (_types) _types[type] = _types.GetValueOrDefault(type) + 1;
    }

    public string Describe(int top = 20)
    {
        lock (_types)
        {
            if (_types.Count == 0) return "  (no samples: fewer than about 100 kB were allocated)";
            var text = new StringBuilder();
            foreach (var (type, count) in _types.OrderByDescending(t => t.Value).Take(top)) text.Append("  ").Append(count).Append("  ").AppendLine(type);
            return text.ToString().TrimEnd();
        }
    }
}
