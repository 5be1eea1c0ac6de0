using System;
using System.Collections;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Reflection;

namespace Platform;

/// <summary>
/// Copies a component's fields into its clone (a fresh instance, so field initialisers have run):
/// values and strings are copied; references into the original subtree point at the clones; arrays
/// and lists are copied, not shared; delegates aimed at cloned components are re-aimed;
/// <see cref="ICloneRemappable"/> values copy themselves; other collections (dictionaries, sets,
/// queues) keep the clone's own fresh instance; any other reference (assets, records) is shared.
/// </summary>
internal static class FieldRemapper
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static void CopyFields(Component source, Component clone, CloneMap map)
    {
        foreach (var field in FieldsOf(source.GetType()))
        {
            var type = field.FieldType;
            var value = field.GetValue(source);
            if (type.IsValueType || type == typeof(string))
            {
                field.SetValue(clone, value);
                continue;
            }
            if (KeepsOwnInstance(type, value)) continue;
            field.SetValue(clone, value is null ? null : RemapValue(value, map));
        }
    }

    // Runtime collections other than arrays and lists are state, not settings: the clone starts with its own.
    private static bool KeepsOwnInstance(Type fieldType, object? value)
    {
        var type = value?.GetType() ?? fieldType;
        if (typeof(Delegate).IsAssignableFrom(type) || typeof(ICloneRemappable).IsAssignableFrom(type) || typeof(EngineObject).IsAssignableFrom(type)) return false;
        if (type.IsArray || IsList(type)) return false;
        return typeof(IEnumerable).IsAssignableFrom(type) && type != typeof(string);
    }

    private static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    private static object RemapValue(object value, CloneMap map)
    {
        switch (value)
        {
            case EngineObject eo:
                return map.Remap(eo);
            case Delegate d:
                return map.RemapDelegate(d)!;
            case ICloneRemappable r:
                return r.CloneRemapped(map);
            case Array array:
            {
                var copy = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType)
                {
                    for (int i = 0; i < copy.Length; i++)
                    {
                        if (copy.GetValue(i) is EngineObject e) copy.SetValue(map.Remap(e), i);
                    }
                }
                return copy;
            }
            case IList list when IsList(value.GetType()):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(item is EngineObject e ? map.Remap(e) : item);
                return copy;
            }
            default:
                return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var c = t; c is not null && c != typeof(Behaviour) && c != typeof(Component) && c != typeof(EngineObject); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsLiteral) fields.Add(f);
            }
        }
        return fields.ToArray();
    });
}
