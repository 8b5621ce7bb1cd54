namespace Lua4Nimbo.NimboClass;

/// <summary>
/// Script class "ScriptBundleLoader": the bundle loader's folders and the name of its update-in-progress
/// preference. Each setter stores its text as given, until the loader's next start-up fixes the folders again; the
/// loader itself refuses to remove an update folder that lies outside the persistent data folder.
/// </summary>
[ScriptClass(typeof(ScriptBundleLoader), "ScriptBundleLoader")]
public static partial class ScriptBundleLoaderProxy
{
    /// <summary>
    /// The name of the preference that every start-up sets to 1 ("updating" until changed). While it is not 0, a script
    /// error marks the update as failed, and the next start-up deletes the update folder.
    /// </summary>
    [ScriptStatic] private static string? GetUpdatingKey() => ScriptBundleLoader.UpdatingKey;

    /// <summary>Changes that preference's name for the rest of the process; a reload keeps it.</summary>
    [ScriptStatic] private static void SetUpdatingKey(string key) => ScriptBundleLoader.UpdatingKey = key;

    /// <summary>The folder of the installed bundles: the install folder's "!assets/Data/", ending in "/".</summary>
    [ScriptStatic] private static string? GetBundleInstallPath() => ScriptBundleLoader.BundleInstallPath;

    /// <summary>Stores the text as given, nothing checked or created; the next start-up sets it back.</summary>
    [ScriptStatic] private static void SetBundleInstallPath(string path) => ScriptBundleLoader.BundleInstallPath = path;

    /// <summary>
    /// The folder of downloaded bundles and their "version" file: "Update/" in the persistent data folder, a full path
    /// ending in "/".
    /// </summary>
    [ScriptStatic] private static string? GetBundleUpdatePath() => ScriptBundleLoader.BundleUpdatePath;

    /// <summary>Stores the text as given, nothing checked or created; the next start-up sets it back.</summary>
    [ScriptStatic] private static void SetBundleUpdatePath(string path) => ScriptBundleLoader.BundleUpdatePath = path;

    /// <summary>
    /// "Download/" in the persistent data folder, a full path ending in "/"; the host itself does not use it.
    /// </summary>
    [ScriptStatic] private static string? GetAssetDownLoadPath() => ScriptBundleLoader.AssetDownLoadPath;

    /// <summary>Stores the text as given, nothing checked or created; the next start-up sets it back.</summary>
    [ScriptStatic] private static void SetAssetDownLoadPath(string path) => ScriptBundleLoader.AssetDownLoadPath = path;

    /// <summary>
    /// "SubPack/" in the persistent data folder, a full path ending in "/"; the host itself does not use it.
    /// </summary>
    [ScriptStatic] private static string? GetSubPackPath() => ScriptBundleLoader.SubPackPath;

    /// <summary>Stores the text as given, nothing checked or created; the next start-up sets it back.</summary>
    [ScriptStatic] private static void SetSubPackPath(string path) => ScriptBundleLoader.SubPackPath = path;
}
