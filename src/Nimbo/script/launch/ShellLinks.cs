using System;
using System.Collections.Generic;
using NimboEngine;
using NimboEngine.SceneManagement;

namespace Lua4Nimbo;

/// <summary>
/// What the start-up chain needs of the bundle loader and of the application shell, in one place. Each link has a
/// desktop default that serves a plain install (the installed bundles, no expansion file, a reload that loads the
/// start scene again); the loader and the shell point the links at themselves when they wake.
/// </summary>
public static class ShellLinks
{
    public const string StartScene = "Launcher";

    private static readonly string[] InstalledBundles =
    {
        "assets/Data/localize.packbundle",
        "assets/Data/operator.packbundle",
    };

    /// <summary>The bundle loader's ready flag.</summary>
    public static Func<bool> BundlesReady = static () => true;

    /// <summary>The bundle paths to hand the first script, in order.</summary>
    public static Func<IReadOnlyList<string>> LocalizePaths = static () => InstalledBundles;

    /// <summary>Whether the first script should try the paths (the loader's retry flag).</summary>
    public static Func<bool> NeedTryLocalizePaths = static () => false;

    /// <summary>Hands over the loader's 8-byte block and forgets it there: the block is used once.</summary>
    public static Func<byte[]?> TakeLocalize = static () => ScriptBundleKeys.NewLocalize();

    /// <summary>Deletes the downloaded update with the reason given.</summary>
    public static Action<string> DeleteBundleUpdate = static _ => { };

    /// <summary>Whether the expansion file is in order.</summary>
    public static Func<bool> ValidateExpansionFile = static () => true;

    /// <summary>Starts an in-process reload.</summary>
    public static Action StartReload = static () => SceneManager.LoadScene(StartScene);

    /// <summary>Shows the error screen with the error's text.</summary>
    public static Action<string> ShowErrorReload = static text => LuaHelper.ErrorReload(text);

    private static RuVev.Lua.LuaImporter? importer;

    /// <summary>
    /// Installs the factory of script states once per process when no application singleton has done so yet, so
    /// that the script environment of the start scene can make its main state.
    /// </summary>
    public static void EnsureImporter()
    {
        if (importer != null || RuVev.Lua.LuaState.Create != null)
            return;
        importer = new RuVev.Lua.LuaImporter();
        importer.OnLuaAwake();
    }

    /// <summary>Adds a handler that runs when the application quits, lowest order first.</summary>
    public static Action<Action, int> AddQuitHandler = static (handler, _) => Application.quitting += handler;
}
