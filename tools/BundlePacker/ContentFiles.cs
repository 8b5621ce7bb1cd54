using System;
using System.Collections.Generic;
using System.IO;

namespace BundlePacker;

/// <summary>
/// The files of a content folder that are packed, found by one walk before anything is read or written. Hidden
/// files and folders (names starting with '.') are left out at any depth. A symbolic link stands for what it leads to
/// (a file link for the file's bytes, a folder link for the folder's files), but only when that lies inside the
/// content folder, and not when it is hidden itself or lies in a hidden folder (left out as such files are): a link
/// that leads outside it, to nothing, or round in a loop (a chain of links back to itself, a folder link to a folder
/// that holds it) refuses the whole folder, so that packing never reads outside the folder. So do a named pipe, a
/// socket or a device (or a link to one), whose opening could wait for ever, and a name that is not UTF-8, which no
/// install could name as it is; the kind of each entry is known from the folder itself, before anything is opened.
/// </summary>
public static class ContentFiles
{
    /// <summary>How many links one path may pass through before it counts as a loop, as the system counts.</summary>
    private const int MaxLinks = 40;

    private const string NothingPacked = "; nothing was packed";

    /// <summary>A file to pack: its path relative to the content folder with '/' between its parts, and where its bytes lie.</summary>
    public readonly record struct Found(string Relative, string Source);

    /// <summary>The files of <paramref name="content"/>, each folder's in ordinal order of their names.</summary>
    /// <exception cref="DirectoryNotFoundException">The content folder does not exist.</exception>
    /// <exception cref="ContentRefusedException">
    /// A link leads outside the folder, to nothing, or round in a loop; an entry is neither a file nor a folder; a name is not UTF-8.
    /// </exception>
    public static List<Found> Of(string content)
    {
        string? root = RealPath(Path.GetFullPath(content), out _);
        if (root == null || !Directory.Exists(root))
            throw new DirectoryNotFoundException("the content folder does not exist: " + LineText.Quote(content));
        var files = new List<Found>();
        Walk(root, root, "", new List<string> { root }, files);
        return files;
    }

    /// <summary>Whether <paramref name="path"/> is <paramref name="folder"/> or lies inside it (both full paths).</summary>
    internal static bool Within(string path, string folder)
    {
        string relative = Path.GetRelativePath(folder, path);
        return relative == "." || !(relative == ".." || relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal) ||
                                    Path.IsPathRooted(relative));
    }

    /// <param name="folder">The folder's real path (no link in it).</param>
    /// <param name="walked">The real paths of the folders from the root down to this one: a link to one of them is a loop.</param>
    private static void Walk(string root, string folder, string relative, List<string> walked, List<Found> files)
    {
        List<SystemFiles.Entry> entries = SystemFiles.Entries(folder);
        // In one order on every machine, so that of two names refused the same one is named.
        entries.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        foreach (SystemFiles.Entry entry in entries)
        {
            if (entry.Hidden)
                continue;
            string name = relative.Length == 0 ? entry.Name : relative + "/" + entry.Name;
            // Its path could name no file: .NET would read the name's stray bytes as U+FFFD.
            if (!entry.Utf8)
                throw new ContentRefusedException("the name " + LineText.Quote(name) + " is not valid UTF-8 (its invalid bytes written \\xNN)" +
                                                  NothingPacked);
            string source = Path.Combine(folder, entry.Name);
            FileKind kind = entry.Kind;
            string? target = kind == FileKind.Link ? new FileInfo(source).LinkTarget : null;
            bool link = target != null;
            if (kind == FileKind.Link && !link)
                kind = SystemFiles.KindOf(source, follow: false); // no link any more
            if (target != null)
            {
                source = Target(root, source, target, name);
                kind = SystemFiles.KindOf(source, follow: true);
                // What a link leads to is packed only as it would be packed itself: a hidden file or folder is left out.
                string inside = Path.GetRelativePath(root, source).Replace('\\', '/');
                if (inside != "." && ContentLayout.IsHidden(inside))
                    continue;
            }

            switch (kind)
            {
                case FileKind.File:
                    files.Add(new Found(name, source));
                    break;
                case FileKind.Folder:
                    if (link && walked.Exists(w => Within(w, source)))
                        throw Loop(name);
                    walked.Add(source);
                    Walk(root, source, name, walked, files);
                    walked.RemoveAt(walked.Count - 1);
                    break;
                // Gone since the folder was read: the packer reads what is there, and a watcher sees the change.
                case FileKind.Unknown when !File.Exists(source) && !Directory.Exists(source):
                    break;
                // Opening it could wait for ever (a pipe waits for a writer) or act on a device.
                default:
                    if (link)
                        throw new ContentRefusedException("the link " + LineText.Quote(name) + " leads to " + LineText.Quote(source) + ", " +
                                                          SystemFiles.Describe(kind) + ", which cannot be packed" + NothingPacked);
                    throw new ContentRefusedException(LineText.Quote(name) + " is " + SystemFiles.Describe(kind) + ", which cannot be packed" +
                                                      NothingPacked);
            }
        }
    }

    /// <summary>The real path of what the link <paramref name="link"/> leads to, which must lie inside <paramref name="root"/>.</summary>
    private static string Target(string root, string link, string target, string name)
    {
        string? real = RealPath(link, out bool loop);
        if (loop)
            throw Loop(name);
        if (real == null)
            throw new ContentRefusedException("the link " + LineText.Quote(name) + " leads to " + LineText.Quote(target) +
                                              ", which does not exist" + NothingPacked);
        if (!Within(real, root))
            throw new ContentRefusedException("the link " + LineText.Quote(name) + " leads outside the content folder, to " +
                                              LineText.Quote(real) + NothingPacked);
        return real;
    }

    private static ContentRefusedException Loop(string name) =>
        new("the link " + LineText.Quote(name) + " leads round in a loop" + NothingPacked);

    /// <summary>
    /// <paramref name="path"/> (a full path) with every link in it followed, part by part; null when a part does not
    /// exist, or with <paramref name="loop"/> set when it passes through more links than a path can.
    /// </summary>
    private static string? RealPath(string path, out bool loop)
    {
        loop = false;
        string current = Path.GetPathRoot(path)!;
        var parts = new Stack<string>();
        Push(parts, path[current.Length..]);
        int links = 0;
        while (parts.TryPop(out string? part))
        {
            if (part is "" or ".")
                continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            string next = Path.Combine(current, part);
            if (new FileInfo(next).LinkTarget is { } target)
            {
                if (++links > MaxLinks)
                {
                    loop = true;
                    return null;
                }
                // A relative target is relative to the link's folder, which is where the walk stands.
                if (Path.IsPathRooted(target))
                {
                    current = Path.GetPathRoot(target)!;
                    target = target[current.Length..];
                }
                Push(parts, target);
            }
            else if (File.Exists(next) || Directory.Exists(next))
            {
                current = next;
            }
            else
            {
                return null;
            }
        }
        return current;
    }

    /// <summary>Puts the parts of the relative path <paramref name="relative"/> on <paramref name="parts"/>, its first on top.</summary>
    private static void Push(Stack<string> parts, string relative)
    {
        string[] split = relative.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        for (int i = split.Length - 1; i >= 0; i--)
            parts.Push(split[i]);
    }
}
