using System.Collections.Generic;
using Platform;
using Platform.Services;

namespace Testing;

/// <summary>
/// The advertising stand-in for tests: outcomes are scripted per format (queued load and show
/// errors, the start-up result) and shown adverts stay until <see cref="SimulatedAdvertising.CloseShowing"/>.
/// </summary>
public sealed class ScriptedAdvertising : SimulatedAdvertising
{
    private readonly Dictionary<AdFormat, Queue<AdError?>> _loads = new();
    private readonly Dictionary<AdFormat, Queue<AdError?>> _shows = new();

    public ScriptedAdvertising(World world) : base(world, autoClose: false)
    {
    }

    /// <summary>The start-up report (success, age 0 by default).</summary>
    public AdInitResult StartResult { get; set; } = new(true, null, 0);

    /// <summary>Queues the outcome of the next load of a format (null: success).</summary>
    public void ScriptLoad(AdFormat format, AdError? error) => Queue(_loads, format).Enqueue(error);

    /// <summary>Queues the outcome of the next show of a format (null: success).</summary>
    public void ScriptShow(AdFormat format, AdError? error) => Queue(_shows, format).Enqueue(error);

    protected override AdInitResult InitOutcome() => StartResult;

    protected override AdError? LoadOutcome(AdFormat format) => Next(_loads, format);

    protected override AdError? ShowOutcome(AdFormat format) => Next(_shows, format);

    private static Queue<AdError?> Queue(Dictionary<AdFormat, Queue<AdError?>> map, AdFormat format)
    {
        if (!map.TryGetValue(format, out var q)) map[format] = q = new Queue<AdError?>();
        return q;
    }

    private static AdError? Next(Dictionary<AdFormat, Queue<AdError?>> map, AdFormat format)
        => map.TryGetValue(format, out var q) && q.Count > 0 ? q.Dequeue() : null;
}
