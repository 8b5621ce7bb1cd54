using System.Collections.Generic;

namespace NimboEngine.Tests.Support;

/// <summary>What the test components did, in order, as "name:Event" lines.</summary>
public static class Journal
{
    private static readonly List<string> entries = new();

    public static IReadOnlyList<string> Entries => entries;

    public static void Write(string entry) => entries.Add(entry);

    public static void Clear() => entries.Clear();

    /// <summary>The entries since the last call, joined with spaces, and the journal emptied.</summary>
    public static string Take()
    {
        string all = string.Join(" ", entries);
        entries.Clear();
        return all;
    }
}
