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

    private static readonly ConcurrentDictionary<PropertyInfo, FieldInfo?> StoredFields = new();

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

    /// <summary>Sets the member as a file sets it: a property marked <see cref="StoredIn"/> through its field.</summary>
    internal static void Set(MemberInfo member, object target, object? value)
    {
        if (member is FieldInfo field)
            field.SetValue(target, value);
        else if (StoredField((PropertyInfo)member) is FieldInfo stored)
            stored.SetValue(target, value);
        else
            ((PropertyInfo)member).SetValue(target, value);
    }

    /// <summary>
    /// Whether a file's value for the member is a plain stored value (a field, or a property marked
    /// <see cref="StoredIn"/>) rather than one a setter applies to the component as it stands.
    /// </summary>
    internal static bool IsStored(MemberInfo member) => member is FieldInfo || StoredField((PropertyInfo)member) != null;

    /// <summary>The field a property marked <see cref="StoredIn"/> keeps its value in; null for any other property.</summary>
    internal static FieldInfo? StoredField(PropertyInfo property) => StoredFields.GetOrAdd(property, static p =>
    {
        if (p.GetCustomAttribute<StoredIn>() is not StoredIn mark)
            return null;
        for (Type? t = p.ReflectedType ?? p.DeclaringType; t != null && t != typeof(object); t = t.BaseType)
        {
            if (t.GetField(mark.Field, Declared) is FieldInfo field && !field.IsInitOnly && !field.IsLiteral)
            {
                if (field.FieldType != p.PropertyType)
                    throw new InvalidOperationException(p.DeclaringType + "." + p.Name + " is stored in " + mark.Field + ", a field of another type");
                return field;
            }
        }
        throw new InvalidOperationException(p.DeclaringType + "." + p.Name + " is stored in " + mark.Field + ", which is no field of " + p.ReflectedType);
    });

    /// <summary>
    /// The order a file's members are set in, whatever the order of its keys: the stored values first, then the
    /// properties whose setters work on what is stored, each group by name (ordinal, as the members are listed).
    /// </summary>
    internal static int Order((string Name, MemberInfo Member) a, (string Name, MemberInfo Member) b)
    {
        int rank = (IsStored(a.Member) ? 0 : 1) - (IsStored(b.Member) ? 0 : 1);
        return rank != 0 ? rank : string.CompareOrdinal(a.Name, b.Name);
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
