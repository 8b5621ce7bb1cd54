/*
 * Stands between script bindings and the engine, so that what scripts start ends up in the
 * tracer's tables. A creating call checks the reload lock, then calls the engine, then records the
 * result with Add and hands it back; the check comes first so that a refused call starts nothing
 * the drain would miss. Releasing calls end the tracking through Remove. The origin given to Add
 * decides how the drain treats an operation: web requests are waited for within a shared time
 * budget, other loads until they finish.
 */
using System;
using System.Globalization;
using EngineAsyncOperation = NimboEngine.AsyncOperation;
using EngineBundle = NimboEngine.AssetBundle;
using EngineWebRequest = NimboEngine.Networking.NimboWebRequest;
using EngineWWW = NimboEngine.WWW;

namespace RuVev;

// The facades that script bindings call instead of the engine, one nested class per engine area. Creating ones
// refuse during a reload; releasing ones never do.
public static partial class AsyncRequestTracer
{
    public static class NimboWebRequest
    {
        public static EngineWebRequest NewRequest(string url, string method)
        {
            CheckUnlocked(url);
            var request = new EngineWebRequest(url, method);
            // From here on the drain can abort and dispose the request, even if the script has
            // lost its handle.
            Add(request, url);
            return request;
        }

        public static EngineWebRequest GetTexture(string url, bool nonReadable)
        {
            CheckUnlocked(url);
            EngineWebRequest request = EngineWebRequest.GetTexture(url, nonReadable);
            Add(request, url);
            return request;
        }

        public static EngineWebRequest GetAudioClip(string url, NimboEngine.AudioType audioType)
        {
            CheckUnlocked(url);
            EngineWebRequest request = EngineWebRequest.GetAudioClip(url, audioType);
            Add(request, url);
            return request;
        }

        public static EngineWebRequest Post(string uri, NimboEngine.WWWForm form)
        {
            CheckUnlocked(uri);
            EngineWebRequest request = EngineWebRequest.Post(uri, form);
            Add(request, uri);
            return request;
        }

        /// <summary>
        /// The request and its operation are tracked apart: the request stays in WebRequests until
        /// Dispose, the operation in AsyncOperations until it is removed there.
        /// </summary>
        public static EngineAsyncOperation Send(EngineWebRequest request, string url)
        {
            CheckUnlocked(url);
            EngineAsyncOperation operation = request.SendWebRequest();
            Add(operation, url, AsyncOperationFrom.WebRequest);
            return operation;
        }

        /// <summary>
        /// Passing false makes an untracked request log an error; it is disposed all the same.
        /// </summary>
        public static void Dispose(EngineWebRequest request) => Remove(request, false);
    }

    public static class WWW
    {
        public static EngineWWW NewWWW(string url)
        {
            CheckUnlocked(url);
            var download = new EngineWWW(url);
            Add(download, url);
            return download;
        }

        /// <summary>A download that was never tracked belongs to someone else and is left alone.</summary>
        public static void Dispose(EngineWWW download)
        {
            // Remove would log an error for an untracked download and still dispose it, so the
            // lookup has to come first.
            if (WWWs.ContainsKey(download))
                Remove(download);
        }
    }

    public static class Application
    {
        public static EngineAsyncOperation RequestUserAuthorization(NimboEngine.UserAuthorization mode)
        {
            CheckUnlocked(mode.ToString());
            EngineAsyncOperation operation = NimboEngine.Application.RequestUserAuthorization(mode);
            Add(operation, "RequestUserAuthorization", AsyncOperationFrom.Other);
            return operation;
        }
    }

    public static class AssetBundle
    {
        public static EngineBundle? LoadFromFile(string path, ulong offset)
        {
            CheckUnlocked(path);
            EngineBundle? bundle = EngineBundle.LoadFromFile(path, 0, offset);
            if (bundle != null)
                Add(bundle, path);
            return bundle;
        }

        public static NimboEngine.AssetBundleCreateRequest LoadFromFileAsync(string path, ulong offset)
        {
            CheckUnlocked(path);
            NimboEngine.AssetBundleCreateRequest request = EngineBundle.LoadFromFileAsync(path, 0, offset);
            // The record's IsDone starts false and stays so until GetAssetBundle takes the bundle;
            // until then Remove keeps the record.
            Add(request, path, AsyncOperationFrom.AssetBundleCreateRequest);
            return request;
        }

        public static NimboEngine.AssetBundleRequest LoadAssetAsync(EngineBundle bundle, string name, Type type)
        {
            // Same test as CheckUnlocked, written out so that the message names both asset and
            // bundle, and so that BundleDescOf runs only on refusal.
            if (LockCount != 0)
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "状态无效！{0}/{1}", name, BundleDescOf(bundle)));
            NimboEngine.AssetBundleRequest request = bundle.LoadAssetAsync(name, type);
            Add(request, name, bundle);
            return request;
        }

        public static NimboEngine.AssetBundleRequest LoadAllAssetsAsync(EngineBundle bundle, Type type)
        {
            CheckUnlocked(BundleDescOf(bundle));
            NimboEngine.AssetBundleRequest request = bundle.LoadAllAssetsAsync(type);
            Add(request, type.FullName ?? type.Name, bundle);
            return request;
        }

        public static void Unload(EngineBundle bundle, bool unloadAllLoadedObjects)
        {
            // Must precede the unload: Remove needs a live bundle, and for a dead one it logs an
            // error and leaves the record in the table.
            Remove(bundle, true);
            bundle.Unload(unloadAllLoadedObjects);
        }
    }

    public static class AssetBundleCreateRequest
    {
        /// <summary>Takes the request's bundle (null when the load failed) and tracks it under the request's description.</summary>
        public static EngineBundle? GetAssetBundle(NimboEngine.AssetBundleCreateRequest request)
        {
            // Taking is refused during a reload too, because the drain unloads untaken bundles
            // itself.
            CheckUnlocked(DescOf(request));
            EngineBundle? bundle = request.assetBundle;
            // Runs while the request's record still exists, as the bundle inherits its
            // description; a null bundle is ignored.
            Add(bundle, request);
            if (AsyncOperations.TryGetValue(request, out AsyncOperationInfo info))
            {
                // The local info is a copy of the stored struct, so the flag counts only once it
                // is written back. It is set for a failed load too, which lets Remove drop the
                // record.
                info.IsDone = true;
                AsyncOperations[request] = info;
            }
            else
            {
                // The bundle is still tracked and returned in this case, described by the
                // request's ToString.
                Error("请求来源不明！{0}", request);
            }

            return bundle;
        }
    }

    public static class Resources
    {
        public static NimboEngine.ResourceRequest LoadAsync(string path, Type type)
        {
            CheckUnlocked(path);
            NimboEngine.ResourceRequest request = NimboEngine.Resources.LoadAsync(path, type);
            Add(request, path, AsyncOperationFrom.Other);
            return request;
        }
    }

    public static class SceneManagement
    {
        public static class SceneManager
        {
            public static EngineAsyncOperation LoadSceneAsync(string sceneName)
            {
                CheckUnlocked(sceneName);
                EngineAsyncOperation operation = NimboEngine.SceneManagement.SceneManager.LoadSceneAsync(sceneName);
                // Operations marked Other have no time limit in the drain, so a scene load holds
                // the reload up until it is done.
                Add(operation, sceneName, AsyncOperationFrom.Other);
                return operation;
            }

            public static EngineAsyncOperation LoadSceneAsync(string sceneName, NimboEngine.SceneManagement.LoadSceneMode mode)
            {
                CheckUnlocked(sceneName);
                EngineAsyncOperation operation = NimboEngine.SceneManagement.SceneManager.LoadSceneAsync(sceneName, mode);
                Add(operation, sceneName, AsyncOperationFrom.Other);
                return operation;
            }
        }
    }
}
