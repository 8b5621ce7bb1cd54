using System;
using System.IO;

namespace Valtoro.Update;

/// <summary>Keeps the paths named by a package (or by anyone else on the network) inside their save folder.</summary>
internal static class EntryPath
{
    /// <summary>
    /// The target of <paramref name="relativePath"/> under <paramref name="savePath"/>; refuses absolute paths, paths
    /// with a parent-folder segment (either separator counts, so a package made elsewhere cannot sneak one past) and
    /// anything else that would not end up strictly inside the folder.
    /// </summary>
    /// <exception cref="InvalidDataException">The path would leave the folder.</exception>
    public static string Resolve(string savePath, string relativePath)
    {
        if (string.IsNullOrEmpty(relativePath) || relativePath.Contains('\0') || Path.IsPathRooted(relativePath)
            || relativePath[0] == '/' || relativePath[0] == '\\' || HasParentSegment(relativePath))
            throw Refused(relativePath);

        string target = Path.Combine(savePath, relativePath);
        string folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(savePath)) + Path.DirectorySeparatorChar;
        string full = Path.GetFullPath(target);
        if (!full.StartsWith(folder, StringComparison.Ordinal) || full.Length == folder.Length)
            throw Refused(relativePath);
        // The text stays inside, but a link in the save folder may still lead out: compare the real paths.
        if (!SystemExt.PathGuard.TryResolve(savePath, relativePath, out _))
            throw Refused(relativePath);
        return target;
    }

    private static bool HasParentSegment(string path)
    {
        foreach (string segment in path.Split('/', '\\'))
        {
            if (segment == "..")
                return true;
        }

        return false;
    }

    private static InvalidDataException Refused(string relativePath) =>
        new($"Refused package entry path \"{relativePath}\": it leaves the save folder");
}
