using System;
using System.Collections.Generic;
using System.Collections.Immutable;

namespace Nimbo.Bindings.Generator;

/// <summary>
/// The members a scene or prefab file may set on one bound type, as the reference tool hands them over in
/// <see cref="ReferencePages.Write"/>.
/// </summary>
internal sealed class SceneFieldTable
{
    public SceneFieldTable(string note) => Note = note;

    /// <summary>How a file reaches the type's members, when not as a component it adds: "abstract", "transform".</summary>
    public string Note { get; }

    public List<(string Name, string Value, string Default)> Fields { get; } = new();

    /// <summary>The tables by the bound type's full name as the runtime writes it.</summary>
    public static Dictionary<string, SceneFieldTable> Parse(ImmutableArray<string> texts)
    {
        var tables = new Dictionary<string, SceneFieldTable>(StringComparer.Ordinal);
        foreach (string text in texts)
        {
            SceneFieldTable? current = null;
            foreach (string line in text.Split('\n'))
            {
                string[] cells = line.TrimEnd('\r').Split('\t');
                if (cells.Length == 3 && cells[0] == "type")
                {
                    current = new SceneFieldTable(cells[2]);
                    tables[cells[1]] = current;
                }
                else if (cells.Length == 4 && cells[0] == "field" && current != null)
                    current.Fields.Add((cells[1], cells[2], cells[3]));
            }
        }

        return tables;
    }
}
