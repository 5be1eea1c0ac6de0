/*
 * Turns a method name into a call on a live object through reflection. BindAction, CallRoutine and
 * TryCall look up the target's runtime type with FindNoArg or FindOneArg, which run Find only when
 * their cache has no entry. Invocations through reflection pass Unwrap, so the callee's own
 * exception surfaces; TryCall logs it, the other two let it through.
 */
using System;
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

/// <summary>Looks up methods by name for timers, routines started by name and messages; lookups are cached per type.</summary>
internal static class MethodCache
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// A null value records a failed search, so a missing name is not searched for again.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_noArg = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_oneArg = new();

    public static MethodInfo? FindNoArg(Type type, string name) => s_noArg.GetOrAdd((type, name), static k => Find(k.Item1, k.Item2, 0));

    public static MethodInfo? FindOneArg(Type type, string name) => s_oneArg.GetOrAdd((type, name), static k => Find(k.Item1, k.Item2, 1));

    private static MethodInfo? Find(Type type, string name, int parameters)
    {
        // Walking up from the most derived type lets an override or hiding method win, and also
        // reaches private methods of base classes. Stopping before object keeps names such as
        // ToString from matching.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name == name && m.GetParameters().Length == parameters && !m.IsGenericMethodDefinition) return m;
            }
        }
        return null;
    }

    public static Action? BindAction(object target, string name)
    {
        var m = FindNoArg(target.GetType(), name);
        if (m is null) return null;
        // A direct delegate avoids reflection on each call; other return types need the wrapper
        // below, which drops the result.
        if (m.ReturnType == typeof(void)) return m.CreateDelegate<Action>(target);
        return () => Unwrap(() => m.Invoke(target, null));
    }

    public static IEnumerator? CallRoutine(object target, string name, object? argument)
    {
        // A null argument prefers the parameterless method, and otherwise passes null to the
        // one-parameter form.
        var m = argument is null ? FindNoArg(target.GetType(), name) ?? FindOneArg(target.GetType(), name) : FindOneArg(target.GetType(), name);
        if (m is null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) return null;
        var args = m.GetParameters().Length == 0 ? null : new[] { argument };
        return (IEnumerator?)Unwrap(() => m.Invoke(target, args));
    }

    // Calls a method of that name with no parameter or with the argument; true when one was found.
    public static bool TryCall(object target, string name, object? argument)
    {
        var type = target.GetType();
        MethodInfo? m = null;
        object?[]? args = null;
        if (argument is not null)
        {
            m = FindOneArg(type, name);
            // An int for a string parameter is dropped here, so the parameterless method is tried
            // with args still null.
            if (m is not null && !m.GetParameters()[0].ParameterType.IsInstanceOfType(argument)) m = null;
            if (m is not null) args = new[] { argument };
        }
        m ??= FindNoArg(type, name);
        if (m is null) return false;
        try
        {
            Unwrap(() => m.Invoke(target, args));
        }
        catch (Exception e)
        {
            // A method that throws still counts as found, so the result stays true.
            Log.Exception(e, target as EngineObject);
        }
        return true;
    }

    // Reflection wraps the callee's exception; callers log the real one.
    private static object? Unwrap(Func<object?> call)
    {
        try
        {
            return call();
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Keeps the stack trace of the original throw; the throw after it only satisfies the
            // compiler.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
