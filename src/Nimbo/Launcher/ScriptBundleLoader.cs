using System;
using System.Globalization;
using System.IO;
using Lua4Nimbo;
using Newtonsoft.Json.Linq;
using NimboEngine;
using SystemExt;

/// <summary>
/// Chooses the script bundles the first script runs from, before any script exists. The downloaded update wins
/// over the installed bundles only when its version file vouches for every bundle it lists; an update that failed
/// last time or that belongs to another installed version is removed first. All state is static so that the
/// start-up runner, the error-reload entry, the platform bridge and the scripts reach it without the component.
/// </summary>
public class ScriptBundleLoader : OstraBehaviour
{
    public const string LocalizeBundleName = "localize.packbundle";
    public const string OperatorBundleName = "operator.packbundle";
    public const string VersionFileName = "version";
    public const string InstalledVersionKey = PreferenceKeys.InstalledVersion;

    public static string UpdatingErrorKey = PreferenceKeys.UpdatingError;
    public static string UpdatingKey = PreferenceKeys.Updating;

    /// <summary>The bundle list and the key block are ready; never lowered.</summary>
    public static bool IsReady;

    /// <summary>"ignore_sdk" of the local settings file; assigned only when the file exists.</summary>
    public static bool IgnoreSdk
    {
        get => Lua4Nimbo.PlatformInfo.IgnoreSdk;
        set => Lua4Nimbo.PlatformInfo.IgnoreSdk = value;
    }

    public static string BundleInstallPath = string.Empty;
    public static string BundleUpdatePath = string.Empty;
    public static string AssetDownLoadPath = string.Empty;
    public static string SubPackPath = string.Empty;

    /// <summary>Full paths of the bundles for the first script, the localize bundle first.</summary>
    public static string[] LocalizePaths = Array.Empty<string>();

    /// <summary>True when the chosen localize bundle is the installed one.</summary>
    public static bool NeedTryLocalizePaths;

    /// <summary>One block of the bundle key material; the start-up runner takes it and sets it to null.</summary>
    public static byte[]? Localize;

    protected override void Awake()
    {
        GL.Clear(false, true, Color.black);
        string persistent = Application.persistentDataPath;
        BundleUpdatePath = persistent + "/Update/";
        AssetDownLoadPath = persistent + "/Download/";
        SubPackPath = persistent + "/SubPack/";
        Debug.LogError("ANDROID");
        // The bundles are packaged assets: the install folder, "!", and the folder inside it.
        BundleInstallPath = Application.dataPath + "!assets/Data/";
        if (!SeedsUsable())
            return;
        try
        {
            InitScript();
        }
        catch (Exception e)
        {
            Debug.LogError(e.Message);
            DeleteBundleUpdate("上次更新出错，删除更新文件");
            PlayerPrefs.SetInt(UpdatingErrorKey, 0);
            Lua4Nimbo.HostWiring.Current.StartReload();
        }
    }

    /// <summary>
    /// A malformed seed setting is a mistake of whoever started the program, not a failed update: deleting the
    /// update and reloading would lose the update and fail again. The run stops with the setting's exit status.
    /// </summary>
    private static bool SeedsUsable()
    {
        try
        {
            _ = ScriptBundleKeys.Seeds;
            return true;
        }
        catch (FormatException e)
        {
            StartupFailure.Stop(StartupFailure.BadSettingExitStatus, "the game cannot start: " + e.Message +
                "; set it to the seeds the bundles were packed with, or unset it for the shipped bundles");
            return false;
        }
    }

    /// <summary>The start-up step: preference checks, bundle choice, key block, local settings.</summary>
    public void InitScript()
    {
        if (PlayerPrefs.GetInt(UpdatingErrorKey, 0) != 0)
        {
            DeleteBundleUpdate("上次更新出错，删除更新文件");
            PlayerPrefs.SetInt(UpdatingErrorKey, 0);
        }
        PlayerPrefs.SetInt(UpdatingKey, 1);

        string version = Application.version;
        Debug.Log(version);
        if (!string.Equals(version, PlayerPrefs.GetString(InstalledVersionKey, string.Empty), StringComparison.Ordinal))
        {
            DeleteBundleUpdate("覆盖安装，删除更新文件");
            PlayerPrefs.SetString(InstalledVersionKey, version);
        }

        string installedLocalize = BundleInstallPath + LocalizeBundleName;
        string updatedLocalize = BundleUpdatePath + LocalizeBundleName;
        string installedOperator = BundleInstallPath + OperatorBundleName;
        string updatedOperator = BundleUpdatePath + OperatorBundleName;
        string localize = installedLocalize;
        string? operatorPath = installedOperator;

        string versionFile = BundleUpdatePath + VersionFileName;
        if (IOEx.ExistFile(versionFile))
        {
            try
            {
                ChooseUpdated(versionFile, updatedLocalize, updatedOperator, ref localize, ref operatorPath);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                IOEx.DirDelete(BundleUpdatePath, true);
                localize = installedLocalize;
                operatorPath = installedOperator;
            }
        }

        Localize = ScriptBundleKeys.NewLocalize();
        LocalizePaths = string.IsNullOrEmpty(operatorPath) ? new[] { localize } : new[] { localize, operatorPath };
        NeedTryLocalizePaths = string.Equals(localize, installedLocalize, StringComparison.Ordinal);
        ReadLocalSettings(Application.persistentDataPath + "/my.json");
        IsReady = true;
    }

    /// <summary>
    /// Picks the update's bundles that its version file lists, each checked against its digest. A listed localize
    /// bundle brings only the operator bundle the update lists, never the installed one.
    /// </summary>
    private static void ChooseUpdated(string versionFile, string updatedLocalize, string updatedOperator,
        ref string localize, ref string? operatorPath)
    {
        JObject infos = JSONHelper.Parse(IOEx.ReadAllText(versionFile))["bundleInfos"] as JObject
            ?? throw new FormatException("the update's version file has no \"bundleInfos\" object");
        bool localizeListed = IsListed(infos, LocalizeBundleName);
        bool operatorListed = IsListed(infos, OperatorBundleName);
        if (localizeListed)
        {
            CheckDigest(infos, LocalizeBundleName, updatedLocalize, "文件无效1！");
            if (operatorListed)
            {
                CheckDigest(infos, OperatorBundleName, updatedOperator, "文件无效2！");
                operatorPath = updatedOperator;
            }
            else
            {
                operatorPath = null;
            }
            localize = updatedLocalize;
        }
        else if (operatorListed)
        {
            CheckDigest(infos, OperatorBundleName, updatedOperator, "文件无效2！");
            operatorPath = updatedOperator;
        }
    }

    private static bool IsListed(JObject infos, string bundle) => infos.ContainsKey(bundle);

    private static void CheckDigest(JObject infos, string bundle, string file, string failure)
    {
        string expected = infos[bundle] is JObject entry && entry["md5"] is JValue { Type: JTokenType.String } md5
            ? (string)md5!
            : throw new FormatException("the update's version file gives no \"md5\" for " + bundle);
        if (!string.Equals(MD5Helper.ComputeFileHash(file), expected, StringComparison.Ordinal))
            throw new InvalidOperationException(failure);
    }

    /// <summary>
    /// Reads "ignore_sdk" when the local settings file exists. A file that cannot be read or parsed is reported and
    /// left out: failing the start-up step for it would reload into the same failure for ever.
    /// </summary>
    private static void ReadLocalSettings(string path)
    {
        if (!IOEx.ExistFile(path))
            return;
        JToken settings;
        try
        {
            settings = JSONHelper.Parse(IOEx.ReadAllText(path));
        }
        catch (Exception e)
        {
            Debug.LogError(path + " is left out, it cannot be read as JSON: " + e.Message);
            return;
        }
        IgnoreSdk = JSONHelper.GetFieldBoolSafe(settings, "ignore_sdk", false);
    }

    /// <summary>
    /// Removes the update folder with everything in it, logging <paramref name="msg"/>; nothing when there is none.
    /// Scripts may have replaced the folder: one that is not strictly below the persistent data folder is left
    /// alone, with an error that says why. True when a folder was removed.
    /// </summary>
    public static bool DeleteBundleUpdate(string msg)
    {
        string folder = BundleUpdatePath;
        if (!IsRemovableUpdateFolder(folder))
        {
            Debug.LogError(msg + ": " + PathGuard.EscapeMessage + folder + " (the bundle update folder is deleted with"
                + " everything in it, so it is removed only when it is a full path below " + Application.persistentDataPath + ")");
            return false;
        }
        if (!IOEx.ExistDir(folder))
            return false;
        Debug.LogError(msg);
        IOEx.DirDelete(folder, true);
        return true;
    }

    /// <summary>
    /// True for a full path strictly below the persistent data folder. A relative path would be taken from the working
    /// folder, and the persistent data folder itself holds the preferences and logs, so both are refused like a folder
    /// outside; so is one that a link leads out.
    /// </summary>
    private static bool IsRemovableUpdateFolder(string folder)
    {
        string persistent = Application.persistentDataPath;
        return !string.IsNullOrEmpty(folder) && !string.IsNullOrEmpty(persistent) && Path.IsPathFullyQualified(folder)
            && PathGuard.TryResolve(persistent, folder, out string full)
            && !string.Equals(Path.TrimEndingDirectorySeparator(full),
                Path.TrimEndingDirectorySeparator(Path.GetFullPath(persistent)), StringComparison.Ordinal);
    }

    /// <summary>Scripts come only from the bundles; a loose script text is never loaded.</summary>
    public static TextAsset LoadScriptText(string path) => throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "不该走到这！{0}", path));
}
