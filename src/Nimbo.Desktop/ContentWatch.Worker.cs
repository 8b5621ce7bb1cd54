using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Threading;
using System.Threading.Tasks;
using BundlePacker;
using Lua4Nimbo;
using NimboEngine.SceneManagement;
using RuVev.Lua;

namespace Nimbo.Desktop;

/// <summary>
/// The worker's side of the watcher: it follows the folder's changes, packs the folder once quiet and keeps a pack
/// that saw a change from being swapped in. A pack is whole when nothing of the folder changed from the moment before
/// it read the folder to the moment before the swap: no change was seen meanwhile, and every file has the length and
/// write time it had before the pack (which catches a save whose change is still on its way to the watcher).
/// </summary>
public sealed partial class ContentWatch
{
    /// <summary>How long the folder must stay unchanged before it is packed: a burst of saves gives one pack.</summary>
    internal const int SettleMilliseconds = 150;

    /// <summary>The file in the install that holds the fingerprint of the folder it was last packed from.</summary>
    internal const string StampFile = ".nimbo-watched";

    /// <summary>Set to a folder, a pack waits between its end and its check while that folder holds "hold" (tests).</summary>
    internal const string HoldVariable = "NIMBO_WATCH_HOLD";

    /// <summary>Set to 1, each reload is followed by a line of where its time went.</summary>
    internal const string TimesVariable = "NIMBO_WATCH_TIMES";

    // How often a watched folder that is gone is looked for.
    private const int GoneMilliseconds = 500;

    // How long a held pack waits at most.
    private static readonly TimeSpan HoldLimit = TimeSpan.FromSeconds(30);

    private const string NotReloaded = Prefix + "not reloaded, the game goes on as it was: ";

    // Under the gate (worker side): the changes since the last pack took them, the time of the latest, how many were
    // seen in all (a pack whose count at the swap is not the one at its start saw a change), whether a pack runs, and
    // whether the folder is gone.
    private readonly SortedDictionary<string, Change> changes = new(StringComparer.Ordinal);
    private long lastChange;
    private long seen;
    private bool packing;
    private bool gone;
    private bool moved;
    private FileSystemWatcher? folderWatcher;
    private FileSystemWatcher? parentWatcher;

    // Lines of the worker that are no warning, printed by the main thread.
    private readonly ConcurrentQueue<string> notes = new();

    // Main thread only: when the steps of the last reload swapped in happened.
    private Steps? swappedSteps;

    private static readonly bool ShowTimes = Environment.GetEnvironmentVariable(TimesVariable) == "1";

    /// <summary>Watches the folder, and its parent for the folder's removal and return.</summary>
    private void StartWatching()
    {
        FileSystemWatcher folder = WatchFolder();
        FileSystemWatcher? parent = null;
        try
        {
            parent = WatchParent();
        }
        // Without the parent's watch the folder's return is still found by looking for it.
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
        }
        lock (gate)
        {
            folderWatcher = folder;
            parentWatcher = parent;
        }
    }

    private void StopWatching()
    {
        FileSystemWatcher? folder, parent;
        lock (gate)
        {
            (folder, parent) = (folderWatcher, parentWatcher);
            folderWatcher = parentWatcher = null;
        }
        // Outside the gate: a watcher's event waiting for it must not wait for the watcher's end as well.
        folder?.Dispose();
        parent?.Dispose();
    }

    /// <summary>Ends a watch on a worker (called under the gate, which its events may be waiting for).</summary>
    private static void EndLater(FileSystemWatcher? watcher)
    {
        if (watcher != null)
            ThreadPool.QueueUserWorkItem(_ => watcher.Dispose());
    }

    private FileSystemWatcher WatchFolder()
    {
        var watcher = new FileSystemWatcher(content)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
        };
        watcher.Changed += (_, e) => Seen(e.FullPath, Change.Written);
        watcher.Created += (_, e) => Seen(e.FullPath, Change.Created);
        watcher.Deleted += (_, e) => Seen(e.FullPath, Change.Gone);
        watcher.Renamed += (_, e) =>
        {
            Seen(e.OldFullPath, Change.Gone);
            Seen(e.FullPath, Change.Created);
        };
        // Events were lost (too many at once), or the folder itself went: the pack takes the whole folder.
        watcher.Error += (_, _) => Seen(null, Change.Written);
        try
        {
            watcher.EnableRaisingEvents = true;
        }
        catch
        {
            watcher.Dispose();
            throw;
        }
        return watcher;
    }

    /// <summary>The folder's own removal, renaming and return show only in its parent.</summary>
    private FileSystemWatcher? WatchParent()
    {
        if (Path.GetDirectoryName(content) is not { Length: > 0 } parent)
            return null;
        var watcher = new FileSystemWatcher(parent, Path.GetFileName(content))
        {
            IncludeSubdirectories = false,
            NotifyFilter = NotifyFilters.DirectoryName,
        };
        watcher.Created += (_, _) => Moved();
        watcher.Deleted += (_, _) => Moved();
        watcher.Renamed += (_, _) => Moved();
        watcher.EnableRaisingEvents = true;
        return watcher;
    }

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
            seen++;
            if (!packing)
                settle.Change(SettleMilliseconds, Timeout.Infinite);
        }
    }

    /// <summary>The folder itself went, came or was renamed: the timer looks at it once quiet.</summary>
    private void Moved()
    {
        lock (gate)
        {
            if (disposed)
                return;
            moved = true;
            lastChange = Stopwatch.GetTimestamp();
            seen++;
            if (!packing)
                settle.Change(SettleMilliseconds, Timeout.Infinite);
        }
    }

    /// <summary>The timer's call, once the folder has been quiet for the settle time.</summary>
    private void Pack()
    {
        string[] files;
        long saved, since;
        lock (gate)
        {
            if (disposed || packing || !Present())
                return;
            if (changes.Count == 0)
                return;
            // Saved since the timer was set: the burst goes on.
            long quiet = (long)Stopwatch.GetElapsedTime(lastChange).TotalMilliseconds;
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
            since = seen;
            packing = true;
        }

        var steps = new Steps { Saved = saved, PackStarted = Stopwatch.GetTimestamp() };
        StagedInstall<(int Localize, int Operator)>? staged = null;
        Snapshot? before = null, after = null;
        // What stops the pack: the folder would not start the game, or the packer refused it.
        string? refusal = null, failure = null;
        try
        {
            before = Snapshot.Of(content);
            refusal = Refusal(before);
            if (refusal == null)
            {
                staged = ContentLayout.Stage(content, install);
                Hold();
            }
        }
        // The worker must not take the game down: whatever stops the pack is the author's to mend, and is said so.
        catch (Exception e)
        {
            failure = e.Message;
        }
        // Taken whatever the pack came to: a refusal of the packer is of the folder as saved only if nothing changed
        // while it read.
        try
        {
            after = Snapshot.Of(content);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Gone or unreadable meanwhile: what was read is of no folder as saved.
        }
        steps.Packed = Stopwatch.GetTimestamp();

        bool torn;
        lock (gate)
        {
            packing = false;
            // What was read may be half of a save: neither the pack nor what it found wrong is of the folder as saved.
            torn = seen != since || before == null || after == null || !before.SameAs(after);
            if (torn && !disposed)
                Retake(files);
            else if (failure != null)
                refusals.Enqueue(NotReloaded + "the content could not be packed: " + OneLine(failure));
            else if (refusal != null)
                refusals.Enqueue(NotReloaded + OneLine(refusal));
            if (staged != null && !torn && !disposed)
            {
                // A pack the main thread has not swapped in yet is older than this one, which holds its changes too.
                var all = new SortedSet<string>(files, StringComparer.Ordinal);
                if (ready != null)
                {
                    all.UnionWith(ready.Files);
                    ready.Install.Dispose();
                }
                ready = new Packed(staged, all, saved, after!, since, steps);
                staged = null;
            }
            if (!disposed && changes.Count > 0)
                settle.Change(SettleMilliseconds, Timeout.Infinite);
        }
        staged?.Dispose();
    }

    /// <summary>
    /// Whether the folder is there (under the gate). The first look that finds it gone says so and looks again on the
    /// timer until it is back; the look that finds it back watches it again and packs it whole once quiet.
    /// </summary>
    private bool Present()
    {
        if (!Directory.Exists(content))
        {
            if (!gone)
            {
                gone = true;
                EndLater(folderWatcher);
                folderWatcher = null;
                changes.Clear();
                refusals.Enqueue(Prefix + "the watched folder is gone: " + LineText.Quote(content) + "; watching goes on once it is back");
            }
            settle.Change(GoneMilliseconds, Timeout.Infinite);
            return false;
        }
        if (!gone && !moved)
            return true;
        // Back, or a folder of that name put in its place at once: the old watch may follow a folder that is gone.
        moved = false;
        FileSystemWatcher? old = folderWatcher;
        try
        {
            folderWatcher = WatchFolder();
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            // Gone again at once, or not yet readable.
            settle.Change(GoneMilliseconds, Timeout.Infinite);
            return false;
        }
        EndLater(old);
        if (gone)
            notes.Enqueue(Prefix + "the watched folder is back: " + LineText.Quote(content) + "; watching goes on");
        gone = false;
        // What came back with it was never seen one by one.
        changes[Returned] = Change.Written;
        lastChange = Stopwatch.GetTimestamp();
        seen++;
        settle.Change(SettleMilliseconds, Timeout.Infinite);
        return false;
    }

    /// <summary>A pack dropped: its changes are the next pack's (under the gate).</summary>
    private void Retake(IEnumerable<string> files)
    {
        foreach (string file in files)
            changes.TryAdd(file, Change.Written);
        lastChange = Stopwatch.GetTimestamp();
        settle.Change(SettleMilliseconds, Timeout.Infinite);
    }

    /// <summary>
    /// The newest pack if it is still whole (main thread, right before its swap): the folder saw no change since the
    /// pack began and every file is as the pack left it. A pack that is not is dropped, and the folder packed again
    /// once quiet.
    /// </summary>
    private Packed? TakeReady()
    {
        Packed? packed;
        bool changed;
        lock (gate)
        {
            packed = ready;
            ready = null;
            if (packed == null)
                return null;
            changed = seen != packed.Since;
        }
        if (!changed)
        {
            try
            {
                changed = !packed.Snapshot.SameAs(Snapshot.Of(content));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                changed = true;
            }
        }
        if (!changed)
            return packed;
        Task.Run(packed.Install.Dispose);
        lock (gate)
        {
            if (!disposed)
                Retake(packed.Files);
        }
        return null;
    }

    /// <summary>
    /// The swap of <paramref name="packed"/> was done (main thread): the install notes the folder it now holds, so that
    /// the next start packs only when the folder changed, and the reload's steps are kept for its times line.
    /// </summary>
    private void Swapped(Packed packed, int atFrame)
    {
        packed.Steps.Swapped = Stopwatch.GetTimestamp();
        packed.Steps.SwapFrame = atFrame;
        swappedSteps = packed.Steps;
        WriteStamp(packed.Snapshot);
    }

    /// <summary>With <see cref="TimesVariable"/> set, the line of where the reload's time went (main thread, at its first frame).</summary>
    private void LogTimes(int atFrame)
    {
        if (!ShowTimes || swappedSteps is not { } s)
            return;
        swappedSteps = null;
        long now = Stopwatch.GetTimestamp();
        NimboEngine.Debug.Log(Prefix + "times: quiet " + Ms(s.Saved, s.PackStarted) + ", pack " + Ms(s.PackStarted, s.Packed) +
                              ", to the swap " + Ms(s.Packed, s.Swapped) + ", reload " + Ms(s.Swapped, now) + " over " +
                              (atFrame - s.SwapFrame).ToString(CultureInfo.InvariantCulture) + " frames");
    }

    private static string Ms(long from, long to) =>
        Stopwatch.GetElapsedTime(from, to).TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture) + " ms";

    /// <summary>
    /// Before the first frame: packs the folder into the install when the install does not hold it as it is now (a
    /// save while the program was not running, or one refused last time), as a watched reload would, so that the game
    /// starts from the folder.
    /// </summary>
    private void PackAtStart()
    {
        Snapshot now;
        try
        {
            now = Snapshot.Of(content);
            if (File.Exists(Path.Combine(install, StampFile)) && File.ReadAllText(Path.Combine(install, StampFile)) == Stamp(now))
                return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        try
        {
            if (Refusal(now) is { } refusal)
            {
                refusals.Enqueue(Prefix + "not packed at start, the game starts from the install as it was: " + OneLine(refusal));
                return;
            }
            using StagedInstall<(int Localize, int Operator)> staged = ContentLayout.Stage(content, install);
            // Saved while it was packed: the watcher, already watching, packs it again once quiet.
            if (!now.SameAs(Snapshot.Of(content)))
                return;
            staged.SwapIn();
            WriteStamp(now);
            notes.Enqueue(Prefix + "packed at start: the install did not hold the watched folder as it is");
        }
        catch (Exception e)
        {
            refusals.Enqueue(Prefix + "not packed at start, the game starts from the install as it was: the content could not be packed: " +
                             OneLine(e.Message));
        }
    }

    /// <summary>Notes in the install the folder it holds; a stamp that cannot be written only costs a pack at the next start.</summary>
    private void WriteStamp(Snapshot held)
    {
        try
        {
            File.WriteAllText(Path.Combine(install, StampFile), Stamp(held));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// The fingerprint of an install packed from the folder as <paramref name="held"/> saw it: every file's path,
    /// length and write time, the bundle key seeds it was packed with, and the install's marker, which each pack
    /// writes anew (so an install packed by hand since does not pass for this one).
    /// </summary>
    private string Stamp(Snapshot held)
    {
        var text = new StringBuilder();
        text.Append(Environment.GetEnvironmentVariable(ScriptBundleKeys.SeedsVariable)).Append('\n');
        string marker = Path.Combine(install, InstallFolder.Marker);
        text.Append(File.Exists(marker) ? File.GetLastWriteTimeUtc(marker).Ticks.ToString(CultureInfo.InvariantCulture) : "-").Append('\n');
        held.AppendTo(text);
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString()))) + "\n";
    }

    /// <summary>With <see cref="HoldVariable"/> set and "hold" in that folder: notes "held" there and waits for "hold" to go.</summary>
    private static void Hold()
    {
        if (Environment.GetEnvironmentVariable(HoldVariable) is not { Length: > 0 } folder || !File.Exists(Path.Combine(folder, "hold")))
            return;
        File.WriteAllText(Path.Combine(folder, "held"), "");
        var clock = Stopwatch.StartNew();
        while (File.Exists(Path.Combine(folder, "hold")) && clock.Elapsed < HoldLimit)
            Thread.Sleep(10);
        File.Delete(Path.Combine(folder, "held"));
    }

    /// <summary>
    /// Why the folder must not replace the install, or null: the game would not start from it. Its first script must
    /// compile, no link may lead outside the folder or round in a loop, the start scene and the game's first scene must be there, and every scene file must read, name
    /// component types and fields that exist, and name assets the folder holds.
    /// </summary>
    /// <exception cref="ContentRefusedException">The packer refuses the folder as <paramref name="folder"/> found it.</exception>
    private string? Refusal(Snapshot folder)
    {
        // A link that leads outside or round in a loop is the packer's refusal, said as the packer says it.
        if (folder.Refused is { } refused)
            throw new ContentRefusedException(refused);
        string first = ContentLayout.FirstScript(content);
        if (!File.Exists(first))
            return "the content folder has no first script " + TheFirstCauseLua.FirstLuaPath + " (" + LineText.Quote(first) + ")";
        if (LuaImporter.CompileError(File.ReadAllBytes(first), "@" + first) is { } error)
            return error;
        string scenes = Path.Combine(content, "scenes");
        string start = Path.Combine(scenes, HostWiring.StartScene + ".json");
        if (!File.Exists(start))
            return "the content folder has no start scene " + LineText.Quote("scenes/" + HostWiring.StartScene + ".json");
        string resources = Path.Combine(content, "resources");
        var files = new List<string>(Directory.EnumerateFiles(scenes, "*.json", SearchOption.AllDirectories));
        files.Sort(StringComparer.Ordinal);
        foreach (string scene in files)
        {
            if (ContentLayout.IsHidden(Path.GetRelativePath(content, scene).Replace('\\', '/')))
                continue;
            try
            {
                SceneManager.CheckSceneFile(scene, resources);
            }
            catch (SceneLoadException e)
            {
                return e.Message;
            }
        }
        string game = FirstSceneOf(start);
        if (game.Length > 0 && !File.Exists(Path.Combine(scenes, game + ".json")))
            return "the content folder has no first scene " + LineText.Quote("scenes/" + game + ".json") + ", which the start scene " +
                   LineText.Quote("scenes/" + HostWiring.StartScene + ".json") + " loads";
        return null;
    }

    /// <summary>The scene the start scene's game loader adds (its "GameScene" field); the loader's own default without one.</summary>
    private static string FirstSceneOf(string startScene)
    {
        string name = SampleGameLoader.DefaultGameScene;
        try
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllText(startScene),
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            Walk(document.RootElement, ref name);
        }
        // The scene was read by the scene check already; what this reader does not take, it leaves to the load.
        catch (JsonException)
        {
        }
        return name;

        static void Walk(JsonElement element, ref string name)
        {
            if (element.ValueKind == JsonValueKind.Object)
            {
                if (element.TryGetProperty("type", out JsonElement type) && type.ValueKind == JsonValueKind.String &&
                    type.GetString() == typeof(SampleGameLoader).FullName && element.TryGetProperty("fields", out JsonElement fields) &&
                    fields.ValueKind == JsonValueKind.Object && fields.TryGetProperty(nameof(SampleGameLoader.GameScene), out JsonElement scene) &&
                    scene.ValueKind == JsonValueKind.String)
                    name = scene.GetString()!;
                foreach (JsonProperty property in element.EnumerateObject())
                    Walk(property.Value, ref name);
            }
            else if (element.ValueKind == JsonValueKind.Array)
            {
                foreach (JsonElement item in element.EnumerateArray())
                    Walk(item, ref name);
            }
        }
    }

    private const string LostEvents = "(more files than the watcher could follow)";

    private const string Returned = "(the whole folder, back again)";

    private enum Change
    {
        None,
        Written,
        Created,
        Gone,

        /// <summary>Made and gone again within one burst.</summary>
        Passing,
    }

    /// <summary>
    /// A new install written beside the old, with the changes it holds, the time of the last of them, the folder as the
    /// pack left it, the count of changes seen when it began, and when its steps happened.
    /// </summary>
    private sealed record Packed(
        StagedInstall<(int Localize, int Operator)> Install, IReadOnlyCollection<string> Files, long Saved, Snapshot Snapshot, long Since, Steps Steps);

    /// <summary>When the steps of a reload happened (time stamps), and the frame of its swap.</summary>
    private sealed class Steps
    {
        public long Saved { get; init; }

        public long PackStarted { get; init; }

        public long Packed { get; set; }

        public long Swapped { get; set; }

        public int SwapFrame { get; set; }
    }

    /// <summary>
    /// Every file of the folder that the packer reads, found as the packer finds them (a link inside the folder stands
    /// for what it leads to), with its length and write time; or the packer's refusal of the folder, when one of its
    /// links leads outside it, to nothing, or round in a loop.
    /// </summary>
    private sealed class Snapshot
    {
        private readonly List<(string Path, long Length, long Written)> entries;

        private Snapshot(List<(string Path, long Length, long Written)> entries, string? refused)
        {
            this.entries = entries;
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
                return new Snapshot(new List<(string Path, long Length, long Written)>(), e.Message);
            }
            var entries = new List<(string Path, long Length, long Written)>(files.Count);
            foreach (ContentFiles.Found found in files)
            {
                var file = new FileInfo(found.Source);
                entries.Add((found.Relative, file.Exists ? file.Length : -1, file.LastWriteTimeUtc.Ticks));
            }
            return new Snapshot(entries, null);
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
