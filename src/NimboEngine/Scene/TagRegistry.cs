using System;
using System.Collections.Generic;

namespace NimboEngine;

/// <summary>The tags a game object may carry: the built-in ones plus those the project defines.</summary>
internal static class TagRegistry
{
    internal const string Untagged = "Untagged";

    // The engine's own tags; the game's tags come from its project data through Engine.RegisterTag.
    private static readonly string[] BuiltIn = { Untagged, "MainCamera", "Player" };
    private static readonly HashSet<string> defined = new(BuiltIn, StringComparer.Ordinal);

    internal static bool IsDefined(string tag) => defined.Contains(tag);

    internal static void Define(string tag)
    {
        if (string.IsNullOrEmpty(tag))
            throw new ArgumentException("A tag needs a name.", nameof(tag));
        defined.Add(tag);
    }

    internal static void Require(string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        if (!defined.Contains(tag))
            throw new ArgumentException("The tag '" + tag + "' is not defined.", nameof(tag));
    }

    internal static void Reset()
    {
        defined.Clear();
        defined.UnionWith(BuiltIn);
    }
}
