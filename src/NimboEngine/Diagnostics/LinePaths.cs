using System;
using System.Threading;

namespace NimboEngine;

/// <summary>
/// How the engine's lines name the files they speak of (a scene, a prefab or an asset that does not load). By default
/// as they lie; a program whose install is laid out from a folder its author edits (the desktop program watching a
/// content folder) names the file of that folder instead of the install's copy, the one to mend.
/// </summary>
public static class LinePaths
{
    private static Func<string, string?>? map;

    /// <summary>
    /// Names each file by <paramref name="source"/>: given a full path, the path to name in its place, or null to name
    /// it as it lies. Null names every file as it lies. Any thread may name a file meanwhile.
    /// </summary>
    public static void MapWith(Func<string, string?>? source) => Volatile.Write(ref map, source);

    /// <summary>The name a line gives the file or folder at <paramref name="path"/>.</summary>
    public static string Of(string path) => Volatile.Read(ref map) is { } source && source(path) is { } named ? named : path;
}
