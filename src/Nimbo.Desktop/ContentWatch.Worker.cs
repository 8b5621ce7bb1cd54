using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Threading;
using BundlePacker;
using Lua4Nimbo;
using NimboEngine.SceneManagement;
using RuVev.Lua;

namespace Nimbo.Desktop;

/// <summary>The worker's side of the watcher: it follows the folder's changes and packs the folder once quiet.</summary>
public sealed partial class ContentWatch
{
    /// <summary>How long the folder must stay unchanged before it is packed: a burst of saves gives one pack.</summary>
    internal const int SettleMilliseconds = 150;

    // Under the gate (worker side): the changes since the last pack took them, the time of the latest, and whether a pack runs.
    private readonly SortedDictionary<string, Change> changes = new(StringComparer.Ordinal);
    private long lastChange;
    private bool packing;

    private void Seen(string? path, Change change)
    {
        string relative = LostEvents;
        if (path != null)
        {
            relative = Path.GetRelativePath(content, path).Replace('\\', '/');
            // Hidden files (an editor's swap and lock files) are no content: the packer leaves them out.
            if (relative == "." || ContentLayout.IsHidden(relative))
                return;
        }
        lock (gate)
        {
            if (disposed)
                return;
            changes.TryGetValue(relative, out Change before);
            // A file made and gone within the burst is mostly an editor's file of the moment (written, then renamed
            // over the one saved); it is named only when nothing else changed.
            changes[relative] = before == Change.Created ? (change == Change.Gone ? Change.Passing : before) : change;
            lastChange = Stopwatch.GetTimestamp();
            if (!packing)
                settle.Change(SettleMilliseconds, Timeout.Infinite);
        }
    }

    /// <summary>The timer's call, once the folder has been quiet for the settle time.</summary>
    private void Pack()
    {
        string[] files;
        long saved;
        lock (gate)
        {
            if (disposed || packing || changes.Count == 0)
                return;
            // Saved since the timer was set: the burst goes on.
            long quiet = (long)(Stopwatch.GetElapsedTime(lastChange).TotalMilliseconds);
            if (quiet < SettleMilliseconds)
            {
                settle.Change(SettleMilliseconds - quiet, Timeout.Infinite);
                return;
            }
            var named = new List<string>(changes.Count);
            foreach ((string file, Change change) in changes)
            {
                if (change != Change.Passing)
                    named.Add(file);
            }
            files = named.Count > 0 ? named.ToArray() : new List<string>(changes.Keys).ToArray();
            changes.Clear();
            saved = lastChange;
            packing = true;
        }

        StagedInstall<(int Localize, int Operator)>? staged = null;
        try
        {
            string? refusal = Refusal();
            if (refusal == null)
                staged = ContentLayout.Stage(content, install);
            else
                refusals.Enqueue(Prefix + "not reloaded, the game goes on as it was: " + OneLine(refusal));
        }
        // The worker must not take the game down: whatever stops the pack is the author's to mend, and is said so.
        catch (Exception e)
        {
            refusals.Enqueue(Prefix + "not reloaded, the game goes on as it was: the content could not be packed: " + OneLine(e.Message));
        }

        lock (gate)
        {
            packing = false;
            if (staged != null)
            {
                if (disposed)
                {
                    staged.Dispose();
                }
                else
                {
                    // A pack the main thread has not swapped in yet is older than this one, which holds its changes too.
                    var all = new SortedSet<string>(files, StringComparer.Ordinal);
                    if (ready != null)
                    {
                        all.UnionWith(ready.Files);
                        ready.Install.Dispose();
                    }
                    ready = new Packed(staged, all, saved);
                }
            }
            if (!disposed && changes.Count > 0)
                settle.Change(SettleMilliseconds, Timeout.Infinite);
        }
    }

    /// <summary>
    /// Why the folder must not replace the install, or null: the game would not start from it. Its first script must
    /// compile, and every scene file must read.
    /// </summary>
    private string? Refusal()
    {
        string first = ContentLayout.FirstScript(content);
        if (!File.Exists(first))
            return "the content folder has no first script " + TheFirstCauseLua.FirstLuaPath + " (" + first + ")";
        if (LuaImporter.CompileError(File.ReadAllBytes(first), "@" + first) is { } error)
            return error;
        string scenes = Path.Combine(content, "scenes");
        if (Directory.Exists(scenes))
        {
            var files = new List<string>(Directory.EnumerateFiles(scenes, "*.json", SearchOption.AllDirectories));
            files.Sort(StringComparer.Ordinal);
            foreach (string scene in files)
            {
                if (ContentLayout.IsHidden(Path.GetRelativePath(content, scene).Replace('\\', '/')))
                    continue;
                try
                {
                    SceneManager.CheckSceneFile(scene);
                }
                catch (SceneLoadException e)
                {
                    return e.Message;
                }
            }
        }
        return null;
    }

    private const string LostEvents = "(more files than the watcher could follow)";

    private enum Change
    {
        None,
        Written,
        Created,
        Gone,

        /// <summary>Made and gone again within one burst.</summary>
        Passing,
    }

    /// <summary>A new install written beside the old, with the changes it holds and the time of the last of them.</summary>
    private sealed record Packed(StagedInstall<(int Localize, int Operator)> Install, IReadOnlyCollection<string> Files, long Saved);
}
