using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;
using System.Numerics;

namespace Platform;

/// <summary>
/// Base of everything that lives in a <see cref="World"/> (game objects and components). A destroyed
/// object compares equal to null with <c>==</c> and converts to false, so <c>if (obj == null)</c> and
/// <c>if (!obj)</c> both mean "gone"; <c>is null</c> tests only the reference. The static helpers
/// (Instantiate, Destroy, Find...) act on <see cref="World.Current"/>.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    internal bool _destroyed;

    /// <summary>Unique per process; clones get new ids.</summary>
    public int InstanceId { get; private set; } = System.Threading.Interlocked.Increment(ref s_nextId);

    /// <summary>The name of the game object (a component reports its object's name).</summary>
    public abstract string Name { get; set; }

    /// <summary>True once the object was actually destroyed (not merely scheduled).</summary>
    public bool IsDestroyed => _destroyed;

    internal void RenewId() => InstanceId = System.Threading.Interlocked.Increment(ref s_nextId);

    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj._destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aGone = a is null || a._destroyed;
        bool bGone = b is null || b._destroyed;
        if (aGone || bGone)
        {
            // Two distinct live references are never equal; a gone object equals null and itself.
            return (aGone && bGone && (a is null || b is null)) || ReferenceEquals(a, b);
        }
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{Name} ({GetType().Name})";

    // ---- static helpers used by game code (act on the current world) ----

    /// <summary>Destroys the object at the end of this frame (after LateUpdate), or after <paramref name="delay"/> seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj._destroyed) return;
        World.Current.ScheduleDestroy(obj, delay);
    }

    /// <summary>Keeps a root object (and its subtree) across single-mode scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj) => World.Current.KeepOnLoad(obj);

    /// <summary>Clones a game object (or the object a component sits on) with its whole subtree.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject
        => World.Current.Instantiate(original, null, null, null, false);

    /// <summary>Clones under <paramref name="parent"/>, keeping the original's local placement.</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
        => World.Current.Instantiate(original, parent, null, null, worldPositionStays);

    /// <summary>Clones at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : EngineObject
        => World.Current.Instantiate(original, null, position, rotation, false);

    /// <summary>Clones under a parent at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject
        => World.Current.Instantiate(original, parent, position, rotation, false);

    /// <summary>The first component of type <typeparamref name="T"/> (class or interface) on an object active in the hierarchy, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => World.Current.FindObjectOfType<T>(includeInactive);

    /// <summary>Every component of type <typeparamref name="T"/> on objects active in the hierarchy, in creation order.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => World.Current.FindObjectsOfType<T>(includeInactive);
}
