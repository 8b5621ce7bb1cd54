using System;
using System.IO;

namespace NimboEngine;

/// <summary>Checks asset paths that come from callers, scripts and files, so that none leaves its folder.</summary>
internal static class ResourcePaths
{
    /// <summary>
    /// The path with forward slashes and no leading or trailing slash. Rooted paths, "." and ".." segments, empty
    /// segments and control characters are refused; the empty path stands for the folder itself.
    /// </summary>
    internal static string Normalize(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string p = path.Replace('\\', '/');
        if (p.StartsWith('/') || Path.IsPathRooted(path) || (p.Length >= 2 && p[1] == ':'))
            throw new ArgumentException("An asset path must be relative to its folder: \"" + path + "\"", nameof(path));
        p = p.TrimEnd('/');
        if (p.Length == 0)
            return p;
        foreach (string segment in p.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
                throw new ArgumentException("An asset path may not hold empty, \".\" or \"..\" parts: \"" + path + "\"", nameof(path));
            foreach (char c in segment)
                if (char.IsControl(c))
                    throw new ArgumentException("An asset path may not hold control characters: \"" + path + "\"", nameof(path));
        }
        return p;
    }

    /// <summary>The full path of a normalized relative path under the root.</summary>
    internal static string Combine(string root, string normalized) =>
        normalized.Length == 0 ? root : Path.Combine(root, normalized.Replace('/', Path.DirectorySeparatorChar));
}
