/*
 * Pins down in which frame, in what order and on which thread the Routine dispatcher runs the work
 * given to it: thread results, delayed callbacks, next-frame callbacks and pool tasks. Tests queue
 * actions that note their run, step frames by hand through DispatcherFixture and compare the notes
 * after each frame. The test's own thread is the main thread, so queued work stays put until Frame
 * or PumpUntil is called. LateAdder reaches the moment after the dispatcher's pass but still
 * inside the frame.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Threading;
using System.Threading.Tasks;
using Nimbo.Tests.Support;
using NimboEngine;
using RuVev;
using Xunit;

namespace Nimbo.Tests.Dispatcher;

public sealed class RoutineTests : IDisposable
{
    private readonly DispatcherFixture fx = new();
    /// <summary>
    /// Created after the fixture, which resets the engine, and disposed before it.
    /// </summary>
    private readonly LogCapture log = new();
    private readonly List<string> ran = new();

    public void Dispose()
    {
        log.Dispose();
        fx.Dispose();
    }

    /// <summary>
    /// Counts matching lines instead of looking for one, so a failure logged twice is noticed as
    /// well.
    /// </summary>
    private int Exceptions(string text) =>
        log.Lines.Count(l => l.Type == LogType.Exception && l.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>Adds a delayed action from LateUpdate, after the dispatcher's pass of the frame.</summary>
    private sealed class LateAdder : OstraBehaviour
    {
        public Action? OnLate;

        protected override void LateUpdate()
        {
            // The field is cleared before the call, so the action runs in one frame only, even if
            // it throws, and may set a new action for the next frame.
            Action? a = OnLate;
            OnLate = null;
            a?.Invoke();
        }
    }

    [Fact]
    public void ThreadResultsQueuedBeforeAFrameAllRunInItAndAFailureIsLoggedOnce()
    {
        var r = fx.Routine;
        r.AddThreadResult(() => ran.Add("a"));
        // The failing result sits in the middle on purpose: "c" still has to run, so each result's
        // exception must be caught on its own.
        r.AddThreadResult(() => throw new InvalidOperationException("result failed"));
        r.AddThreadResult(() => ran.Add("c"));

        fx.Frame();

        Assert.Equal(new[] { "a", "c" }, ran);
        Assert.Equal(1, Exceptions("result failed"));
    }

    [Fact]
    public void AResultQueuedByARunningResultWaitsForTheNextFrame()
    {
        var r = fx.Routine;
        r.AddThreadResult(() =>
        {
            ran.Add("first");
            // The running batch covers only what was queued when it began, so a result that keeps
            // queuing itself cannot hold up a frame.
            r.AddThreadResult(() => ran.Add("second"));
        });

        fx.Frame();
        Assert.Equal(new[] { "first" }, ran);
        fx.Frame();
        Assert.Equal(new[] { "first", "second" }, ran);
    }

    [Fact]
    public void ADelayedActionAddedDuringThePassRunsInTheSamePass()
    {
        var r = fx.Routine;
        r.AddDelayCallback(() =>
        {
            ran.Add("outer");
            // Unlike thread results, the delayed list is still open while it is worked through, so
            // an added action joins the pass. The second frame below shows that both are gone
            // after running.
            r.AddDelayCallback(() => ran.Add("inner"));
        });

        fx.Frame();
        Assert.Equal(new[] { "outer", "inner" }, ran);
        fx.Frame();
        Assert.Equal(2, ran.Count);
    }

    [Fact]
    public void AThrowingDelayedActionEndsThePassAndDropsTheRest()
    {
        var r = fx.Routine;
        var adder = new GameObject("adder").AddComponent<LateAdder>();
        // Both starting values differ from the expected ones, NextFrame and 0, so the test fails
        // if the late action never runs.
        DelayQueueState afterPass = DelayQueueState.Waiting;
        int leftAfterPass = -1;
        adder.OnLate = () => (afterPass, leftAfterPass) = (r.DelayState, r.CurrentCallback.Count);
        r.AddDelayCallback(() => ran.Add("1"));
        r.AddDelayCallback(() => throw new InvalidOperationException("delayed failed"));
        r.AddDelayCallback(() => ran.Add("3"));

        fx.Frame();

        Assert.Equal(new[] { "1" }, ran);
        // The list is empty although "3" never ran. The further frame below shows that it was
        // dropped and not put off.
        Assert.Equal(0, leftAfterPass);
        Assert.Equal(DelayQueueState.NextFrame, afterPass);
        // The failure leaves the step and reaches the engine's own reporting.
        Assert.Equal(1, Exceptions("delayed failed"));
        fx.Frame();
        Assert.Equal(new[] { "1" }, ran);
    }

    [Fact]
    public void NextFrameCallbackAddedBeforeTheStepSkipsTheCurrentFrame()
    {
        fx.Frame(); // the end-of-frame routine is running from here on
        // Added before the second frame is stepped, it is passed over in that frame and runs in
        // the third.
        fx.Routine.AddDelayCallbackNextFrame(() => ran.Add("next"));

        fx.Frame();
        Assert.Empty(ran);
        fx.Frame();
        Assert.Equal(new[] { "next" }, ran);
    }

    /// <summary>
    /// The names select the branch in the test's switch. The last one is handled by the default
    /// branch, so a misspelt name would quietly run as that case.
    /// </summary>
    public static IEnumerable<object[]> DelayTimings()
    {
        // (when the action is added, in which later frame it runs: 0 = the frame being stepped)
        yield return new object[] { "before the step", 0 };
        yield return new object[] { "after a pass that ran", 1 };
        yield return new object[] { "after a step that found nothing", 1 };
        yield return new object[] { "after a step that found nothing, next-frame list busy", 1 };
    }

    [Theory]
    [MemberData(nameof(DelayTimings))]
    public void DelayCallbackTimingTable(string when, int expectedFrame)
    {
        var r = fx.Routine;
        var adder = new GameObject("adder").AddComponent<LateAdder>();
        fx.Frame();

        // Here -1 means "not run yet". The probe reads current when it runs, so it records the
        // index of the frame being stepped.
        int frame = -1;
        int current = 0;
        Action probe = () => frame = current;
        switch (when)
        {
            case "before the step":
                r.AddDelayCallback(probe);
                break;
            case "after a pass that ran":
                // The empty action gives the pass something to run, which leaves the state at
                // NextFrame by the time LateUpdate adds the probe.
                r.AddDelayCallback(() => { });
                adder.OnLate = () =>
                {
                    Assert.Equal(DelayQueueState.NextFrame, r.DelayState);
                    r.AddDelayCallback(probe);
                };
                break;
            case "after a step that found nothing":
                // Nothing is queued before the step, so the state is still Waiting when LateUpdate
                // comes.
                adder.OnLate = () =>
                {
                    Assert.Equal(DelayQueueState.Waiting, r.DelayState);
                    r.AddDelayCallback(probe);
                };
                break;
            default:
                // A next-frame callback is queued behind the probe; it must not push the probe
                // back by a further frame.
                adder.OnLate = () =>
                {
                    r.AddDelayCallback(probe);
                    r.AddDelayCallbackNextFrame(() => { });
                };
                break;
        }

        // A probe added in LateUpdate of frame 0 is expected while current is 1, which ends the
        // loop. If it has not run after three frames, frame stays at -1 and the assertion fails.
        for (current = 0; current < 3 && frame < 0; current++)
            fx.Frame();

        Assert.Equal(expectedFrame, frame);
    }

    [Fact]
    public void ResultsHandedInByManyWorkersAllRunOnTheMainThreadInOrderPerWorker()
    {
        const int workers = 4, each = 200;
        int mainThread = Environment.CurrentManagedThreadId;
        // A plain list is enough, because it is filled by the results, which are expected on the
        // main thread, and not by the workers.
        var seen = new List<(int Worker, int Seq, int Thread)>();
        var r = fx.Routine;
        Task[] tasks = Enumerable.Range(0, workers).Select(w => Task.Run(() =>
        {
            for (int i = 0; i < each; i++)
            {
                // The lambda captures variables, not values, and i is shared by the whole loop;
                // without this copy a result could record a later number, up to 200.
                int seq = i;
                r.AddThreadResult(() => seen.Add((w, seq, Environment.CurrentManagedThreadId)));
            }
        })).ToArray();

        // Waits for all 4 × 200 = 800 results. Workers may interleave freely, so the order is
        // checked for each worker separately.
        Assert.True(fx.PumpUntil(() => tasks.All(t => t.IsCompleted) && seen.Count == workers * each));
        Assert.All(seen, s => Assert.Equal(mainThread, s.Thread));
        for (int w = 0; w < workers; w++)
            Assert.Equal(Enumerable.Range(0, each), seen.Where(s => s.Worker == w).Select(s => s.Seq));
    }

    [Fact]
    public void AWorkerWaitsWhileTheBatchRunsAndItsResultRunsNextFrame()
    {
        var r = fx.Routine;
        using var insideBatch = new ManualResetEventSlim();
        Task? worker = null;
        r.AddThreadResult(() =>
        {
            // Started from inside the batch, so the worker's hand-in meets the lock that the batch
            // is holding.
            worker = Task.Run(() => r.AddThreadResult(() => ran.Add("worker")));
            // The worker cannot finish its hand-in while the batch holds the lock.
            Assert.False(worker.Wait(50));
            ran.Add("batch");
        });

        fx.Frame();
#pragma warning disable xUnit1031 // the frames run on this thread: the test waits for the worker here, not elsewhere
        // The worker must be done before the next frame is stepped, or its result might miss that
        // frame.
        Assert.True(worker!.Wait(10_000));
#pragma warning restore xUnit1031
        Assert.Equal(new[] { "batch" }, ran);
        fx.Frame();
        Assert.Equal(new[] { "batch", "worker" }, ran);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AThreadTaskRunsOnThePoolAndHandsItsResultBack(bool withState)
    {
        var r = fx.Routine;
        int mainThread = Environment.CurrentManagedThreadId;
        // The text tells work that never ran apart from work that was given a null state.
        object? receivedState = "unset";
        int workerThread = -1;
        bool back = false;
        var token = new object();
        WaitCallback work = state =>
        {
            receivedState = state;
            workerThread = Environment.CurrentManagedThreadId;
            r.AddThreadResult(() => back = true);
        };
        if (withState)
            r.AddThreadTask(work, token);
        else
            r.AddThreadTask(work);

        Assert.True(fx.PumpUntil(() => back));
        Assert.Equal(withState ? token : null, receivedState);
        Assert.NotEqual(mainThread, workerThread);
    }

    [Fact]
    public void AThreadTaskThatCannotBeQueuedIsLoggedNotRaised()
    {
        // No frame is stepped, so the exception line has to be written by the call itself.
        fx.Routine.AddThreadTask(null!);
        Assert.Equal(1, log.Lines.Count(l => l.Type == LogType.Exception));
    }
}
