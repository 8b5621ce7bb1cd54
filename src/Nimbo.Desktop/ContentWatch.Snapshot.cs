using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using BundlePacker;

namespace Nimbo.Desktop;

public sealed partial class ContentWatch
{
    /// <summary>
    /// Every file of the folder that the packer reads, found as the packer finds them (a link inside the folder stands
    /// for what it leads to), with its length and write time; or the packer's refusal of the folder, when one of its
    /// links leads outside it, to nothing, or round in a loop.
    /// </summary>
    internal sealed class Snapshot
    {
        private readonly List<(string Path, long Length, long Written)> entries;

        // Where each entry's bytes lie (a link's: what it leads to), in the entries' order.
        private readonly List<string> sources;

        private Snapshot(List<(string Path, long Length, long Written)> entries, List<string> sources, string? refused)
        {
            this.entries = entries;
            this.sources = sources;
            Refused = refused;
        }

        /// <summary>Why the packer refuses the folder, in its own words; null when it packs it.</summary>
        public string? Refused { get; }

        public static Snapshot Of(string folder)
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
                return new Snapshot(new List<(string Path, long Length, long Written)>(), new List<string>(), e.Message);
            }
            var entries = new List<(string Path, long Length, long Written)>(files.Count);
            var sources = new List<string>(files.Count);
            foreach (ContentFiles.Found found in files)
            {
                var file = new FileInfo(found.Source);
                entries.Add((found.Relative, file.Exists ? file.Length : -1, file.LastWriteTimeUtc.Ticks));
                sources.Add(found.Source);
            }
            return new Snapshot(entries, sources, null);
        }

        public bool SameAs(Snapshot other)
        {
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
        /// another length or write time), in ordinal order: a file made and removed again between the two is none.
        /// </summary>
        public List<string> ChangedIn(Snapshot later)
        {
            var before = new Dictionary<string, (long Length, long Written)>(entries.Count, StringComparer.Ordinal);
            foreach ((string path, long length, long written) in entries)
                before[path] = (length, written);
            var changed = new SortedSet<string>(StringComparer.Ordinal);
            foreach ((string path, long length, long written) in later.entries)
            {
                if (!before.Remove(path, out (long Length, long Written) was) || was != (length, written))
                    changed.Add(path);
            }
            changed.UnionWith(before.Keys);
            return new List<string>(changed);
        }

        /// <summary>Where the files lie that this snapshot holds and <paramref name="earlier"/> did not.</summary>
        public List<string> NewSince(Snapshot earlier)
        {
            var known = new HashSet<string>(earlier.entries.Count, StringComparer.Ordinal);
            foreach ((string path, _, _) in earlier.entries)
                known.Add(path);
            var fresh = new List<string>();
            for (int i = 0; i < entries.Count; i++)
            {
                if (!known.Contains(entries[i].Path))
                    fresh.Add(sources[i]);
            }
            return fresh;
        }

        public void AppendTo(StringBuilder text)
        {
            foreach ((string path, long length, long written) in entries)
            {
                text.Append(path).Append('\t').Append(length.ToString(CultureInfo.InvariantCulture)).Append('\t')
                    .Append(written.ToString(CultureInfo.InvariantCulture)).Append('\n');
            }
        }
    }
}
