using System;
using System.Collections.Generic;

namespace Platform.Desktop;

/// <summary>
/// GPU copies of engine data, keyed by the engine object, rebuilt when its version changes and
/// unloaded when unused for a while (objects of unloaded scenes go away without a hook).
/// </summary>
internal sealed class GpuCache<TKey, TValue> : IDisposable where TKey : class
{
    private const int KeepFrames = 300;

    private readonly Dictionary<TKey, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Func<TKey, TValue> _create;
    private readonly Action<TKey, TValue> _update;
    private readonly Action<TValue> _unload;
    private readonly List<TKey> _stale = new();
    private long _frame;

    /// <param name="create">Builds the GPU copy.</param>
    /// <param name="update">Refreshes it after a version change (may unload and rebuild).</param>
    public GpuCache(Func<TKey, TValue> create, Action<TKey, TValue> update, Action<TValue> unload)
    {
        _create = create;
        _update = update;
        _unload = unload;
    }

    private sealed class Entry
    {
        public required TValue Value;
        public int Version;
        public long LastFrame;
    }

    public TValue Get(TKey key, int version)
    {
        if (!_entries.TryGetValue(key, out var entry))
        {
            entry = new Entry { Value = _create(key), Version = version };
            _entries[key] = entry;
        }
        else if (entry.Version != version)
        {
            _update(key, entry.Value);
            entry.Version = version;
        }
        entry.LastFrame = _frame;
        return entry.Value;
    }

    /// <summary>Ends a frame: every so often, unloads entries unused for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % KeepFrames != 0) return;
        _stale.Clear();
        foreach (var (key, entry) in _entries)
        {
            if (_frame - entry.LastFrame > KeepFrames) _stale.Add(key);
        }
        foreach (var key in _stale)
        {
            _unload(_entries[key].Value);
            _entries.Remove(key);
        }
    }

    public int Count => _entries.Count;

    public void Dispose()
    {
        foreach (var entry in _entries.Values) _unload(entry.Value);
        _entries.Clear();
    }
}
