/*
 * Works out by reflection which callbacks a behaviour type overrides and keeps the answer per type
 * as a set of flags. For looks in the cache and runs Compute on a miss, which asks Overrides about
 * each callback.
 */
using System;
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

/// <summary>Which per-frame (and trigger) callbacks a behaviour type overrides, so the loop skips the rest.</summary>
[Flags]
internal enum CallbackMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,

    /// <summary>Any of the trigger enter / stay / exit callbacks.</summary>
    Trigger = 8,
}

internal static class CallbackMasks
{
    private static readonly ConcurrentDictionary<Type, CallbackMask> s_masks = new();

    /// <summary>
    /// Two threads may both run Compute for a new type; the result depends on the type alone, so
    /// either one will do.
    /// </summary>
    public static CallbackMask For(Type type) => s_masks.GetOrAdd(type, Compute);

    private static CallbackMask Compute(Type type)
    {
        var mask = CallbackMask.None;
        if (Overrides(type, nameof(Behaviour.Update))) mask |= CallbackMask.Update;
        if (Overrides(type, nameof(Behaviour.FixedUpdate))) mask |= CallbackMask.FixedUpdate;
        if (Overrides(type, nameof(Behaviour.LateUpdate))) mask |= CallbackMask.LateUpdate;
        if (Overrides(type, nameof(Behaviour.OnTriggerEnter), typeof(Collider)) || Overrides(type, nameof(Behaviour.OnTriggerStay), typeof(Collider))
            || Overrides(type, nameof(Behaviour.OnTriggerExit), typeof(Collider)))
        {
            mask |= CallbackMask.Trigger;
        }
        return mask;
    }

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters, null);
        // The base definition rules out an unrelated method that merely hides the callback with
        // new; the second test rules out a type that inherits the empty one. An override in an
        // intermediate base class counts.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
