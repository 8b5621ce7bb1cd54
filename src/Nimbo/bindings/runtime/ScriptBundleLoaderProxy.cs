using System;
using System.IO;
using NimboEngine;
using SystemExt;

namespace Lua4Nimbo.NimboClass;

/// <summary>
/// Script class "ScriptBundleLoader": the bundle loader's folders and the name of its update-in-progress
/// preference. The update folder is removed with everything in it when an update fails, so scripts may point it
/// only at a folder below the persistent data folder; any other value is refused and the old one kept.
/// </summary>
[ScriptClass(typeof(ScriptBundleLoader), "ScriptBundleLoader")]
public static partial class ScriptBundleLoaderProxy
{
    [ScriptStatic] private static string? GetUpdatingKey() => ScriptBundleLoader.UpdatingKey;

    [ScriptStatic] private static void SetUpdatingKey(string key) => ScriptBundleLoader.UpdatingKey = key;

    [ScriptStatic] private static string? GetBundleInstallPath() => ScriptBundleLoader.BundleInstallPath;

    [ScriptStatic] private static void SetBundleInstallPath(string path) => ScriptBundleLoader.BundleInstallPath = path;

    [ScriptStatic] private static string? GetBundleUpdatePath() => ScriptBundleLoader.BundleUpdatePath;

    [ScriptStatic] private static void SetBundleUpdatePath(string path) => ScriptBundleLoader.BundleUpdatePath = CheckUpdateFolder(path);

    [ScriptStatic] private static string? GetAssetDownLoadPath() => ScriptBundleLoader.AssetDownLoadPath;

    [ScriptStatic] private static void SetAssetDownLoadPath(string path) => ScriptBundleLoader.AssetDownLoadPath = path;

    [ScriptStatic] private static string? GetSubPackPath() => ScriptBundleLoader.SubPackPath;

    [ScriptStatic] private static void SetSubPackPath(string path) => ScriptBundleLoader.SubPackPath = path;

    /// <summary>
    /// The folder as given, when it is a full path strictly below the persistent data folder. A relative path would
    /// be deleted relative to the working folder, and the persistent data folder itself holds the preferences and
    /// logs, so both are refused like a folder outside.
    /// </summary>
    private static string CheckUpdateFolder(string path)
    {
        string persistent = Application.persistentDataPath;
        if (!Path.IsPathFullyQualified(path)
            || !PathGuard.TryResolve(persistent, path, out string full)
            || string.Equals(Path.TrimEndingDirectorySeparator(full),
                Path.TrimEndingDirectorySeparator(Path.GetFullPath(persistent)), StringComparison.Ordinal))
        {
            throw new UnauthorizedAccessException(PathGuard.EscapeMessage + path
                + " (the bundle update folder is deleted with everything in it, so it must be a full path below "
                + persistent + ")");
        }

        return path;
    }
}
