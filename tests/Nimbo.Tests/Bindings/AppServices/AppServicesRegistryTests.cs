/*
 * Pins down the shape of the script classes for the engine's application services, so that a
 * renamed, missing or moved function shows up as a failing test. One table holds the expected
 * shape by script name, with the names in each string separated by spaces and an empty string
 * where a class has none of that kind. The table feeds the test twice: its keys become the test
 * cases, and each case then looks up its own entry and hands it to RegistryShape.AssertShape. A
 * class without an entry gets no case here, so a newly registered one stays unchecked until it is
 * added to the table.
 */
using System.Collections.Generic;
using System.Linq;

namespace Nimbo.Tests.Bindings.AppServices;

/// <summary>
/// The script classes of the engine application services as the registry holds them: each one's static and instance
/// functions and its values, by name and in registration order, as the scripts rely on them.
/// </summary>
[Xunit.Collection(Nimbo.Tests.Support.BridgeHost.Collection)]
public class AppServicesRegistryTests
{
    // Class → (static functions, instance functions, values "Name=Number", with ":Kind" when not a 32-bit integer).
    private static readonly Dictionary<string, (string Static, string Instance, string Values)> Expected = new()
    {
        ["BaseFinger"] = ("New", "GetPosition SetPosition GetStartPosition SetStartPosition GetIsOverGui SetIsOverGui", ""),
        ["Tactile"] = ("AddOn_SimpleTap RemoveOn_SimpleTap AddOn_LongTap RemoveOn_LongTap AddOn_LongTapEnd RemoveOn_LongTapEnd AddOn_DoubleTap RemoveOn_DoubleTap AddOn_SwipeEnd RemoveOn_SwipeEnd AddOn_SimpleTap2Fingers RemoveOn_SimpleTap2Fingers AddOn_Swipe RemoveOn_Swipe AddOn_PinchIn RemoveOn_PinchIn AddOn_PinchOut RemoveOn_PinchOut AddOn_PinchEnd RemoveOn_PinchEnd AddOn_Pinch RemoveOn_Pinch AddOn_TouchUp RemoveOn_TouchUp GetInstance", "GetLongTapTime SetLongTapTime GetStationaryTolerance SetStationaryTolerance", ""),
        ["GestureType"] = ("", "", "Tap=0 Drag=1 Swipe=2 None=3 LongTap=4 Pinch=5 Twist=6 Cancel=7 Acquisition=8"),
        ["SwipeDirection"] = ("", "", "None=0 Left=1 Right=2 Up=3 Down=4 UpLeft=5 UpRight=6 DownLeft=7 DownRight=8 Other=9 All=10"),
        ["Gesture"] = ("New", "GetSwipe SetSwipe GetSwipeVector SetSwipeVector GetSwipeLength SetSwipeLength GetDeltaPinch SetDeltaPinch", ""),
        ["NimboEngine.Application"] = ("GetBackgroundLoadingPriority SetBackgroundLoadingPriority Quit GetDataPath OpenURL GetVersion GetPersistentDataPath GetStreamingAssetsPath GetTargetFrameRate SetTargetFrameRate GetInternetReachability HasUserAuthorization CaptureScreenshot RequestUserAuthorization", "__gc", ""),
        ["NimboEngine.AssetBundle"] = ("LoadFromFile LoadFromFileAsync", "LoadAsset LoadAssetAsync LoadAllAssetsAsync Unload __gc", ""),
        ["NimboEngine.AssetBundleCreateRequest"] = ("", "GetAssetBundle", ""),
        ["NimboEngine.AssetBundleManifest"] = ("", "GetAllAssetBundles GetAllDependencies GetAssetBundleHash", ""),
        ["NimboEngine.AssetBundleRequest"] = ("", "GetAllAssets GetAsset", ""),
        ["NimboEngine.AsyncOperation"] = ("", "GetIsDone GetProgress __gc", ""),
        ["NimboEngine.Debug"] = ("GetLogger GetIsDebugBuild Log LogX LogWarning LogWarningX LogError LogErrorX Info InfoX InfoWarning InfoWarningX InfoError InfoErrorX", "", ""),
        ["NimboEngine.Gyroscope"] = ("", "GetEulerAttitude SetEulerAttitude GetEnabled SetEnabled GetGravity GetRotationRate GetRotationRateUnbiased GetUpdateInterval SetUpdateInterval GetUserAcceleration", ""),
        ["NimboEngine.Handheld"] = ("Vibrate", "", ""),
        ["NimboEngine.Hash128"] = ("Parse", "", ""),
        ["NimboEngine.ILogger"] = ("", "GetFilterLogType SetFilterLogType GetLogEnabled SetLogEnabled", ""),
        ["NimboEngine.Input"] = ("GetKeyDown GetAxis GetButtonDown GetButtonUp GetKey GetMultiTouchEnabled SetMultiTouchEnabled GetMouseButtonDown GetMouseButton GetMouseButtonUp GetMousePosition GetGyro GetTouchSupported GetTouchPressureSupported GetTouchCount GetTouchPhase GetTouchPosition GetTouchPressure", "", ""),
        ["NimboEngine.Logger"] = ("", "", ""),
        ["NimboEngine.LogType"] = ("", "", "Error=0 Assert=1 Warning=2 Log=3 Exception=4"),
        ["NimboEngine.Networking.DownloadHandler"] = ("", "GetData GetText GetIsDone", ""),
        ["NimboEngine.Networking.DownloadHandlerAudioClip"] = ("", "GetAudioClip", ""),
        ["NimboEngine.Networking.DownloadHandlerBuffer"] = ("", "", ""),
        ["NimboEngine.Networking.DownloadHandlerTexture"] = ("", "GetTexture", ""),
        ["NimboEngine.Networking.NimboWebRequest"] = ("New NewForPost NewForPostForm NewForDownload NewForDownloadWithHeader GetTexture GetAudioClip", "GetError GetIsError GetIsDone GetDownloadProgress GetDownloadHandler SetDownloadHandler Abort GetResponseCode GetUploadProgress GetTimeout SetTimeout CheckUwr SetRequestHeader TryGetText TryGetBytes TryWriteBytesTo Dispose __gc Send", ""),
        ["NimboEngine.NetworkReachability"] = ("", "", "NotReachable=0 ReachableViaCarrierDataNetwork=1 ReachableViaLocalAreaNetwork=2"),
        ["NimboEngine.PlayerPrefs"] = ("SetInt SetString Save SetFloat DeleteKey DeleteAll GetInt GetString GetFloat", "", ""),
        ["NimboEngine.Profiling.Profiler"] = ("GetEnableBinaryLog SetEnableBinaryLog GetEnabled SetEnabled GetLogFile SetLogFile GetMaxNumberOfSamplesPerFrame SetMaxNumberOfSamplesPerFrame GetUsedHeapSize GetOstraHeapSize GetOstraUsedSize GetRuntimeMemorySize GetTotalAllocatedMemory GetTotalReservedMemory GetTotalUnusedReservedMemory BeginSample EndSample", "", ""),
        ["NimboEngine.ResourceRequest"] = ("", "GetAsset", ""),
        ["NimboEngine.Resources"] = ("Load LoadAll FindObjectsOfTypeAll UnloadUnusedAssets UnloadAsset LoadAsync IsAllDone", "", ""),
        ["NimboEngine.SceneManagement.LoadSceneMode"] = ("", "", "Single=0 Additive=1"),
        ["NimboEngine.SceneManagement.SceneManager"] = ("LoadScene LoadScene2 UnloadScene LoadSceneAsync LoadSceneAsync2 SetActiveScene HasSceneLoaded", "", ""),
        ["NimboEngine.Screen"] = ("SetResolution GetWidth GetHeight GetResolution", "", ""),
        ["NimboEngine.SystemInfo"] = ("GetDeviceModel GetDeviceName GetDeviceUniqueIdentifier GetGraphicsDeviceID GetGraphicsDeviceName GetGraphicsDeviceType GetGraphicsDeviceVendor GetGraphicsDeviceVendorID GetGraphicsDeviceVersion GetGraphicsMemorySize GetGraphicsMultiThreaded GetGraphicsShaderLevel SupportsRenderTextureFormat SupportsTextureFormat GetNpotSupport GetOperatingSystem GetProcessorCount GetProcessorType GetProcessorFrequency GetSystemMemorySize", "", ""),
        ["NimboEngine.TextAsset"] = ("", "GetBytes GetText", ""),
        ["NimboEngine.ThreadPriority"] = ("", "", "Low=0 BelowNormal=1 Normal=2 High=4"),
        ["NimboEngine.Time"] = ("GetDeltaTime GetFixedDeltaTime SetFixedDeltaTime GetFixedTime GetFrameCount GetMaximumDeltaTime SetMaximumDeltaTime GetRealtimeSinceStartup GetRenderedFrameCount GetSmoothDeltaTime GetTime GetTimeScale SetTimeScale GetTimeSinceLevelLoad GetUnscaledDeltaTime GetUnscaledTime", "", ""),
        ["NimboEngine.TouchPhase"] = ("", "", "Began=0 Moved=1 Stationary=2 Ended=3 Canceled=4"),
        ["UserAuthorization"] = ("", "", "WebCam=1 Microphone=2"),
        ["NimboEngine.WebCamTexture"] = ("New GetDevicesCount", "Play Stop", ""),
        ["NimboEngine.WWWForm"] = ("New", "AddBinaryData AddField", ""),
    };

    /// <summary>
    /// Gives one test case per key of the table, so a mismatch in one class is reported under its
    /// name and the others still run. xUnit spreads each object array over the test method's
    /// parameters, which is why a single name is wrapped in an array of one. The method has to stay
    /// public and static for MemberData to find it. Only the name travels, and the expected strings
    /// are fetched inside the test. The table is filled through its indexer, so writing the same
    /// key twice would not throw: the later entry would replace the earlier one and leave a single
    /// case.
    /// </summary>
    public static IEnumerable<object[]> Classes() => Expected.Keys.Select(k => new object[] { k });

    /// <summary>
    /// The lookup cannot miss, because the names come from the keys of the same table. For
    /// "NimboEngine.TextAsset" the case expects no static functions, the instance functions
    /// GetBytes then GetText, and no values. For "NimboEngine.ThreadPriority" it expects only
    /// values, and they run 0, 1, 2, 4: the numbers are written out because they cannot be told
    /// from the position in the list. When a binding gains a function, its name belongs at the
    /// matching place in the string, not simply at the end. Entries such as __gc are listed like
    /// other instance functions, and only for the classes expected to have them.
    /// </summary>
    [Xunit.Theory]
    [Xunit.MemberData(nameof(Classes))]
    public void Functions_and_values_are_registered_in_order(string scriptName) =>
        RegistryShape.AssertShape(scriptName, Expected[scriptName]);
}
