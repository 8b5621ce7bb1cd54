/*
 * Checks the bookkeeping of AsyncRequestTracer: its facades create engine requests, operations and
 * bundles, record each in one of four static tables, and take it out again on release. Most tests
 * create something through a facade or Add, release it through Remove, Dispose or Unload, and
 * compare the tables and the logged error lines with exact expectations. The later tests step the
 * drain, WaitingAllDone, by hand through RunDrain, with the fixture's clock as its time. Tables
 * and LockCount are static, so each test relies on the base class to empty them before and after
 * it.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using NimboEngine;
using NimboEngine.Networking;
using RuVev;
using Xunit;
using From = RuVev.AsyncRequestTracer.AsyncOperationFrom;
using Requests = RuVev.AsyncRequestTracer;

namespace Nimbo.Tests.Tracer;

/// <summary>
/// Through the alias, Requests.AssetBundle or Requests.NimboWebRequest is the tracer's facade; the
/// bare AssetBundle or NimboWebRequest is the engine's own type, which the tracer does not see.
/// Mixing them up changes what a test proves.
/// </summary>
public sealed class AsyncRequestTracerTests : TracerFixture
{
    private const string Url = "http://127.0.0.1:9/file";

    /// <summary>
    /// Each row pairs a facade with the text its refusal must end in. A new row needs a case of the
    /// same name in Call.
    /// </summary>
    public static TheoryData<string, string> LockedFacades => new()
    {
        { "NewRequest", Url },
        { "GetTexture", Url },
        { "GetAudioClip", Url },
        { "Post", Url },
        { "NewWWW", Url },
        { "LoadFromFile", "bundles/a.bundle" },
        { "LoadFromFileAsync", "bundles/a.bundle" },
        { "LoadAsync", "prefabs/Enemy" },
        { "LoadSceneAsync", "Battle" },
        { "RequestUserAuthorization", "WebCam" },
    };

    /// <summary>
    /// The subject is handed on as URL, path or scene name, except for RequestUserAuthorization,
    /// which takes an enum value; its row holds that value's name because the refusal message is
    /// built from it.
    /// </summary>
    private static void Call(string facade, string subject)
    {
        switch (facade)
        {
            case "NewRequest": Requests.NimboWebRequest.NewRequest(subject, "GET"); break;
            case "GetTexture": Requests.NimboWebRequest.GetTexture(subject, false); break;
            case "GetAudioClip": Requests.NimboWebRequest.GetAudioClip(subject, AudioType.WAV); break;
            case "Post": Requests.NimboWebRequest.Post(subject, new WWWForm()); break;
            case "NewWWW": Requests.WWW.NewWWW(subject); break;
            case "LoadFromFile": Requests.AssetBundle.LoadFromFile(subject, 0); break;
            case "LoadFromFileAsync": Requests.AssetBundle.LoadFromFileAsync(subject, 0); break;
            case "LoadAsync": Requests.Resources.LoadAsync(subject, typeof(GameObject)); break;
            case "LoadSceneAsync": Requests.SceneManagement.SceneManager.LoadSceneAsync(subject); break;
            case "RequestUserAuthorization": Requests.Application.RequestUserAuthorization(UserAuthorization.WebCam); break;
            // A row without a case ends here with an exception that is not an
            // InvalidOperationException, so the exact type check in the theory fails instead of
            // passing by accident.
            default: throw new ArgumentOutOfRangeException(nameof(facade));
        }
    }

    /// <summary>
    /// Counts are never negative, so a sum of 0 proves that all four tables are empty; any other
    /// sum does not tell which one holds a record.
    /// </summary>
    private static int Tracked => Requests.WebRequests.Count + Requests.WWWs.Count + Requests.AsyncOperations.Count + Requests.AssetBundles.Count;

    /// <summary>Steps the drain as the reload does, once a frame, advancing the clock; gives the number of frames it waited.</summary>
    private int RunDrain(IEnumerator drain, double secondsPerFrame = 0, Action<int>? eachFrame = null, int limit = 1000)
    {
        // Counts the MoveNext calls that gave true, so a drain that ends on its first step gives
        // 0.
        int frames = 0;
        while (drain.MoveNext())
        {
            // Turns an endless drain into a failed test: with the default limit, 999 waits pass
            // and the 1000th fails.
            Assert.True(++frames < limit, "the drain did not finish");
            // The clock moves before the callback runs, so the callback and the next MoveNext see
            // the same time. With 2 seconds a frame, the drain's steps read 0, 2, 4 and so on.
            Clock += secondsPerFrame;
            eachFrame?.Invoke(frames);
        }

        return frames;
    }

    [Theory]
    [MemberData(nameof(LockedFacades))]
    public void WhileLockedEveryCreatingFacadeRefusesAndTracksNothing(string facade, string subject)
    {
        // Sets the lock directly rather than through a drain, so the refusal is tested without any
        // waiting; the fixture puts the count back to 0.
        Requests.LockCount = 1;
        var refusal = Assert.Throws<InvalidOperationException>(() => Call(facade, subject));
        Assert.Equal("状态无效！" + subject, refusal.Message);
        Assert.Equal(0, Tracked);
    }

    [Fact]
    public void WhileLockedReleasesStillWork()
    {
        // Both are created before the lock is set, since creating them afterwards would be
        // refused.
        NimboWebRequest request = Requests.NimboWebRequest.NewRequest(Url, "GET");
        AssetBundle bundle = Requests.AssetBundle.LoadFromFile(BundlePath, 0)!;
        Requests.LockCount = 1;

        Requests.NimboWebRequest.Dispose(request);
        Requests.AssetBundle.Unload(bundle, false);
        // Starting an asset load counts as creating, so it is refused although releases go through
        // under the same lock.
        Assert.Throws<InvalidOperationException>(() => Requests.AssetBundle.LoadAssetAsync(bundle, "settings", typeof(TextAsset)));

        Assert.Equal(0, Tracked);
        // The exception shows that the facade disposed the engine's request itself and did not
        // merely drop its record.
        Assert.Throws<ObjectDisposedException>(() => request.isDone);
        Assert.Empty(Errors);
    }

    [Fact]
    public void AssetLoadRefusalNamesTheAssetAndTheBundle()
    {
        AssetBundle bundle = Requests.AssetBundle.LoadFromFile(BundlePath, 0)!;
        Requests.LockCount = 1;
        var refusal = Assert.Throws<InvalidOperationException>(() => Requests.AssetBundle.LoadAssetAsync(bundle, "settings", typeof(TextAsset)));
        // An asset name alone would be ambiguous, so the description joins asset and bundle:
        // "settings/" and then the bundle's path.
        Assert.Equal("状态无效！settings/" + BundlePath, refusal.Message);
    }

    [Fact]
    public void EveryKindIsTrackedUnderItsDescriptionAndUntrackedWhenReleased()
    {
        NimboWebRequest request = Requests.NimboWebRequest.NewRequest(Url, "GET");
        WWW download = Requests.WWW.NewWWW("not a url");
        AsyncOperation resource = Requests.Resources.LoadAsync("prefabs/Enemy", typeof(GameObject));
        AsyncOperation authorization = Requests.Application.RequestUserAuthorization(UserAuthorization.Microphone);
        AssetBundle bundle = Requests.AssetBundle.LoadFromFile(BundlePath, 0)!;
        AssetBundleRequest asset = Requests.AssetBundle.LoadAssetAsync(bundle, "settings", typeof(TextAsset));

        // Web requests, downloads and operations are keyed by the object itself, bundles by their
        // instance ID.
        Assert.Equal(Url, Requests.WebRequests[request]);
        Assert.Equal("not a url", Requests.WWWs[download]);
        Assert.Equal(From.Other, Requests.AsyncOperations[resource].From);
        Assert.Equal("RequestUserAuthorization", Requests.AsyncOperations[authorization].Desc);
        Assert.Equal(BundlePath, Requests.AssetBundles[bundle.GetInstanceID()].Desc);
        // The tuple is read before the engine steps, so its done flag is still false. The last
        // element is true for a tracked operation; an untracked one gives false there, with empty
        // texts and From.None.
        Assert.Equal((("settings", false, From.AssetBundle, BundlePath, true)), Requests.GetAsyncOperationInfo(asset));

        // Lets the pending loads finish first. Removing an unfinished operation logs an error,
        // which would break the check for no errors at the end.
        NimboEngine.Engine.Step(0.1f);
        Requests.Remove(request, true);
        Requests.WWW.Dispose(download);
        Requests.Remove(resource);
        Requests.Remove(authorization);
        Requests.Remove(asset);
        Requests.AssetBundle.Unload(bundle, false);

        Assert.Equal(0, Tracked);
        Assert.Empty(Errors);
    }

    [Fact]
    public void WebRequestSendTracksTheOperationAndDroppingItUnfinishedIsLogged()
    {
        NimboWebRequest request = Requests.NimboWebRequest.NewRequest("http://127.0.0.1:9/slow", "GET");
        request.timeout = 1;
        AsyncOperation operation = Requests.NimboWebRequest.Send(request, request.url);
        Assert.Equal(From.WebRequest, Requests.AsyncOperations[operation].From);

        // Aborting ends the sent operation, so its removal below logs nothing and the one expected
        // line comes from the fake, which never finishes.
        request.Abort();
        var unfinished = new FakeOperation();
        Requests.Add(unfinished, "http://x/", From.WebRequest);
        Requests.Remove(unfinished);
        Requests.Remove(operation);

        Assert.Equal(new[] { "异步操作没有完成就丢弃了！WebRequest: http://x/" }, Errors);
        Requests.NimboWebRequest.Dispose(request);
    }

    [Fact]
    public void DisposedThenCollectedIsDisposedOnceAndQuiet()
    {
        NimboWebRequest request = Requests.NimboWebRequest.NewRequest(Url, "GET");
        Requests.NimboWebRequest.Dispose(request);
        // With true, removing a request that is already untracked stays quiet; a second Dispose
        // through the facade, below, logs the failed removal.
        Requests.Remove(request, true);
        Assert.Empty(Errors);

        Requests.NimboWebRequest.Dispose(request);
        Assert.Equal(new[] { "移除NimboWebRequest失败！" + request }, Errors);
    }

    [Fact]
    public void DuplicateTrackingIsLoggedNotRaisedAndKeepsTheFirstRecord()
    {
        // Created directly from the engine, so the test owns and disposes it; the fixture's
        // clean-up only empties the tables.
        using var request = new NimboWebRequest(Url, "GET");
        var operation = new FakeOperation();
        Requests.Add(request, "first");
        Requests.Add(request, "second");
        Requests.Add(operation, "one", From.Other);
        Requests.Add(operation, "two", From.WebRequest);

        // Each line gives the rejected description first and the kept one after the slash, as in
        // "second / first".
        Assert.Equal(new[]
        {
            "添加NimboWebRequest失败！" + request + ", second / first",
            "添加asyncoperation失败！fake, two / one",
        }, Errors);
        Assert.Equal("first", Requests.WebRequests[request]);
        Assert.Equal(From.Other, Requests.AsyncOperations[operation].From);
    }

    [Fact]
    public void ReleasingWhatWasNeverTrackedIsLogged()
    {
        // Done is set so that the missing record is the one thing to report; an unfinished
        // operation would add a second line.
        var operation = new FakeOperation { Done = true };
        Requests.Remove(operation);
        var gone = new FakeOperation { Gone = true };
        Requests.Remove(gone);

        // An operation whose flag cannot be read counts as done: no "unfinished" line for it.
        Assert.Equal(new[] { "移除asyncoperation失败！fake: fake", "移除asyncoperation失败！fake: fake" }, Errors);
        // Asking about an untracked operation logs nothing and gives empty values, even when its
        // done flag throws.
        Assert.Equal((string.Empty, false, From.None, string.Empty, false), Requests.GetAsyncOperationInfo(gone));
    }

    [Fact]
    public void ABundleCollectedWithoutUnloadIsLoggedAndUnloadedKeepingItsAssets()
    {
        AssetBundle bundle = Requests.AssetBundle.LoadFromFile(BundlePath, 0)!;
        TextAsset text = bundle.LoadAsset<TextAsset>("settings")!;

        // Calls Remove directly instead of waiting for the garbage collector, so the outcome does
        // not depend on when a collection runs.
        Requests.Remove(bundle);

        Assert.Equal(new[] { "assetbundle没有释放就丢弃了！" + BundlePath }, Errors);
        // A destroyed engine object converts to false. The bundle is gone while the text loaded
        // from it still converts to true, so the unload kept the loaded assets.
        Assert.False(bundle);
        Assert.True(text);
        Assert.Empty(Requests.AssetBundles);
    }

    [Fact]
    public void UnloadedThroughTheFacadeNothingIsLoggedThenOrWhenCollected()
    {
        AssetBundle bundle = Requests.AssetBundle.LoadFromFile(BundlePath, 0)!;
        Requests.AssetBundle.Unload(bundle, true);
        // Without the second argument, a bundle already unloaded is passed over in silence; with
        // true, below, the same state is logged. For web requests the flag works the other way
        // round: there true is the quiet form.
        Requests.Remove(bundle);
        Assert.Empty(Errors);

        // Unloading a bundle that is gone already is a caller's slip worth a line.
        Requests.Remove(bundle, true);
        Assert.Equal(new[] { "assetbundle已失效！" + bundle + ", True" }, Errors);
    }

    [Fact]
    public void UnloadingWithTwoUnfinishedLoadsReportsThemOnceAndNotAgainWhenCollected()
    {
        AssetBundle bundle = Requests.AssetBundle.LoadFromFile(BundlePath, 0)!;
        // Read while the bundle is alive, because the expected message names the bundle by this ID
        // after it has been unloaded.
        int id = bundle.GetInstanceID();
        AssetBundleRequest one = Requests.AssetBundle.LoadAssetAsync(bundle, "settings", typeof(TextAsset));
        AssetBundleRequest all = Requests.AssetBundle.LoadAllAssetsAsync(bundle, typeof(TextAsset));
        // A load of all assets has no asset name, so the type's full name is its description.
        Assert.Equal("NimboEngine.TextAsset", Requests.AsyncOperations[all].Desc);

        Requests.AssetBundle.Unload(bundle, false);
        Assert.Equal(new[] { $"还有请求未完成就移除！2/2: {id}, {BundlePath}" }, Errors);
        // Unload keeps the records of unfinished loads but marks them with a different origin.
        // That mark goes with their later removal being quiet, so the two loads yield one error in
        // total, not three.
        Assert.Equal(From.UnloadedAssetBundle, Requests.AsyncOperations[one].From);

        Requests.Remove(one);
        Requests.Remove(all);
        Assert.Single(Errors);
        Assert.Empty(Requests.AsyncOperations);
    }

    [Fact]
    public void AnAssetLoadOnAnUntrackedBundleIsLogged()
    {
        // The engine's own loader leaves the bundle out of the tracer's table, yet the load
        // request started on it through the facade is still tracked.
        AssetBundle bundle = AssetBundle.LoadFromFile(BundlePath)!;
        AssetBundleRequest request = Requests.AssetBundle.LoadAssetAsync(bundle, "settings", typeof(TextAsset));
        // No engine step has run since the load began, so dropping the request also brings the
        // line about an unfinished operation.
        Requests.Remove(request);

        Assert.Equal(new[]
        {
            "关联的assetbundle不存在！settings, " + bundle,
            "asyncoperation关联的assetbundle不存在！" + request + ", settings",
            "异步操作没有完成就丢弃了！AssetBundle: settings",
        }, Errors);
    }

    [Fact]
    public void TakingTheBundleTwiceIsLoggedAndKeepsTheFirstRecord()
    {
        AssetBundleCreateRequest create = Requests.AssetBundle.LoadFromFileAsync(BundlePath, 0);
        // Taking the bundle puts it in the bundle table and marks the creation request's record as
        // done, without an engine step in between.
        AssetBundle bundle = Requests.AssetBundleCreateRequest.GetAssetBundle(create)!;
        Requests.AssetBundleInfo first = Requests.AssetBundles[bundle.GetInstanceID()];
        // The second call still returns the bundle; just its registration is rejected, and the
        // first record object stays in place.
        Assert.Same(bundle, Requests.AssetBundleCreateRequest.GetAssetBundle(create));

        Assert.Equal(new[] { "添加assetbundle失败！" + bundle + ", " + BundlePath + " / " + BundlePath }, Errors);
        Assert.Same(first, Requests.AssetBundles[bundle.GetInstanceID()]);
        Assert.True(Requests.AsyncOperations[create].IsDone);

        // Taken: the request may go.
        Requests.Remove(create);
        Assert.Empty(Requests.AsyncOperations);
    }

    [Fact]
    public void TakingFromAnUntrackedRequestIsLogged()
    {
        AssetBundleCreateRequest create = AssetBundle.LoadFromFileAsync(BundlePath);
        Assert.NotNull(Requests.AssetBundleCreateRequest.GetAssetBundle(create));
        Assert.Equal(new[] { "请求来源不明！" + create }, Errors);
    }

    [Fact]
    public void ACreationRequestCollectedBeforeItsBundleWasTakenStaysAndTheDrainUnloadsTheBundle()
    {
        AssetBundleCreateRequest create = Requests.AssetBundle.LoadFromFileAsync(BundlePath, 0);
        NimboEngine.Engine.Step(0.1f);
        Assert.True(create.isDone);
        // The request is finished but nobody has taken its bundle. Dropping the record here would
        // lose the last track of a loaded bundle, so it stays, without an error, until the drain
        // unloads it.
        Requests.Remove(create);
        Assert.True(Requests.AsyncOperations.ContainsKey(create));
        Assert.Empty(Errors);

        RunDrain(Requests.WaitingAllDone());

        Assert.False(create.assetBundle);
        Assert.Equal(0, Tracked);
    }

    [Fact]
    public void TheDrainAbortsWebRequestsDisposesDownloadsUnloadsBundlesAndUnlocks()
    {
        NimboWebRequest pending = Requests.NimboWebRequest.NewRequest(Url, "GET");
        WWW download = Requests.WWW.NewWWW("not a url");
        AssetBundle bundle = Requests.AssetBundle.LoadFromFile(BundlePath, 0)!;
        TextAsset text = bundle.LoadAsset<TextAsset>("settings")!;
        var done = new FakeOperation { Done = true };
        Requests.Add(done, "done", From.Other);

        IEnumerator drain = Requests.WaitingAllDone();
        // The one tracked operation is already done, so there is nothing to wait for and the whole
        // drain runs within this first step.
        Assert.False(drain.MoveNext());

        Assert.Contains((LogType.Log, "waiting NimboWebRequest: " + Url), Log.Lines);
        Assert.Throws<ObjectDisposedException>(() => pending.isDone);
        Assert.False(bundle);
        // The drain unloads bundles without destroying what was loaded from them, so assets still
        // in use outlive it.
        Assert.True(text);
        Assert.Equal(0, Tracked);
        Assert.Equal(0, Requests.LockCount);
        Assert.Empty(Errors);
        _ = download;
    }

    [Fact]
    public void WebOperationsShareOneFiveSecondBudget()
    {
        var first = new FakeOperation();
        var second = new FakeOperation();
        var other = new FakeOperation();
        Requests.Add(first, "a", From.WebRequest);
        Requests.Add(second, "b", From.WebRequest);
        Requests.Add(other, "c", From.Other);
        var locks = new List<int>();

        // The third operation finishes in frame 3, just as the budget runs out, so it adds no
        // frames of its own. If each web operation had its own five seconds, the second would be
        // waited for at 6, 8 and 10 as well, giving 6 frames instead of 3.
        int frames = RunDrain(Requests.WaitingAllDone(), secondsPerFrame: 2, eachFrame: frame =>
        {
            locks.Add(Requests.LockCount);
            other.Done = frame >= 3;
        });

        // 0 s, 2 s and 4 s are inside the budget; at 6 s it is spent, and the second operation is not waited for.
        Assert.Equal(3, frames);
        // The lock is held in each waited frame, so nothing new can be created through the facades
        // while the drain is waiting.
        Assert.All(locks, count => Assert.Equal(1, count));
        Assert.Equal(0, Requests.LockCount);
        Assert.Equal(0, Tracked);
    }

    [Fact]
    public void WebOperationsThatFinishQuicklyAreWaitedForOnlyUntilDone()
    {
        var operations = new[] { new FakeOperation(), new FakeOperation() };
        foreach (FakeOperation operation in operations)
            Requests.Add(operation, "w", From.WebRequest);

        int frames = RunDrain(Requests.WaitingAllDone(), secondsPerFrame: 0.5, eachFrame: frame =>
        {
            operations[0].Done = true;
            operations[1].Done = frame >= 2;
        });

        // Two frames of half a second come to 1 second, well inside the budget, so it is the done
        // flags that end the wait.
        Assert.Equal(2, frames);
    }

    [Fact]
    public void OtherOperationsAreWaitedForHoweverLong()
    {
        var scene = new FakeOperation();
        Requests.Add(scene, "Battle", From.Other);

        // 200 seconds pass on the clock, far beyond the web budget, and stay under RunDrain's
        // limit of 1000 frames.
        int frames = RunDrain(Requests.WaitingAllDone(), secondsPerFrame: 1, eachFrame: frame => scene.Done = frame >= 200);

        Assert.Equal(200, frames);
    }

    [Fact]
    public void ReleasesDuringTheDrainDoNotBreakItsWalk()
    {
        var first = new FakeOperation();
        var second = new FakeOperation();
        Requests.Add(first, "a", From.Other);
        Requests.Add(second, "b", From.Other);

        RunDrain(Requests.WaitingAllDone(), eachFrame: frame =>
        {
            first.Done = true;
            Requests.Remove(first);
            // The second operation is removed while unfinished and never becomes done. The drain
            // must notice that its record is gone, or it would wait until RunDrain's limit fails
            // the test.
            Requests.Remove(second);
        });

        Assert.Equal(0, Tracked);
    }

    [Fact]
    public void AnAbandonedDrainGivesTheLockBack()
    {
        Requests.Add(new FakeOperation(), "never", From.Other);
        IEnumerator drain = Requests.WaitingAllDone();
        // One step leaves the drain suspended in its wait with the lock taken. Disposing a
        // suspended C# iterator runs its pending finally blocks, so a caller that gives up early
        // must dispose it or creation stays refused.
        Assert.True(drain.MoveNext());
        Assert.Equal(1, Requests.LockCount);

        ((IDisposable)drain).Dispose();

        Assert.Equal(0, Requests.LockCount);
    }

    [Fact]
    public void BundleInfoListsTheTrackedBundles()
    {
        Requests.AssetBundle.LoadFromFile(BundlePath, 0);
        Requests.GetAssetBundleInfo();

        // The heading and the count are logged as errors, the list of paths as a plain log line
        // ending in a newline.
        Assert.Equal(new[] { "AsyncSample", "当前assetbundle数量1" }, Errors);
        Assert.Contains((LogType.Log, BundlePath + "\n"), Log.Lines);
    }
}
