/*
 * Keeps an ordered list of callbacks and hands each one the value given to Invoke, while
 * CloneRemapped builds a separate event whose delegates have been passed through the CloneMap.
 */
using System;
using System.Collections.Generic;

namespace Platform.UI;

/// <summary>A widget event with a value (a toggle's state, a slider's value, a field's text).</summary>
public sealed class UIEvent<T> : ICloneRemappable
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    /// <summary>
    /// Drops one matching entry at most, so a listener added twice still runs once after a single
    /// removal.
    /// </summary>
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        // Iterates over a snapshot, so listeners may add or remove listeners while running without
        // breaking the loop.
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Log.Exception(e, listener.Target as EngineObject);
            }
        }
    }

    public object CloneRemapped(CloneMap map)
    {
        var copy = new UIEvent<T>();
        foreach (var l in _listeners) copy._listeners.Add((Action<T>)map.RemapDelegate(l)!);
        return copy;
    }
}
