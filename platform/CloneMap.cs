using System;
using System.Collections.Generic;

namespace Platform;

/// <summary>During Instantiate: maps each object and component of the original subtree to its clone.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<EngineObject, EngineObject> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(EngineObject original, EngineObject clone) => _map[original] = clone;

    /// <summary>The clone of <paramref name="original"/>, or the object itself when it lies outside the cloned subtree.</summary>
    public T Remap<T>(T original) where T : class
    {
        if (original is EngineObject eo && _map.TryGetValue(eo, out var clone) && clone is T t) return t;
        return original;
    }

    /// <summary>Remaps a delegate whose targets are components of the original subtree.</summary>
    public Delegate? RemapDelegate(Delegate? original)
    {
        if (original is null) return null;
        Delegate? result = null;
        foreach (var d in original.GetInvocationList())
        {
            var part = d;
            if (d.Target is EngineObject eo && _map.TryGetValue(eo, out var clone))
            {
                part = Delegate.CreateDelegate(d.GetType(), clone, d.Method);
            }
            result = Delegate.Combine(result, part);
        }
        return result;
    }

    internal bool TryGet(EngineObject original, out EngineObject clone) => _map.TryGetValue(original, out clone!);
}
