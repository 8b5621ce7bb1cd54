/*
 * Compares the registered shape of a list of script classes with one table written by hand.
 * Expected maps a script name to three space-separated lists, Classes turns its keys into theory
 * rows, and the theory looks the entry up again and hands it to RegistryShape.AssertShape, which
 * does the comparison. Adding, renaming or reordering a function of a listed class therefore needs
 * the same edit in the table. The class belongs to the bridge host's collection, and xUnit does
 * not run tests of one collection in parallel, so these cases never overlap with other tests that
 * use that host.
 */
using System.Collections.Generic;
using System.Linq;

namespace Nimbo.Tests.Bindings.Runtime;

/// <summary>
/// The script classes of the runtime, shell and services as the registry holds them: each one's static and instance
/// functions and its values, by name and in registration order, as the scripts rely on them.
/// </summary>
[Xunit.Collection(Nimbo.Tests.Support.BridgeHost.Collection)]
public class RuntimeRegistryTests
{
    // Class → (static functions, instance functions, values "Name=Number", with ":Kind" when not a 32-bit integer).
    private static readonly Dictionary<string, (string Static, string Instance, string Values)> Expected = new()
    {
        ["System.Func<IntPtr, int> <- ( func, arg1, ... )"] = ("", "__call", ""),
        ["Valtoro.Update.UpdatePackageRequest"] = ("New", "GetKeepWaiting GetTotalLength GetDownloadedLength GetProgress GetUrl GetSavePath GetSpeedLimit SetSpeedLimit GetException Abort", ""),
        ["FaultlineAgent"] = ("InitWithAppId EnableExceptionHandler ConfigAutoReportLogLevel SetUserId ConfigDebugMode ConfigDefault ConfigAutoQuitApplication ReportException New", "", ""),
        ["GMInterface"] = ("", "AddFunc RespFunc AddRunLuaFunc", ""),
        ["IOEx"] = ("ExistFile CreateFile GetFileName ExistDir CreateDir GetExtension GetDirName ReadAllBytes WriteAllBytes FileMove DirMove DirDelete FileDelete GetDirFiles ReadAllText WriteAllText New", "", ""),
        ["LauncherMsgBox"] = ("ShowBox ShowBox2", "", ""),
        ["LogInterface"] = ("GetLogFilePattern GetWorkPath", "GetEnableLog SetEnableLog", ""),
        ["LogSeverity"] = ("", "", "Log=0 LogDebug=1 LogInfo=2 LogWarning=3 LogAssert=4 LogError=5 LogException=6"),
        ["VxARCore"] = ("Instance IsSupportAR GetAROffset SetAROffset", "StartAR StopAR PlaneDetectionON PlaneDetectionOFF IsSessionStarted GetDetectedPlaneNum SetOnPlaneClick AddOnPlaneClick RemoveOnPlaneClick", ""),
        ["VxReplayKit"] = ("APIAvailable IsRecording StartRecording StopRecording GetLastError RecordingAvailable Preview Discard New", "", ""),
        ["Net.AsyncTcp"] = ("Connect", "Close Receive Send SendEx SendUpdate GetIsReady", ""),
        ["Clipboard"] = ("SetText GetText New", "", ""),
        ["Lua4Nimbo.Crypto.Aes"] = ("New", "init EncodeToBytes EncodeToHexString", ""),
        ["Lua4Nimbo.Crypto.Base64"] = ("Encode Decode New", "", ""),
        ["Lua4Nimbo.Crypto.DH64"] = ("PrivateKey PublicKey Secret New", "", ""),
        ["Lua4Nimbo.Crypto.DJBHash"] = ("Sum New", "", ""),
        ["Lua4Nimbo.Crypto.DSA"] = ("New", "Verify", ""),
        ["Lua4Nimbo.Crypto.HMAC_MD5"] = ("New", "HMAC", ""),
        ["Lua4Nimbo.Crypto.JSHash"] = ("Sum New", "", ""),
        ["Lua4Nimbo.Crypto.MD5"] = ("New", "ToHexString ToBytes", ""),
        ["DataCache"] = ("Get Set SetEx Clear", "", ""),
        ["Lua4Nimbo.Device.Screen"] = ("GetSafeInset", "", ""),
        ["Lua4Nimbo.Device.Screen.Specific"] = ("", "", "RoundedCorners=1 SensorHousing=2 NotchInHidding=65536"),
        ["EnvWatcher"] = ("StartNewTableLog StopNewTableLog SetNumericalLabelText GetTriangles SetTriangles GetBatches SetBatches", "", ""),
        ["BehaviourEvent"] = ("Bind", "AddDisableEvent RemoveDisableEvent AddDestroyEvent RemoveDestroyEvent", ""),
        ["Lua4Nimbo.LuaBehaviour.LuaBehaviour"] = ("", "GetLuaObj", ""),
        ["Lua4Nimbo.LuaBehaviour.LuaBehaviourL"] = ("", "", ""),
        ["LuaBehaviourMethod"] = ("", "", "Start=1 OnEnable=2 OnDisable=3 FixedUpdate=4 Update=5 LateUpdate=6 OnDestroy=7"),
        ["Lua4Nimbo.LuaBehaviour.LuaBehaviourU"] = ("", "", ""),
        ["Lua4Nimbo.LuaBehaviour.LuaBehaviourUL"] = ("", "", ""),
        ["LuaProfilerDummy"] = ("", "StartProfiler ShutdownProfiler", ""),
        ["LuaEnv"] = ("AddFirstUpdateEvent RemoveFirstUpdateEvent AddLastUpdateEvent RemoveLastUpdateEvent AddLateUpdateEvent RemoveLateUpdateEvent StartCoroutine StopCoroutine", "", ""),
        ["PlatformInfo"] = ("IsPlatform loadAssetAsString ClearLua GetBatteryPercentage GoScore GetSysID SavePhoto RemovePhoto CompressPhoto IsFileUnavailable Texture2DFromImage decodePNGIOS LoadTex2DRawData", "", ""),
        ["RC4"] = ("BuildKeys New", "Transform", ""),
        ["Net.ReceiveResult"] = ("", "", "Received=0 NotEnough=1 Disconnected=-3 Exception=-2 NotReady=-1"),
        ["StringIdMode"] = ("", "", "Normal=0 AnimatorKey=1 ShaderProperty=2"),
        ["Net.UdpAgent"] = ("New", "recvfrom sendto close", ""),
        ["AsyncRequestTracer"] = ("GetAsyncOperationInfo GetAssetBundleInfo", "", ""),
        ["RuVev.AsyncRequestTracer.AsyncOperationFrom"] = ("", "", "None=0 AssetBundle=1 Other=2 WebRequest=3 AssetBundleCreateRequest=4 UnloadedAssetBundle=5"),
        ["DestroyGroup"] = ("", "", "Normal=0 NodeOnly=-2147483648 Service=-2147483548 LuaEnv=-2147483448 Game=-2147483348"),
        ["DontDestroyOnLoad"] = ("Add Delete NewGameObject", "ReDontDestroyOnLoad", ""),
        ["RuVev.MyApplication"] = ("SetPauseEvent AddPauseEvent RemovePauseEvent", "", ""),
        ["RuVev.Reload"] = ("AddReloadEvent RemoveReloadEvent AddPreReloadEvent RemovePreReloadEvent SetDescText SetReloadingText SetBtnText", "", ""),
        ["ReloadProxy"] = ("StartReload", "", ""),
        ["ShaderWarmUp"] = ("", "AddWrapQueueImpl", ""),
        ["ScriptBundleLoader"] = ("GetUpdatingKey SetUpdatingKey GetBundleInstallPath SetBundleInstallPath GetBundleUpdatePath SetBundleUpdatePath GetAssetDownLoadPath SetAssetDownLoadPath GetSubPackPath SetSubPackPath", "", ""),
        ["System.Collections.Generic.IList`1[[RuVev.ShaderVariantInfo, Nimbo, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null]]"] = ("", "", ""),
        ["System.Exception"] = ("", "", ""),
        ["int"] = ("", "", "MaxValue=2147483647 MinValue=-2147483648"),
        ["System.IO.MemoryStream"] = ("", "", ""),
        ["System.Object"] = ("", "", ""),
        ["System.Security.Cryptography.CipherMode"] = ("", "", "CBC=1 ECB=2 OFB=3 CFB=4 CTS=5"),
        ["System.Security.Cryptography.PaddingMode"] = ("", "", "None=1 PKCS7=2 Zeros=3 ANSIX923=4 ISO10126=5"),
        ["float"] = ("", "", "NegativeInfinity=-Infinity:Float PositiveInfinity=Infinity:Float"),
        ["System.Text.RegularExpressions.Regex"] = ("Match", "", ""),
        ["System.Text.RegularExpressions.RegexOptions"] = ("", "", "None=0 IgnoreCase=1 Multiline=2 ExplicitCapture=4 Compiled=8 Singleline=16 IgnorePatternWhitespace=32 RightToLeft=64 ECMAScript=256 CultureInvariant=512"),
        ["System.Uri"] = ("EscapeUriString", "", ""),
        ["SystemExt.MD5Helper"] = ("ComputeFileHash ComputeHash", "", ""),
        ["TransformHelper"] = ("", "GetHierarchyPath", ""),
        ["NimboGUIHelper"] = ("GetSpriteAtlasName CheckIconExist LogAllGoComponents New", "", ""),
        ["NimboHelper"] = ("FindObjectRecursively FindTransformRecursively GetOneSlot GetOneSlotByPrefab CalculateRelativeWidgetBounds HandlesAnimtorOptimize ReplaceSkinRenderBone GetDirFromAngle SetEscCallback FindGameObjectByTag GetAndroidCpuInfo GetAnrdoidMemInfo SetVersionInfo ClearVersionInfo AddSkinRender IsFormalVersion New", "", ""),
    };

    /// <summary>
    /// xUnit reads this member by name, so it has to stay public and static, and it takes each
    /// object array as the argument list of one case: the entry for IOEx becomes the row { "IOEx"
    /// }. Just the name travels in the row, which keeps the case titles short and leaves the
    /// expected lists in the table. A new table entry becomes a new case with no other change,
    /// while a class without an entry is not checked here. The table is filled through the indexer,
    /// so a key written twice would not throw: the later entry would silently replace the earlier
    /// one.
    /// </summary>
    public static IEnumerable<object[]> Classes() => Expected.Keys.Select(k => new object[] { k });

    /// <summary>
    /// The lookup cannot miss, because the rows come from the keys of the same dictionary. The
    /// tuple is passed on whole, in the order static functions, instance functions, values. For
    /// LuaBehaviourMethod the third part starts "Start=1 OnEnable=2", so both the names and their
    /// numbers are fixed; for float it is "NegativeInfinity=-Infinity:Float
    /// PositiveInfinity=Infinity:Float", where the suffix marks the kind. Names are spelt in the
    /// table just as scripts have to write them, NotchInHidding and HandlesAnimtorOptimize among
    /// them, so changing a spelling on one side alone makes its case fail.
    /// </summary>
    [Xunit.Theory]
    [Xunit.MemberData(nameof(Classes))]
    public void Functions_and_values_are_registered_in_order(string scriptName) =>
        RegistryShape.AssertShape(scriptName, Expected[scriptName]);
}
