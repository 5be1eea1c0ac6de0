using System;
using System.Collections.Generic;

namespace Platform.UI;

/// <summary>A widget event (a button's click): listeners run in the order added; an exception in one is logged and the rest still run.</summary>
public sealed class UIEvent : ICloneRemappable
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Exception(e, listener.Target as EngineObject);
            }
        }
    }

    public object CloneRemapped(CloneMap map)
    {
        var copy = new UIEvent();
        foreach (var l in _listeners) copy._listeners.Add((Action)map.RemapDelegate(l)!);
        return copy;
    }
}
