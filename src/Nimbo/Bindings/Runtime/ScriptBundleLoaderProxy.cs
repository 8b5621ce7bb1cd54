namespace Lua4Nimbo.NimboClass;

/// <summary>
/// Script class "ScriptBundleLoader": the bundle loader's folders and the name of its update-in-progress
/// preference. Each setter stores its text as given, until the loader's next start-up fixes the folders again; the
/// loader itself refuses to remove an update folder that lies outside the persistent data folder.
/// </summary>
[ScriptClass(typeof(ScriptBundleLoader), "ScriptBundleLoader")]
public static partial class ScriptBundleLoaderProxy
{
    [ScriptStatic] private static string? GetUpdatingKey() => ScriptBundleLoader.UpdatingKey;

    [ScriptStatic] private static void SetUpdatingKey(string key) => ScriptBundleLoader.UpdatingKey = key;

    [ScriptStatic] private static string? GetBundleInstallPath() => ScriptBundleLoader.BundleInstallPath;

    [ScriptStatic] private static void SetBundleInstallPath(string path) => ScriptBundleLoader.BundleInstallPath = path;

    [ScriptStatic] private static string? GetBundleUpdatePath() => ScriptBundleLoader.BundleUpdatePath;

    [ScriptStatic] private static void SetBundleUpdatePath(string path) => ScriptBundleLoader.BundleUpdatePath = path;

    [ScriptStatic] private static string? GetAssetDownLoadPath() => ScriptBundleLoader.AssetDownLoadPath;

    [ScriptStatic] private static void SetAssetDownLoadPath(string path) => ScriptBundleLoader.AssetDownLoadPath = path;

    [ScriptStatic] private static string? GetSubPackPath() => ScriptBundleLoader.SubPackPath;

    [ScriptStatic] private static void SetSubPackPath(string path) => ScriptBundleLoader.SubPackPath = path;
}
