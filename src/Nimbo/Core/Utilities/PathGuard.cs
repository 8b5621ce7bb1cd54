using System;
using System.IO;

namespace SystemExt;

/// <summary>
/// Confines paths that come from scripts, packages or the network to the folder they are meant for. A path is
/// taken relative to the folder, or as an absolute path that must lie inside it; "..", and symbolic links met on
/// the way, may not lead out of it.
/// </summary>
public static class PathGuard
{
    /// <summary>The refusal's text; the offending path follows it.</summary>
    public const string EscapeMessage = "路径超出允许的目录！";

    // The kernel gives up after as many links on one lookup.
    private const int MaxLinkDepth = 40;

    /// <summary>
    /// The full path of <paramref name="path"/> inside <paramref name="root"/>; the folder itself is allowed.
    /// Throws <see cref="UnauthorizedAccessException"/> when the path leads elsewhere or cannot be a path at all.
    /// </summary>
    public static string Resolve(string root, string path)
    {
        if (!TryResolve(root, path, out string full))
        {
            throw new UnauthorizedAccessException(EscapeMessage + path);
        }

        return full;
    }

    public static bool TryResolve(string root, string? path, out string full)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        full = string.Empty;
        if (path is null || path.Contains('\0'))
        {
            return false;
        }

        string rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        string candidate = Path.GetFullPath(Path.Combine(rootFull, path));
        if (!IsInside(rootFull, candidate))
        {
            return false;
        }

        // The lexical test above cannot see links: a link inside the folder may point anywhere.
        try
        {
            if (!IsInside(RealPath(rootFull, 0), RealPath(candidate, 0)))
            {
                return false;
            }
        }
        catch (IOException)
        {
            // A loop of links, or one that cannot be read, leads nowhere usable.
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }

        full = candidate;
        return true;
    }

    /// <summary>
    /// Whether the full path <paramref name="candidate"/> is <paramref name="root"/> (full, without a trailing
    /// separator) or lies under it, as the paths are spelt: links are not followed.
    /// </summary>
    internal static bool IsInside(string root, string candidate)
    {
        if (root.Length == 0)
        {
            return false;
        }

        if (string.Equals(Path.TrimEndingDirectorySeparator(candidate), root, StringComparison.Ordinal))
        {
            return true;
        }

        // The folder "/data/app" must not admit "/data/app2".
        bool rootEndsWithSeparator = Path.EndsInDirectorySeparator(root);
        return candidate.StartsWith(root, StringComparison.Ordinal)
            && (rootEndsWithSeparator || (candidate.Length > root.Length && IsSeparator(candidate[root.Length])));
    }

    private static bool IsSeparator(char c) => c == Path.DirectorySeparatorChar || c == Path.AltDirectorySeparatorChar;

    /// <summary>
    /// The path with every symbolic link among its existing components followed to its final target; the
    /// components that do not exist yet are kept as they are.
    /// </summary>
    private static string RealPath(string fullPath, int depth)
    {
        if (depth > MaxLinkDepth)
        {
            throw new IOException(EscapeMessage + fullPath);
        }

        string? rootPart = Path.GetPathRoot(fullPath);
        if (string.IsNullOrEmpty(rootPart))
        {
            return fullPath;
        }

        string current = rootPart;
        string[] parts = fullPath[rootPart.Length..].Split(
            [Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < parts.Length; i++)
        {
            string next = Path.Join(current, parts[i]);
            FileSystemInfo info = new FileInfo(next);
            if (info.LinkTarget is null)
            {
                if (!info.Exists && !Directory.Exists(next))
                {
                    return Path.Join(next, string.Join(Path.DirectorySeparatorChar, parts, i + 1, parts.Length - i - 1));
                }

                current = next;
                continue;
            }

            FileSystemInfo? target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target is null)
            {
                return next;
            }

            // A link's target may itself hold links further up, so resolve it afresh.
            current = RealPath(Path.GetFullPath(target.FullName), depth + 1);
        }

        return current;
    }
}
