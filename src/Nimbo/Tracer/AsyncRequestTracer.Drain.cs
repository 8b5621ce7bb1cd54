using System;
using System.Collections;
using System.Collections.Generic;
using EngineAsyncOperation = NimboEngine.AsyncOperation;
using EngineBundle = NimboEngine.AssetBundle;
using EngineObject = NimboEngine.Object;
using EngineWebRequest = NimboEngine.Networking.NimboWebRequest;
using EngineWWW = NimboEngine.WWW;

namespace RuVev;

// The reload's drain: nothing new may start, running transfers stop, loads are waited for, bundles unloaded.
public static partial class AsyncRequestTracer
{
    /// <summary>Real seconds that the drain waits, in all, for operations that send web requests.</summary>
    public const double WebWaitBudget = 5.0;

    /// <summary>Real time (it neither scales nor pauses); tests replace it through the engine clock.</summary>
    internal static Func<double> RealTime = () => NimboEngine.Time.realtimeSinceStartupAsDouble;

    /// <summary>
    /// A routine that the reload steps once a frame. It holds <see cref="LockCount"/> while it runs, also when it
    /// is abandoned half-way or a step fails.
    /// </summary>
    public static IEnumerator WaitingAllDone()
    {
        LockCount += 1;
        try
        {
            DrainWebRequests();
            DrainDownloads();

            double budget = WebWaitBudget;
            // Scripts run between the drain's frames and may release what the drain walks: walk a copy.
            var operations = new List<EngineAsyncOperation>(AsyncOperations.Keys);
            foreach (EngineAsyncOperation operation in operations)
            {
                if (!AsyncOperations.TryGetValue(operation, out AsyncOperationInfo info))
                    continue;
                if (!IsDone(operation) && info.From != AsyncOperationFrom.UnloadedAssetBundle)
                {
                    if (info.From == AsyncOperationFrom.WebRequest)
                    {
                        if (budget > 0)
                        {
                            double last = RealTime();
                            while (true)
                            {
                                double now = RealTime();
                                budget -= now - last;
                                if (budget <= 0)
                                    break;
                                last = now;
                                yield return null;
                                if (IsDone(operation))
                                    break;
                            }
                        }
                    }
                    else
                    {
                        while (!IsDone(operation))
                            yield return null;
                    }
                }

                // A bundle that nobody took would stay loaded for good.
                if (AsyncOperations.TryGetValue(operation, out info) && info.From == AsyncOperationFrom.AssetBundleCreateRequest && !info.IsDone
                    && operation is NimboEngine.AssetBundleCreateRequest creation && IsDone(creation))
                {
                    EngineBundle? untaken = creation.assetBundle;
                    if (EngineObject.IsAlive(untaken))
                        untaken!.Unload(false);
                }
            }

            AsyncOperations.Clear();

            foreach (AssetBundleInfo record in new List<AssetBundleInfo>(AssetBundles.Values))
            {
                if (EngineObject.IsAlive(record.AssetBundle))
                    record.AssetBundle!.Unload(false);
            }

            AssetBundles.Clear();
        }
        finally
        {
            LockCount -= 1;
        }
    }

    private static void DrainWebRequests()
    {
        foreach (KeyValuePair<EngineWebRequest, string> entry in new List<KeyValuePair<EngineWebRequest, string>>(WebRequests))
        {
            EngineWebRequest request = entry.Key;
            bool done;
            try
            {
                done = request.isDone;
            }
            catch (ObjectDisposedException)
            {
                done = true;
            }

            if (!done)
            {
                LogInterface.Log("waiting NimboWebRequest: " + entry.Value);
                try
                {
                    request.Abort();
                }
                catch (Exception e)
                {
                    LogInterface.LogException(e);
                }
            }

            // Finished ones too: after the reload no script handle is left that could release them.
            DisposeQuietly(request);
        }

        WebRequests.Clear();
    }

    private static void DrainDownloads()
    {
        foreach (EngineWWW download in new List<EngineWWW>(WWWs.Keys))
            DisposeQuietly(download);
        WWWs.Clear();
    }
}
