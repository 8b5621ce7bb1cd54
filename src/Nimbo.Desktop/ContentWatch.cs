using System;
using System.Collections.Generic;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Threading;
using System.Threading.Tasks;
using BundlePacker;
using Lua4Nimbo;
using NimboEngine;
using NimboEngine.Raylib.Desktop;
using NimboEngine.SceneManagement;
using RuVev;
using Debug = NimboEngine.Debug;

namespace Nimbo.Desktop;

/// <summary>
/// The program's <c>--watch DIR</c>: watches the content folder the install was packed from. Once a burst of changes
/// has settled, a worker packs the folder beside the install as the bundle packer does; between two frames the main
/// thread swaps the new install in and asks the host for an in-process reload, which starts the game again from the
/// start scene. A folder that does not pack (no first script, a first script that does not compile, a scene file
/// that does not read) is not swapped in: the game goes on as it was, and one line says which file and what is wrong.
/// Each reload ends in one line with the files changed and the time from the last save to the new game's frame.
/// </summary>
public sealed partial class ContentWatch : IRunCompanion
{
    private const string Prefix = "[watch] ";

    // A checkout of many files lists this many by name, then counts the rest.
    private const int NamedFiles = 8;

    private readonly string content;
    private readonly string install;
    private readonly Timer settle;

    // Under the gate: the newest install written and not yet swapped in, and whether the watcher is disposed.
    private readonly object gate = new();
    private Packed? ready;
    private bool disposed;

    // Lines of the worker, printed by the main thread.
    private readonly ConcurrentQueue<string> refusals = new();

    // Main thread only: the reload asked for, until the new game's frame.
    private Reloading? reloading;
    private int frame;

    private ContentWatch(string content, string install)
    {
        this.content = content;
        this.install = install;
        settle = new Timer(_ => Pack());
        try
        {
            StartWatching();
        }
        catch
        {
            settle.Dispose();
            throw;
        }
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    /// <summary>
    /// The watcher the options ask for, or null without <c>--watch</c> (then nothing is watched and no thread runs).
    /// Refuses a folder without the first script, and an install the packer may not replace.
    /// </summary>
    public static IRunCompanion? For(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.WatchDirectory is not { } watched)
            return null;
        string content = Path.GetFullPath(watched);
        if (!ContentLayout.HasFirstScript(content))
            throw new UnusableOptionException("the watched folder holds no first script " + TheFirstCauseLua.FirstLuaPath +
                                              ": " + watched);
        try
        {
            ContentLayout.CheckInstall(content, Application.InstallPath);
        }
        catch (IOException e)
        {
            throw new UnusableOptionException("the watched folder cannot be packed into the install: " + e.Message);
        }
        ContentWatch watch;
        try
        {
            watch = new ContentWatch(content, Application.InstallPath);
        }
        // The system's limit of watches or watchers is reached.
        catch (IOException e)
        {
            throw new UnusableOptionException("the watched folder cannot be watched: " + e.Message);
        }
        watch.PackAtStart();
        // A first script that fails is the author's to mend while the game runs: the error screen waits for the save.
        TheFirstCauseLua.ContentWatched = true;
        return watch;
    }

    public void BeforeFrame()
    {
        while (refusals.TryDequeue(out string? line))
            Debug.LogWarning(line);
        while (notes.TryDequeue(out string? note))
            Debug.Log(note);
        if (!CanAskForReload())
            return;
        if (TakeReady() is { } packed)
            SwapInAndReload(packed);
    }

    public void AfterFrame()
    {
        frame++;
        if (reloading is not { StartSceneLoaded: true } r)
            return;
        if (r.UpAtFrame is { } up)
        {
            // The frame after the one the new game came up in: its objects have started and it has been drawn.
            if (frame > up)
                Report(r);
            return;
        }
        bool errorScreen = HostWiring.Current.Made<Reload>() is { InReload: false };
        if (r.GameLoaded || errorScreen)
            r.UpAtFrame = frame;
        // A run that cannot start the game ends with this frame.
        if (Application.QuitRequested)
            Report(r);
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            ready?.Install.Dispose();
            ready = null;
        }
        StopWatching();
        settle.Dispose();
        SceneManager.sceneLoaded -= OnSceneLoaded;
    }

    // ---- the main thread's side ----

    /// <summary>
    /// Whether a reload may be asked for now: the start scene's reload entry is up, no reload runs, and the last one
    /// asked for has reached the start scene (a request before that would be lost with the entry it went to).
    /// </summary>
    private bool CanAskForReload() =>
        reloading is not { StartSceneLoaded: false } &&
        HostWiring.Current.Reload != null &&
        HostWiring.Current.Made<Reload>() is not { InReload: true };

    private void SwapInAndReload(Packed packed)
    {
        try
        {
            packed.Install.SwapIn();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            packed.Install.Dispose();
            Debug.LogWarning(Prefix + "not reloaded, the game goes on as it was: the new install could not be swapped in: " + OneLine(e.Message));
            return;
        }
        Swapped(packed, frame);
        // The old install goes on a worker: deleting a folder tree is no work for a frame.
        Task.Run(packed.Install.Dispose);
        // Assets loaded from the old install would come back from memory in place of the new files.
        Resources.UnloadUnusedAssets();
        if (!HostWiring.Current.CanReload())
        {
            Debug.LogWarning(Prefix + "packed, but the game cannot reload in process: the content needs " + ReloadProxy.ReloadScreenFiles);
            return;
        }
        if (reloading != null)
            Report(reloading);
        reloading = new Reloading(packed.Files, packed.Saved);
        HostWiring.Current.StartReload();
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (reloading is not { } r)
            return;
        if (mode == LoadSceneMode.Single)
        {
            if (scene.name == HostWiring.StartScene)
                r.StartSceneLoaded = true;
        }
        else if (r.StartSceneLoaded)
        {
            // The game's first scene, which the start scene adds once the scripts are up.
            r.GameLoaded = true;
        }
    }

    private void Report(Reloading r)
    {
        reloading = null;
        double ms = Stopwatch.GetElapsedTime(r.Saved).TotalMilliseconds;
        Debug.Log(Prefix + "reloaded: " + Describe(r.Files) + "; " + ms.ToString("0", CultureInfo.InvariantCulture) +
                  " ms from the save to the new frame");
        LogTimes(frame);
    }

    private static string Describe(IReadOnlyCollection<string> files)
    {
        var named = new List<string>(NamedFiles);
        foreach (string file in files)
        {
            if (named.Count == NamedFiles)
                break;
            named.Add(file);
        }
        string list = string.Join(", ", named);
        if (files.Count > named.Count)
            list += " and " + (files.Count - named.Count).ToString(CultureInfo.InvariantCulture) + " more";
        return files.Count.ToString(CultureInfo.InvariantCulture) + (files.Count == 1 ? " file" : " files") + " changed (" + list + ")";
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");

    /// <summary>A reload asked for, and how far the new game has come.</summary>
    private sealed class Reloading(IReadOnlyCollection<string> files, long saved)
    {
        public IReadOnlyCollection<string> Files { get; } = files;

        public long Saved { get; } = saved;

        public bool StartSceneLoaded { get; set; }

        public bool GameLoaded { get; set; }

        public int? UpAtFrame { get; set; }
    }
}
