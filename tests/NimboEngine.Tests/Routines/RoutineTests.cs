/*
 * Checks when coroutines resume, how they nest, and how they end. The routines write labels with
 * the frame number to a shared journal, and a test compares the whole journal with an expected
 * line, so order, timing and missing entries are all covered. Frames advances a substituted real
 * clock and steps the engine, both by a quarter of a second per frame, which makes every wait a
 * whole number of frames. A routine starts in frame 0, before the first step. Delayed calls by
 * method name are tested in the same way.
 */
using System;
using System.Collections;
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Routines;

public class RoutineTests : EngineTest
{
    private readonly Host host;
    private double realtime;

    public RoutineTests()
    {
        host = new GameObject("host").AddComponent<Host>();
        // The lambda reads the field on each call, so advancing the field in Frames moves the
        // engine's real clock.
        Time.SetRealtimeSource(() => realtime);
    }

    /// <summary>Steps frames, advancing the substituted real clock by <paramref name="realSeconds"/> each time.</summary>
    private void Frames(int count, double realSeconds = 0.25)
    {
        for (int i = 0; i < count; i++)
        {
            // The clock moves before the step, so real-time waits already see the new time in that
            // frame.
            realtime += realSeconds;
            Step();
        }
    }

    private static IEnumerator Yielding(object? wait)
    {
        Journal.Write("before@" + Time.frameCount);
        yield return wait;
        Journal.Write("after@" + Time.frameCount);
    }

    /// <summary>
    /// The number is the frame of the resume, at 0.25 s per frame: 0.5 s gives 2 and 0.75 s gives
    /// 3. A zero delay and an unknown value such as 42 still cost one frame, like null, whereas a
    /// wait object that is already over costs none. The entries are factories, so each wait is
    /// built inside the running test.
    /// </summary>
    public static TheoryData<string, Func<object?>, int> Waits => new()
    {
        { "null", () => null, 1 },
        { "scaled seconds", () => new WaitForSeconds(0.5f), 2 },
        { "zero scaled seconds", () => new WaitForSeconds(0f), 1 },
        { "real seconds", () => new WaitForSecondsRealtime(0.75f), 3 },
        { "end of frame", () => new WaitForEndOfFrame(), 1 },
        { "fixed step", () => new WaitForFixedUpdate(), 1 },
        { "any other value", () => 42, 1 },
        { "wait object already over", () => new WaitUntil(() => true), 0 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_resumes_in_its_frame(string kind, Func<object?> wait, int resumeFrame)
    {
        _ = kind; // names the case in the test list
        // One fixed step per frame, so the fixed-step case resumes in frame 1.
        Time.fixedDeltaTime = Frame;
        host.StartCoroutine(Yielding(wait()));
        // One frame more than the longest wait in the table needs.
        Frames(4);

        Assert.Equal("before@0 after@" + resumeFrame, Journal.Take());
    }

    [Fact]
    public void The_first_step_runs_inside_StartCoroutine()
    {
        host.StartCoroutine(Yielding(null));
        Assert.Equal("before@0", Journal.Take());
    }

    [Fact]
    public void Scaled_waits_follow_the_time_scale_and_real_waits_do_not()
    {
        // At half speed a frame adds only 0.125 s of scaled time, so 0.25 s takes two frames,
        // while the real clock gets there in one.
        Time.timeScale = 0.5f;
        host.StartCoroutine(Labelled("scaled", new WaitForSeconds(0.25f)));
        host.StartCoroutine(Labelled("real", new WaitForSecondsRealtime(0.25f)));
        Frames(3);

        Assert.Equal("real@1 scaled@2", Journal.Take());
    }

    [Fact]
    public void Routines_resume_after_Update_and_before_LateUpdate_end_of_frame_after_it()
    {
        host.gameObject.AddComponent<Probe>().Label = "probe";
        host.StartCoroutine(Labelled("next-frame", null));
        host.StartCoroutine(Labelled("end-of-frame", new WaitForEndOfFrame()));
        // Drops what was written while the probe was being added, so only the one frame remains.
        Journal.Clear();
        // Far longer than a frame, so no fixed step falls into the one run here.
        Time.fixedDeltaTime = 10f;

        Frames(1);

        Assert.Equal("probe:Start probe:Update next-frame@1 probe:LateUpdate end-of-frame@1", Journal.Take());
    }

    [Fact]
    public void A_wait_object_is_asked_every_frame_until_it_is_over()
    {
        bool open = false;
        host.StartCoroutine(Labelled("until", new WaitUntil(() => open)));
        host.StartCoroutine(Labelled("while", new WaitWhile(() => !open)));
        Frames(2);
        // Both conditions read the same captured variable. It changes after frame 2, so both waits
        // find out in frame 3.
        open = true;
        Frames(1);

        Assert.Equal("until@3 while@3", Journal.Take());
    }

    [Fact]
    public void An_operation_is_waited_for_until_done()
    {
        var operation = new TestOperation();
        host.StartCoroutine(Labelled("op", operation));
        Frames(2);
        operation.Finish();
        Frames(1);

        Assert.Equal("op@3", Journal.Take());
        Assert.Equal(1f, operation.progress);
    }

    [Fact]
    public void Completed_handlers_run_once_and_late_subscribers_at_once()
    {
        var operation = new TestOperation();
        int calls = 0;
        operation.completed += _ => calls++;
        operation.Finish();
        // The second call must not run the handler again, which leaves the count at 1. The handler
        // added afterwards runs during the subscription itself and makes it 2.
        operation.Finish();
        operation.completed += _ => calls++;

        Assert.Equal(2, calls);
    }

    /// <summary>
    /// The inner enumerator takes its first step in the same frame as the outer one, and the outer
    /// one goes on in the frame in which the inner one ends. Nesting by itself costs no frame.
    /// </summary>
    [Fact]
    public void A_nested_enumerator_runs_to_its_end_before_the_outer_one_goes_on()
    {
        host.StartCoroutine(Outer(Inner()));
        Frames(3);

        Assert.Equal("outer-start@0 inner-1@0 inner-2@1 outer-end@1", Journal.Take());

        static IEnumerator Inner()
        {
            Journal.Write("inner-1@" + Time.frameCount);
            yield return null;
            Journal.Write("inner-2@" + Time.frameCount);
        }
    }

    [Fact]
    public void Yielding_a_routine_waits_until_it_ends()
    {
        Coroutine? inner = host.StartCoroutine(Delayed("inner", 2));
        host.StartCoroutine(Outer(inner));
        Frames(3);

        Assert.Equal("outer-start@0 inner@2 outer-end@2", Journal.Take());
    }

    [Fact]
    public void Yielding_an_ended_routine_goes_on_at_once()
    {
        Coroutine? done = host.StartCoroutine(Immediate());
        host.StartCoroutine(Outer(done));

        Assert.Equal("outer-start@0 outer-end@0", Journal.Take());

        static IEnumerator Immediate()
        {
            yield break;
        }
    }

    [Fact]
    public void A_routine_waiting_for_a_stopped_routine_goes_on()
    {
        Coroutine? inner = host.StartCoroutine(Delayed("inner", 5));
        host.StartCoroutine(Outer(inner));
        Frames(1);
        host.StopCoroutine(inner);

        // No frame runs between the stop and this check, so StopCoroutine itself must resume the
        // waiting routine, still in frame 1.
        Assert.Equal("outer-start@0 outer-end@1", Journal.Take());
    }

    /// <summary>
    /// The routine steps once when started and once in the single frame before it is ended. A
    /// further step would add another entry.
    /// </summary>
    private const string StoppedAfterFrameOne = "step@0 step@1 inner-finally outer-finally";

    public static TheoryData<string, Action<Host, Coroutine?>, string> Endings => new()
    {
        { "stopped by handle", (h, c) => h.StopCoroutine(c), StoppedAfterFrameOne },
        { "stopped by enumerator", (h, _) => h.StopCoroutine(h.Started!), StoppedAfterFrameOne },
        { "all stopped", (h, _) => h.StopAllCoroutines(), StoppedAfterFrameOne },
        { "component destroyed at once", (h, _) => Object.DestroyImmediate(h), StoppedAfterFrameOne },
        { "object deactivated", (h, _) => h.gameObject.SetActive(false), StoppedAfterFrameOne },
        { "object destroyed", (h, _) => Object.DestroyImmediate(h.gameObject), StoppedAfterFrameOne },
        { "parent deactivated", (h, _) => h.transform.parent!.gameObject.SetActive(false), StoppedAfterFrameOne },
        // A deferred destroy lets the routine take its step in that frame; the end of the frame ends it.
        { "component destroyed at the end of the frame", (h, _) => Object.Destroy(h), "step@0 step@1 step@2 inner-finally outer-finally" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void An_ended_routine_is_disposed_innermost_finally_first(string how, Action<Host, Coroutine?> end, string expected)
    {
        _ = how; // names the case in the test list
        var parent = new GameObject("parent");
        // The parent is needed for the case that deactivates it; the other cases ignore it.
        host.transform.SetParent(parent.transform);
        // Kept in a field because stopping by enumerator needs the very instance that was started.
        host.Started = WithFinally();
        Coroutine? c = host.StartCoroutine(host.Started);
        Frames(1);

        end(host, c);
        // Runs on after the end, so a routine that was still alive would show up with more steps.
        Frames(2);

        Assert.Equal(expected, Journal.Take());
    }

    [Fact]
    public void Disabling_the_component_does_not_stop_its_routines()
    {
        host.StartCoroutine(Delayed("still-running", 2));
        // Only the component is disabled. Its object stays active, and that is what a routine
        // depends on.
        host.enabled = false;
        Frames(2);

        Assert.Equal("still-running@2", Journal.Take());
    }

    [Fact]
    public void A_routine_may_stop_itself_during_its_step()
    {
        host.StartCoroutine(SelfStopping());
        Frames(2);

        Assert.Equal("stopping@0 finally", Journal.Take());

        IEnumerator SelfStopping()
        {
            try
            {
                Journal.Write("stopping@" + Time.frameCount);
                // The routine is in the middle of its step here and cannot be disposed until it
                // yields. The code up to the yield therefore still runs, then the finally block,
                // and nothing after it.
                host.StopAllCoroutines();
                yield return null;
                Journal.Write("never");
            }
            finally
            {
                Journal.Write("finally");
            }
        }
    }

    [Fact]
    public void A_routine_may_destroy_its_own_object_in_a_step_and_again_in_finally()
    {
        host.StartCoroutine(DestroysHost());
        Frames(2);

        // The field still holds a reference. The comparison is true because the engine's objects
        // compare equal to null once destroyed.
        Assert.True(host == null);
        Assert.Equal("destroying@1 finally", Journal.Take());
        Assert.Empty(Errors);

        IEnumerator DestroysHost()
        {
            // Fetched up front, because the object is needed again in finally, when the host has
            // already been destroyed.
            GameObject self = host.gameObject;
            try
            {
                yield return null;
                Journal.Write("destroying@" + Time.frameCount);
                Object.DestroyImmediate(self);
                yield return null;
                Journal.Write("never");
            }
            finally
            {
                Journal.Write("finally");
                // The object is already gone by now, and destroying it a second time must log no
                // error.
                Object.DestroyImmediate(self);
            }
        }
    }

    [Fact]
    public void An_exception_ends_that_routine_only_and_is_logged()
    {
        host.StartCoroutine(Failing());
        host.StartCoroutine(Delayed("other", 2));
        Frames(3);

        // The exception leaves the iterator in frame 1, and its finally block runs on the way out.
        // The other routine is not affected and ends in frame 2.
        Assert.Equal("failing-finally other@2", Journal.Take());
        Assert.Single(Errors, e => e.Contains("routine failed"));

        static IEnumerator Failing()
        {
            try
            {
                yield return null;
                throw new InvalidOperationException("routine failed");
            }
            finally
            {
                Journal.Write("failing-finally");
            }
        }
    }

    [Fact]
    public void An_exception_in_a_nested_enumerator_disposes_the_outer_ones()
    {
        host.StartCoroutine(Outer(FailingInner()));
        Frames(2);

        // The exception is not raised inside the outer routine. That one is only disposed, so it
        // skips outer-end and runs its finally block, and the error is logged once.
        Assert.Equal("outer-start@0 outer-finally", Journal.Take());
        Assert.Single(Errors);

        static IEnumerator FailingInner()
        {
            yield return null;
            throw new InvalidOperationException("inner failed");
        }
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        host.gameObject.SetActive(false);

        // The refusal comes before the first step, which is why the journal stays empty; the
        // caller gets null and one error is logged.
        Assert.Null(host.StartCoroutine(Yielding(null)));
        Assert.Empty(Journal.Entries);
        Assert.Single(Errors, e => e.Contains("inactive"));
    }

    [Fact]
    public void Stopping_another_components_routine_does_nothing()
    {
        var other = new GameObject("other").AddComponent<Host>();
        Coroutine? c = host.StartCoroutine(Delayed("kept", 1));
        // A component can stop only the routines it started itself, so this call leaves the host's
        // routine running.
        other.StopCoroutine(c);
        Frames(1);

        Assert.Equal("kept@1", Journal.Take());
    }

    /// <summary>
    /// The wait has to measure anew at each yield: 0.5 s is two frames, so it ends in frame 2 and,
    /// started again there, in frame 4. A wait that kept its first end time would be over at once
    /// the second time.
    /// </summary>
    [Fact]
    public void A_wait_object_may_be_yielded_again()
    {
        var wait = new WaitForSecondsRealtime(0.5f);
        host.StartCoroutine(Twice(wait));
        Frames(5);

        Assert.Equal("first@2 second@4", Journal.Take());

        static IEnumerator Twice(object w)
        {
            yield return w;
            Journal.Write("first@" + Time.frameCount);
            yield return w;
            Journal.Write("second@" + Time.frameCount);
        }
    }

    [Fact]
    public void Invoke_calls_the_method_after_the_delay_even_while_inactive()
    {
        var invoked = new GameObject("invoked").AddComponent<Invoked>();
        invoked.Invoke("Ping", 0.5f);
        // The first call comes after 0.25 s in frame 1, then one every 0.5 s, so in frame 3 and
        // next in frame 5. The cancel after frame 4 prevents that one.
        invoked.InvokeRepeating("Tick", 0.25f, 0.5f);
        invoked.gameObject.SetActive(false);
        Frames(4);
        invoked.CancelInvoke("Tick");
        Frames(2);

        Assert.Equal("tick@1 ping@2 tick@3", Journal.Take());
        Assert.False(invoked.IsInvoking());
    }

    private static IEnumerator Labelled(string label, object? wait)
    {
        yield return wait;
        Journal.Write(label + "@" + Time.frameCount);
    }

    /// <summary>
    /// Started in frame 0, it writes its label in the frame with the number passed in; with 0 it
    /// would write at once, inside StartCoroutine.
    /// </summary>
    private static IEnumerator Delayed(string label, int frames)
    {
        for (int i = 0; i < frames; i++)
            yield return null;
        Journal.Write(label + "@" + Time.frameCount);
    }

    private static IEnumerator Outer(object? inner)
    {
        try
        {
            Journal.Write("outer-start@" + Time.frameCount);
            yield return inner;
            Journal.Write("outer-end@" + Time.frameCount);
        }
        finally
        {
            // Stays silent after a normal end, where outer-end is the newest entry, so
            // outer-finally in the journal means that the routine was cut short.
            if (Journal.Entries.Count == 0 || !Journal.Entries[^1].StartsWith("outer-end"))
                Journal.Write("outer-finally");
        }
    }

    /// <summary>
    /// The inner loop has no end of its own, so both finally blocks run only when the routine is
    /// disposed from outside.
    /// </summary>
    private static IEnumerator WithFinally()
    {
        try
        {
            yield return InnerWithFinally();
        }
        finally
        {
            Journal.Write("outer-finally");
        }

        static IEnumerator InnerWithFinally()
        {
            try
            {
                while (true)
                {
                    Journal.Write("step@" + Time.frameCount);
                    yield return null;
                }
            }
            finally
            {
                Journal.Write("inner-finally");
            }
        }
    }

    /// <summary>
    /// Public because it appears in the type of the public Endings table.
    /// </summary>
    public sealed class Host : OstraBehaviour
    {
        public IEnumerator? Started;
    }

    /// <summary>
    /// The methods are called by the names passed as strings, so renaming one means changing those
    /// strings too.
    /// </summary>
    private sealed class Invoked : OstraBehaviour
    {
        private void Ping() => Journal.Write("ping@" + Time.frameCount);

        private void Tick() => Journal.Write("tick@" + Time.frameCount);
    }

    /// <summary>
    /// Makes finishing callable from a test, which decides between two frames when the operation is
    /// done.
    /// </summary>
    private sealed class TestOperation : AsyncOperation
    {
        public void Finish() => SetDone();
    }
}
