using System;
using System.Collections.Concurrent;
using System.Reflection;

namespace NimboEngine.SceneManagement;

/// <summary>
/// Finds the member that a file's field name sets: a field (public, or non-public with the serialize-field mark,
/// declared by the type or a base type), else a public settable property.
/// </summary>
internal static class SceneMembers
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<(Type, string), MemberInfo?> Cache = new();

    internal static MemberInfo? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key => Lookup(key.Item1, key.Item2));

    internal static Type TypeOf(MemberInfo member) => member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;

    internal static void Set(MemberInfo member, object target, object? value)
    {
        if (member is FieldInfo field)
            field.SetValue(target, value);
        else
            ((PropertyInfo)member).SetValue(target, value);
    }

    private static MemberInfo? Lookup(Type type, string name)
    {
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            FieldInfo? field = t.GetField(name, Declared);
            if (field != null && !field.IsInitOnly && !field.IsLiteral
                && (field.IsPublic || field.IsDefined(typeof(SerializeField), inherit: false)))
                return field;
        }
        PropertyInfo? property = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
        if (property != null && property.CanWrite && property.SetMethod!.IsPublic && property.GetIndexParameters().Length == 0)
            return property;
        return null;
    }
}
