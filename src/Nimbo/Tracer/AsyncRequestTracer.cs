/*
 * Keeps four static tables: web requests, downloads and asynchronous operations keyed by object
 * identity, and bundles keyed by instance id. The Add overloads fill them and the Remove overloads
 * empty them, logging whatever does not match. An asset load is linked both ways: its operation
 * record holds the bundle's id, and the bundle's record lists the operation. Removing a bundle
 * therefore re-marks its listed loads as UnloadedAssetBundle, so that later steps neither look for
 * the missing owner nor wait for them. The drain walks the same tables and clears them at the end.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using EngineAsyncOperation = NimboEngine.AsyncOperation;
using EngineBundle = NimboEngine.AssetBundle;
using EngineObject = NimboEngine.Object;
using EngineWebRequest = NimboEngine.Networking.NimboWebRequest;
using EngineWWW = NimboEngine.WWW;

namespace RuVev;

/// <summary>
/// Every engine request that scripts start goes through here: it is recorded under a description, refused while
/// a reload holds <see cref="LockCount"/>, and aborted, awaited or unloaded by the reload's drain. Misuse (a request
/// dropped before it finished, a bundle dropped without being unloaded, tracking twice) is logged as an error and
/// never raised; only the refusals during a reload throw. Main thread only.
/// </summary>
public static partial class AsyncRequestTracer
{
    /// <summary>Where a tracked asynchronous operation came from.</summary>
    public enum AsyncOperationFrom
    {
        /// <summary>
        /// Stands for "no record": Remove and GetAsyncOperationInfo use it for operations they
        /// cannot find.
        /// </summary>
        None = 0,
        /// <summary>
        /// Set by the Add overload that takes a bundle; InstanceId is meaningful while this origin
        /// holds.
        /// </summary>
        AssetBundle = 1,
        Other = 2,
        /// <summary>
        /// The drain waits for these only while its shared budget lasts.
        /// </summary>
        WebRequest = 3,
        AssetBundleCreateRequest = 4,
        /// <summary>
        /// Replaces AssetBundle when the owning bundle is removed first; the drain does not wait
        /// for such loads.
        /// </summary>
        UnloadedAssetBundle = 5,
    }

    /// <summary>The record of one tracked operation.</summary>
    public struct AsyncOperationInfo
    {
        public string Desc;
        public EngineAsyncOperation? Operation;
        public AsyncOperationFrom From;

        /// <summary>For asset loads, the instance id of the bundle they load from; otherwise 0.</summary>
        public int InstanceId;

        /// <summary>For bundle creation requests: the bundle has been taken.</summary>
        public bool IsDone;
    }

    /// <summary>The record of one tracked bundle, with the asset loads pending on it.</summary>
    public sealed class AssetBundleInfo
    {
        public string Desc = string.Empty;
        /// <summary>
        /// May be dead while the record remains, so test it with IsAlive before use.
        /// </summary>
        public EngineBundle? AssetBundle;
        /// <summary>
        /// Null until the first load. Finished loads stay listed until they are removed, so the
        /// count is not the number still running.
        /// </summary>
        public HashSet<EngineAsyncOperation>? Operations;

        public bool AddRquest(EngineAsyncOperation operation)
        {
            Operations ??= new HashSet<EngineAsyncOperation>(ReferenceEqualityComparer.Instance);
            return Operations.Add(operation);
        }

        public bool RemoveRquest(EngineAsyncOperation operation) => Operations != null && Operations.Remove(operation);
    }

    /// <summary>Holders that forbid new requests (a reload, the drain); 0 normally.</summary>
    public static int LockCount;

    /// <summary>
    /// Identity comparison keeps a lookup independent of the key's own Equals and GetHashCode.
    /// </summary>
    public static readonly Dictionary<EngineWebRequest, string> WebRequests = new(ReferenceEqualityComparer.Instance);
    public static readonly Dictionary<EngineWWW, string> WWWs = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The values are structs: change a copy and store it back under the same key, or the change is
    /// lost.
    /// </summary>
    public static readonly Dictionary<EngineAsyncOperation, AsyncOperationInfo> AsyncOperations = new(ReferenceEqualityComparer.Instance);
    public static readonly Dictionary<int, AssetBundleInfo> AssetBundles = new();

    // ---- adding ----

    public static void Add(EngineWebRequest request, string desc)
    {
        // On a duplicate the first description stays and the new one appears only in the log; the
        // other Add overloads keep the first record likewise.
        if (WebRequests.TryGetValue(request, out string? tracked))
        {
            Error("添加NimboWebRequest失败！{0}, {1} / {2}", request, desc, tracked);
            return;
        }

        WebRequests.Add(request, desc);
    }

    public static void Add(EngineWWW download, string desc)
    {
        if (WWWs.TryGetValue(download, out string? tracked))
        {
            Error("添加www失败！{0}, {1} / {2}", download, desc, tracked);
            return;
        }

        WWWs.Add(download, desc);
    }

    public static void Add(EngineAsyncOperation operation, string desc, AsyncOperationFrom from)
    {
        if (AsyncOperations.TryGetValue(operation, out AsyncOperationInfo tracked))
        {
            Error("添加asyncoperation失败！{0}, {1} / {2}", operation, desc, tracked.Desc);
            return;
        }

        AsyncOperations.Add(operation, new AsyncOperationInfo { Desc = desc, Operation = operation, From = from });
    }

    /// <summary>An asset load on a bundle: tracked with the bundle's id and listed on the bundle.</summary>
    public static void Add(EngineAsyncOperation operation, string desc, EngineBundle bundle)
    {
        int id = bundle.GetInstanceID();
        AssetBundles.TryGetValue(id, out AssetBundleInfo? owner);
        // A missing owner is only logged. The load is still tracked below, so the drain waits for
        // it.
        if (owner == null)
            Error("关联的assetbundle不存在！{0}, {1}", desc, bundle);
        if (AsyncOperations.TryGetValue(operation, out AsyncOperationInfo tracked))
        {
            Error("添加asyncoperation失败！{0}, {1} / {2}", operation, desc, tracked.Desc);
            return;
        }

        // The id is stored rather than the bundle's record, so Remove has to look the owner up
        // again and copes with its absence.
        AsyncOperations.Add(operation, new AsyncOperationInfo { Desc = desc, Operation = operation, From = AsyncOperationFrom.AssetBundle, InstanceId = id });
        if (owner != null && !owner.AddRquest(operation))
            Error("request已在assetbundle中！{0}, {1}", desc, bundle);
    }

    public static void Add(EngineBundle? bundle, string? desc)
    {
        if (!EngineObject.IsAlive(bundle))
            return;
        int id = bundle!.GetInstanceID();
        // Only a live bundle under this id counts as a duplicate. If the recorded one is dead, its
        // record is overwritten below, and the list of its loads goes with it.
        if (AssetBundles.TryGetValue(id, out AssetBundleInfo? tracked) && EngineObject.IsAlive(tracked.AssetBundle))
        {
            Error("添加assetbundle失败！{0}, {1} / {2}", bundle, string.IsNullOrEmpty(desc) ? bundle.ToString() : desc, tracked.Desc);
            return;
        }

        AssetBundles[id] = new AssetBundleInfo { Desc = desc ?? string.Empty, AssetBundle = bundle };
    }

    /// <summary>
    /// Call this before the creation request's record is removed; otherwise the description falls
    /// back to the request's ToString.
    /// </summary>
    public static void Add(EngineBundle? bundle, NimboEngine.AssetBundleCreateRequest creationRequest) =>
        Add(bundle, DescOf(creationRequest));

    // ---- removing ----

    public static void Remove(EngineWWW download)
    {
        // An untracked download is reported but disposed all the same, so the caller must own it.
        if (!WWWs.Remove(download))
            Error("移除www失败！{0}", download);
        DisposeQuietly(download);
    }

    public static void Remove(EngineWebRequest request, bool isTry)
    {
        // With isTry an untracked request is left wholly alone, neither logged nor disposed.
        if (isTry && !WebRequests.ContainsKey(request))
            return;
        if (!WebRequests.Remove(request))
            Error("移除NimboWebRequest失败！{0}", request);
        DisposeQuietly(request);
    }

    public static void Remove(EngineAsyncOperation operation)
    {
        // Without a record the origin becomes None, which skips the bundle branch; the failed
        // removal below then logs the error.
        if (!AsyncOperations.TryGetValue(operation, out AsyncOperationInfo record))
            record = new AsyncOperationInfo { Desc = string.Empty, From = AsyncOperationFrom.None };
        // Read once, so that the checks below judge the same state.
        bool done = IsDone(operation);
        string desc = string.IsNullOrEmpty(record.Desc) ? operation.ToString() ?? string.Empty : record.Desc;

        // A creation request whose bundle nobody took stays, so that the drain unloads that bundle.
        if (!(record.From == AsyncOperationFrom.AssetBundleCreateRequest && !record.IsDone) && !AsyncOperations.Remove(operation))
            Error("移除asyncoperation失败！{0}: {1}", operation, desc);

        if (record.From == AsyncOperationFrom.AssetBundle)
        {
            // A load that has finished may lack its owner or its listing without an error; a
            // mismatch is reported only while the load still runs.
            if (AssetBundles.TryGetValue(record.InstanceId, out AssetBundleInfo? owner))
            {
                if (!owner.RemoveRquest(operation) && !done)
                    Error("asyncoperation与assetbundle请求不匹配！{0}, {1} @ {2}", operation, record.Desc, BundleDescOf(owner));
            }
            else if (!done)
            {
                Error("asyncoperation关联的assetbundle不存在！{0}, {1}", operation, record.Desc);
            }
        }

        // Loads of a removed bundle are exempt, since removing the bundle already counted them as
        // unfinished. An untaken creation request that still runs is reported here although its
        // record stays.
        if (!done && record.From != AsyncOperationFrom.UnloadedAssetBundle)
            Error("异步操作没有完成就丢弃了！{0}: {1}", record.From, desc);
    }

    /// <summary>
    /// Counts as dropping the bundle without unloading: the error is logged and the bundle is
    /// unloaded here.
    /// </summary>
    public static void Remove(EngineBundle bundle) => Remove(bundle, false);

    /// <summary>Ends a bundle's tracking; <paramref name="willUnload"/> says that the caller unloads it right after.</summary>
    public static void Remove(EngineBundle? bundle, bool willUnload)
    {
        if (!EngineObject.IsAlive(bundle))
        {
            // A caller about to unload expects a live bundle, so a dead one is an error; when
            // merely dropping it there is nothing left to do.
            if (willUnload)
                Error("assetbundle已失效！{0}, {1}", bundle, bool.TrueString);
            return;
        }

        int id = bundle!.GetInstanceID();
        // An untracked bundle is logged with a null record, and the code below still runs, so it
        // is unloaded if the caller will not do so.
        if (!AssetBundles.Remove(id, out AssetBundleInfo? record))
            Error("移除失败！{0}, {1}", id, bundle);
        string desc = record == null || string.IsNullOrEmpty(record.Desc) ? bundle.ToString() : record.Desc;

        if (record?.Operations is { Count: > 0 } pending)
        {
            int unfinished = 0;
            foreach (EngineAsyncOperation operation in pending)
            {
                if (!IsDone(operation))
                    unfinished++;
            }

            // With three listed loads of which one still runs, the message shows 1/3.
            if (unfinished > 0)
                Error("还有请求未完成就移除！{0}/{1}: {2}, {3}", unfinished, pending.Count, id, record.Desc);
            foreach (EngineAsyncOperation operation in pending)
            {
                // Only the operations table is written while the bundle's own set is enumerated,
                // so the loop stays valid. Loads no longer tracked are skipped.
                if (AsyncOperations.TryGetValue(operation, out AsyncOperationInfo info) && info.From == AsyncOperationFrom.AssetBundle)
                {
                    info.From = AsyncOperationFrom.UnloadedAssetBundle;
                    AsyncOperations[operation] = info;
                }
            }
        }

        if (!willUnload)
        {
            Error("assetbundle没有释放就丢弃了！{0}", desc);
            // Passing false leaves objects already loaded from the bundle alive, as scripts may
            // still use them.
            bundle.Unload(false);
        }
    }

    // ---- queries ----

    /// <summary>The operation's done flag; an operation whose flag cannot be read any more counts as done.</summary>
    public static bool IsDone(EngineAsyncOperation? operation)
    {
        if (operation == null)
            return true;
        try
        {
            return operation.isDone;
        }
        catch (Exception e) when (e is ObjectDisposedException or NullReferenceException or InvalidOperationException or NimboEngine.MissingReferenceException)
        {
            // Reporting done lets the drain's wait loops end for an operation that could otherwise
            // never report completion.
            return true;
        }
    }

    /// <summary>
    /// Unlike IsDone, a null, untracked or unreadable operation gives false here, so a false flag
    /// does not prove that it is still running.
    /// </summary>
    public static (string Desc, bool IsDone, AsyncOperationFrom From, string BundleDesc, bool BundleAlive) GetAsyncOperationInfo(EngineAsyncOperation operation)
    {
        if (operation == null || !AsyncOperations.TryGetValue(operation, out AsyncOperationInfo record))
            return (string.Empty, false, AsyncOperationFrom.None, string.Empty, false);
        bool done;
        try
        {
            done = operation.isDone;
        }
        catch (Exception e) when (e is ObjectDisposedException or NullReferenceException or InvalidOperationException or NimboEngine.MissingReferenceException)
        {
            done = false;
        }

        string bundleDesc = string.Empty;
        bool bundleAlive = false;
        // Once the bundle has been removed the origin is no longer AssetBundle, so the bundle
        // description comes back empty and the alive flag false.
        if (record.From == AsyncOperationFrom.AssetBundle && AssetBundles.TryGetValue(record.InstanceId, out AssetBundleInfo? owner))
        {
            bundleDesc = owner.Desc;
            bundleAlive = EngineObject.IsAlive(owner.AssetBundle);
        }

        return (record.Desc, done, record.From, bundleDesc, bundleAlive);
    }

    /// <summary>Lists the tracked bundles in the log, for looking into leaks.</summary>
    public static void GetAssetBundleInfo()
    {
        LogInterface.LogError("AsyncSample");
        LogInterface.LogError("当前assetbundle数量" + AssetBundles.Count);
        var list = new StringBuilder();
        foreach (AssetBundleInfo info in AssetBundles.Values)
            list.Append(info.Desc).Append('\n');
        LogInterface.Log(list.ToString());
    }

    // ---- helpers ----

    /// <summary>Refuses new requests while a reload runs.</summary>
    private static void CheckUnlocked(string? subject)
    {
        // Holders add to the count and take their own share back, so requests stay refused until
        // the last one lets go.
        if (LockCount != 0)
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "状态无效！{0}", subject ?? string.Empty));
    }

    private static string DescOf(EngineAsyncOperation request) =>
        AsyncOperations.TryGetValue(request, out AsyncOperationInfo info) && !string.IsNullOrEmpty(info.Desc) ? info.Desc : request.ToString() ?? string.Empty;

    private static string BundleDescOf(EngineBundle bundle) =>
        AssetBundles.TryGetValue(bundle.GetInstanceID(), out AssetBundleInfo? info) ? BundleDescOf(info, bundle) : bundle.ToString();

    /// <summary>
    /// The bundle passed in is preferred to the recorded one for the fallback text; with neither,
    /// the result is empty.
    /// </summary>
    private static string BundleDescOf(AssetBundleInfo info, EngineBundle? bundle = null) =>
        !string.IsNullOrEmpty(info.Desc) ? info.Desc : (bundle ?? info.AssetBundle)?.ToString() ?? string.Empty;

    /// <summary>
    /// Pass descriptions as arguments, not inside the format: braces in a path or URL would be read
    /// as placeholders.
    /// </summary>
    private static void Error(string format, params object?[] args) => LogInterface.LogError(string.Format(CultureInfo.InvariantCulture, format, args));

    private static void DisposeQuietly(IDisposable disposable)
    {
        // A failing Dispose is logged and swallowed, so the drain's loops go on to the next entry
        // and still clear their tables.
        try
        {
            disposable.Dispose();
        }
        catch (Exception e)
        {
            LogInterface.LogException(e);
        }
    }
}
