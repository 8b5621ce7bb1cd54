using System;
using System.Collections.Generic;
using System.Reflection;

namespace NimboEngine.SceneManagement;

/// <summary>One member a scene or prefab file may set under a component's <c>"fields"</c>.</summary>
/// <param name="Name">The field name the file writes.</param>
/// <param name="Type">The member's type.</param>
/// <param name="Value">What the file writes for it, in the terms of the content formats document.</param>
/// <param name="Default">The member's value on a fresh component as the file would write it; null where it cannot
/// be read or has no such text (an engine object a component makes itself, an object of fields).</param>
public sealed record SceneField(string Name, Type Type, string Value, string? Default);

/// <summary>
/// The members scene and prefab files may set on a type, from the very lookup the loader resolves a file's field
/// names with and the reading its values go through, for the script API reference and other tools.
/// </summary>
public static class SceneFields
{
    /// <summary>
    /// Every member a file may set on <paramref name="type"/>, by name: those the loader finds by that name and whose
    /// type files can write. For a component type that a file can add (or a transform), the defaults are read from a
    /// fresh one made as the loader makes it, asleep outside every scene, and destroyed again.
    /// </summary>
    public static IReadOnlyList<SceneField> Of(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var members = new List<(MemberInfo Member, Type Type, string Value)>();
        foreach (MemberInfo member in SceneMembers.All(type))
        {
            Type memberType = SceneMembers.TypeOf(member);
            if (SceneValueReader.Shape(memberType) is string value)
            {
                // A value written straight to its field: the setter's other work does not happen on load.
                if (member is PropertyInfo property && SceneMembers.StoredField(property) is FieldInfo stored)
                    value += "; stored as " + stored.Name + " is, without what setting it does in code";
                if (member.GetCustomAttribute<SceneFieldNote>() is SceneFieldNote note)
                    value += "; " + note.Text;
                members.Add((member, memberType, value));
            }
        }

        var fields = new List<SceneField>(members.Count);
        GameObject? made = null;
        try
        {
            Component? fresh = Fresh(type, out made);
            foreach (var (member, memberType, value) in members)
            {
                string? shown = null;
                object? current = null;
                if (fresh != null && !Read(member, fresh, out current))
                    shown = SceneValueReader.Json(current, memberType);
                // A setter that refuses even the value the member holds (one the component does not support) is
                // no field a file can set.
                if (fresh != null && shown != null && !SetsBack(member, fresh, current))
                    continue;
                fields.Add(new SceneField(member.Name, memberType, value, shown));
            }
        }
        finally
        {
            if (made != null && !made.IsDestroyed)
                Lifecycle.DestroyNow(made);
        }
        return fields;
    }

    private static Component? Fresh(Type type, out GameObject? made)
    {
        made = null;
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters)
            return null;
        try
        {
            made = new GameObject("GameObject", type == typeof(RectTransform));
            return typeof(Transform).IsAssignableFrom(type) ? made.transform : made.AddComponent(type);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A component that cannot be made away from a running game shows no defaults.
            return null;
        }
    }

    /// <summary>Reads the member; true when it cannot be read (no getter, or the getter fails on a fresh component).</summary>
    private static bool Read(MemberInfo member, Component fresh, out object? value)
    {
        value = null;
        try
        {
            value = member is FieldInfo f ? f.GetValue(fresh) : ((PropertyInfo)member).GetValue(fresh);
            return false;
        }
        catch (Exception e) when (e is TargetInvocationException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            return true;
        }
    }

    private static bool SetsBack(MemberInfo member, Component fresh, object? value)
    {
        try
        {
            SceneMembers.Set(member, fresh, value);
            return true;
        }
        catch (TargetInvocationException e) when (e.InnerException is NotImplementedException or NotSupportedException)
        {
            return false;
        }
    }
}
