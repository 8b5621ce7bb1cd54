using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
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

    /// <summary>
    /// Every member <see cref="Find"/> resolves on <paramref name="type"/>, by name in ordinal order: each field and
    /// public property name of the type and its bases, put through the same lookup a file's field name goes through.
    /// </summary>
    internal static List<MemberInfo> All(Type type)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo field in t.GetFields(Declared))
                names.Add(field.Name);
        }
        foreach (PropertyInfo property in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            names.Add(property.Name);
        var members = new List<MemberInfo>();
        foreach (string name in names)
        {
            MemberInfo? member;
            try
            {
                member = Find(type, name);
            }
            catch (AmbiguousMatchException)
            {
                // A property hidden by one of another type: a file naming it fails to load.
                continue;
            }
            if (member != null)
                members.Add(member);
        }
        return members;
    }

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
