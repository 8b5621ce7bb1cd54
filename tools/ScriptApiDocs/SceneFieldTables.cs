using System;
using System.Collections.Generic;
using System.Linq;
using System.Text;
using Lua4Nimbo;
using NimboEngine;
using NimboEngine.SceneManagement;

namespace ScriptApiDocs;

/// <summary>
/// The members scene and prefab files may set on every component type a script class is bound to, read from the
/// engine's loader (<see cref="SceneFields"/>) and written for the binding generator's reference
/// (<c>ReferencePages.Write</c>).
/// </summary>
public static class SceneFieldTables
{
    /// <summary>The component types bound by the host's registry, by full name: those of the engine and the host only.</summary>
    public static List<Type> BoundComponentTypes()
    {
        var assemblies = new[] { typeof(Component).Assembly, typeof(ClassCollection).Assembly };
        return new ClassCollection().Collections.Keys
            .Where(t => typeof(Component).IsAssignableFrom(t) && assemblies.Contains(t.Assembly))
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>The tables of <paramref name="types"/> as the generator reads them.</summary>
    public static string Text(IEnumerable<Type> types)
    {
        var sb = new StringBuilder();
        foreach (Type type in types)
        {
            string note = typeof(Transform).IsAssignableFrom(type) ? "transform" : type.IsAbstract ? "abstract" : "";
            sb.Append("type\t").Append(type.FullName).Append('\t').Append(note).Append('\n');
            foreach (SceneField field in SceneFields.Of(type))
                sb.Append("field\t").Append(field.Name).Append('\t').Append(Flat(field.Value)).Append('\t').Append(Flat(field.Default ?? "")).Append('\n');
        }

        return sb.ToString();
    }

    private static string Flat(string text) => text.Replace('\t', ' ').Replace('\n', ' ').Replace('\r', ' ');
}
