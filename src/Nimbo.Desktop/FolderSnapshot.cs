using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Security.Cryptography;
using System.Text;
using BundlePacker;

namespace Nimbo.Desktop;

/// <summary>
/// Every file of a content folder that the packer reads, found as the packer finds them (a link inside the folder
/// stands for what it leads to), with its length and write time; or the packer's refusal of the folder, when one of
/// its links leads outside it, to nothing, or round in a loop. Two snapshots are the same folder when every file has
/// the same length and write time: that is how a save still on its way is caught. A snapshot may also hold the hash of
/// every file's bytes (<see cref="WithContents"/>), so that a file written again with the bytes it had (a refused
/// change taken back by a copy of the old file) is no change.
/// </summary>
internal sealed class FolderSnapshot
{
    private readonly List<Entry> entries;

    // Where each entry's bytes lie (a link's: what it leads to), in the entries' order.
    private readonly List<string> sources;

    // The hash of each entry's bytes, in the entries' order; null when the snapshot holds lengths and times only.
    private readonly List<string>? contents;

    private FolderSnapshot(List<Entry> entries, List<string> sources, List<string>? contents, string? refused)
    {
        this.entries = entries;
        this.sources = sources;
        this.contents = contents;
        Refused = refused;
    }

    /// <summary>Why the packer refuses the folder, in its own words; null when it packs it.</summary>
    public string? Refused { get; }

    /// <summary>Whether the snapshot holds the hash of every file's bytes.</summary>
    public bool HasContents => contents != null;

    /// <summary>The folder's files as they are now, by length and write time.</summary>
    /// <exception cref="DirectoryNotFoundException">The folder is not there.</exception>
    public static FolderSnapshot Of(string folder)
    {
        if (!Directory.Exists(folder))
            throw new DirectoryNotFoundException("the watched folder is gone: " + folder);
        List<ContentFiles.Found> files;
        try
        {
            files = ContentFiles.Of(folder);
        }
        catch (ContentRefusedException e)
        {
            return new FolderSnapshot(new List<Entry>(), new List<string>(), new List<string>(), e.Message);
        }
        var entries = new List<Entry>(files.Count);
        var sources = new List<string>(files.Count);
        foreach (ContentFiles.Found found in files)
        {
            var file = new FileInfo(found.Source);
            entries.Add(new Entry(found.Relative, file.Exists ? file.Length : -1, file.LastWriteTimeUtc.Ticks));
            sources.Add(found.Source);
        }
        return new FolderSnapshot(entries, sources, null, null);
    }

    /// <summary>
    /// This snapshot with the hash of every file's bytes: taken from <paramref name="basis"/> for a file of the same
    /// path, length and write time there, read for every other one (all of them without a basis).
    /// </summary>
    /// <exception cref="IOException">A file could not be read (gone or changed meanwhile: a save on its way).</exception>
    public FolderSnapshot WithContents(FolderSnapshot? basis)
    {
        if (contents != null)
            return this;
        Dictionary<Entry, string>? known = null;
        if (basis is { contents: { } hashed })
        {
            known = new Dictionary<Entry, string>(basis.entries.Count);
            for (int i = 0; i < basis.entries.Count; i++)
                known[basis.entries[i]] = hashed[i];
        }
        var read = new List<string>(entries.Count);
        for (int i = 0; i < entries.Count; i++)
            read.Add(known != null && known.TryGetValue(entries[i], out string? hash) ? hash : HashOf(sources[i]));
        return new FolderSnapshot(entries, sources, read, Refused);
    }

    /// <summary>Whether <paramref name="other"/> finds the same files of the same lengths and write times (or the same refusal).</summary>
    public bool SameAs(FolderSnapshot other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (Refused != other.Refused || entries.Count != other.entries.Count)
            return false;
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i] != other.entries[i])
                return false;
        }
        return true;
    }

    /// <summary>
    /// The files of the folder that differ in <paramref name="later"/> from this snapshot of it (new, gone, or of
    /// another length or write time), in ordinal order: a file made and removed again between the two is none, and
    /// neither is a file of another write time whose bytes are the same, where both snapshots hold their hashes.
    /// </summary>
    public List<string> ChangedIn(FolderSnapshot later)
    {
        ArgumentNullException.ThrowIfNull(later);
        var before = new Dictionary<string, int>(entries.Count, StringComparer.Ordinal);
        for (int i = 0; i < entries.Count; i++)
            before[entries[i].Path] = i;
        var changed = new SortedSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < later.entries.Count; i++)
        {
            Entry now = later.entries[i];
            if (!before.Remove(now.Path, out int was) || (entries[was] != now && !SameBytes(was, later, i)))
                changed.Add(now.Path);
        }
        changed.UnionWith(before.Keys);
        return new List<string>(changed);
    }

    /// <summary>
    /// The files under <paramref name="folder"/> (a path relative to the content folder, with '/') that the packer
    /// packs, in ordinal order of their paths, each with the length and write time of its bytes (a link's: of what it
    /// leads to).
    /// </summary>
    public List<(string Path, long Length, long Written)> FilesUnder(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        string prefix = folder + "/";
        var files = new List<(string Path, long Length, long Written)>();
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].Path.StartsWith(prefix, StringComparison.Ordinal))
                files.Add((entries[i].Path, entries[i].Length, entries[i].Written));
        }
        files.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));
        return files;
    }

    /// <summary>Where the files lie that this snapshot holds and <paramref name="earlier"/> did not.</summary>
    public List<string> NewSince(FolderSnapshot earlier)
    {
        ArgumentNullException.ThrowIfNull(earlier);
        var known = new HashSet<string>(earlier.entries.Count, StringComparer.Ordinal);
        foreach (Entry entry in earlier.entries)
            known.Add(entry.Path);
        var fresh = new List<string>();
        for (int i = 0; i < entries.Count; i++)
        {
            if (!known.Contains(entries[i].Path))
                fresh.Add(sources[i]);
        }
        return fresh;
    }

    /// <summary>Every file's path, length and hash, a line each: the folder's contents, whenever its files were written.</summary>
    /// <exception cref="InvalidOperationException">The snapshot holds no hashes.</exception>
    public void AppendContentsTo(StringBuilder text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (contents == null)
            throw new InvalidOperationException("the snapshot holds no hashes of the files' bytes");
        text.Append(Refused).Append('\n');
        for (int i = 0; i < entries.Count; i++)
        {
            text.Append(entries[i].Path).Append('\t').Append(entries[i].Length.ToString(CultureInfo.InvariantCulture)).Append('\t')
                .Append(contents[i]).Append('\n');
        }
    }

    private bool SameBytes(int index, FolderSnapshot later, int laterIndex) =>
        contents != null && later.contents != null && entries[index].Length == later.entries[laterIndex].Length &&
        string.Equals(contents[index], later.contents[laterIndex], StringComparison.Ordinal);

    private static string HashOf(string file)
    {
        using FileStream stream = File.OpenRead(file);
        return Convert.ToHexString(SHA256.HashData(stream));
    }

    private readonly record struct Entry(string Path, long Length, long Written);
}
