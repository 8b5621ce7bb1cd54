using System;
using System.IO;
using Lua4Nimbo;
using Newtonsoft.Json.Linq;
using NimboEngine;

/// <summary>
/// Checks, before the first script runs, that a store build has its expansion file. The packaged asset
/// "obb_info" tells whether the build uses one; when the file is missing the user is asked whether to fetch it.
/// </summary>
public static class AndroidOBBHelper
{
    public const string ObbInfoAsset = "obb_info";

    /// <summary>The store's downloader, fetched once per process; absent where the store's package is not built in.</summary>
    internal static IObbDownloader? m_obbDownloader = ObbDownloaderPackage.GetDownloader();

    /// <summary>True when start-up may go on; false leaves it stopped (the user may be asked in the launcher box).</summary>
    public static bool Validate()
    {
        if (!IsUseOBB())
        {
            Debug.Log("没有使用AndroidOBB");
            return true;
        }
        IObbDownloader? downloader = m_obbDownloader;
        if (downloader == null)
        {
            Debug.LogError(ObbDownloaderPackage.ClassName + " 初始化失败");
            return false;
        }
        if (Application.dataPath.Contains("Android/obb/", StringComparison.Ordinal))
        {
            Debug.Log("AndroidOBB验证通过");
            return true;
        }
        string? broken = downloader.GetExpansionFilePath();
        if (broken != null)
        {
            Debug.Log("删除损坏的OBB文件");
            try
            {
                File.Delete(broken);
            }
            catch (Exception e)
            {
                // The download replaces it anyway; asking the user matters more.
                Debug.LogException(e);
            }
        }
        try
        {
            LauncherMsgBox.ShowBox2("資源文件缺失，是否開始下載資源文件？", "下載", "退出", OnAnswer);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        return false;
    }

    private static void OnAnswer(bool download)
    {
        if (!download)
        {
            Lua4Nimbo.HostWiring.Current.Quit();
            return;
        }
        string key = GetPublicKey();
        Debug.Log("GooglePulbicKey: " + key);
        IObbDownloader? downloader = m_obbDownloader;
        if (downloader == null)
            return;
        downloader.SetPublicKey(key);
        downloader.FetchExpansionFile();
    }

    public static bool IsUseOBB() => ReadObbInfo() is { } info && JSONHelper.GetFieldBoolSafe(info, "use_obb", false);

    public static string GetPublicKey() =>
        ReadObbInfo() is { } info ? JSONHelper.GetFieldStringSafe(info, "public_key", string.Empty) : string.Empty;

    /// <summary>The asset parsed afresh; null (after an error line) when it is missing, empty or no JSON.</summary>
    private static JToken? ReadObbInfo()
    {
        string text;
        try
        {
            text = PlatformInfo.loadAssetAsString(ObbInfoAsset);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            text = string.Empty;
        }
        if (string.IsNullOrEmpty(text))
        {
            Debug.LogError("obb_info 加载失败");
            return null;
        }
        try
        {
            return JSONHelper.Parse(text);
        }
        catch (Exception e)
        {
            Debug.LogError("obb_info is no JSON: " + e.Message);
            return null;
        }
    }
}
