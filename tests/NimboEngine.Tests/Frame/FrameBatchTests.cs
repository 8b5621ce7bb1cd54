/*
 * Checks how neighbouring components that share one FrameBatch are run, by comparing the text that
 * callbacks write to the shared Journal. Each test component writes its name and phase, then
 * performs whatever the static Actions table holds under its name, so a test can make one chosen
 * member change the others in mid-run. JournalBatch writes the names it was handed, invokes them
 * by index and records the removals reported to it. Tests clear the journal after a warm-up step,
 * so the compared text covers a later frame only.
 */
using System;
using System.Collections.Generic;
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Frame;

/// <summary>
/// Neighbours in the per-frame order that name one batch are handed to it together; the order with respect to
/// everyone else, removals and additions during the run, and exceptions behave as they do one by one.
/// </summary>
public class FrameBatchTests : EngineTest
{
    private static readonly Dictionary<string, Action> Actions = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so an action left by one case cannot fire
    /// for an object of the same name in the next.
    /// </summary>
    public FrameBatchTests() => Actions.Clear();

    [Fact]
    public void Consecutive_members_run_together_and_the_order_around_them_holds()
    {
        New<Batched>("a");
        New<Batched>("b");
        // A member without a batch splits its neighbours: a and b form one run, c a second run of
        // its own.
        New<Plain>("p");
        New<Batched>("c");
        // Created last, yet its execution order of -10 puts it first, next to a. It then joins the
        // run of a and b although its type differs.
        New<EarlyBatched>("early");
        Step();
        Journal.Clear();

        Step();

        Assert.Equal("run:early,a,b early:Update a:Update b:Update p:Update run:c c:Update " +
                     "early:LateUpdate a:LateUpdate b:LateUpdate p:LateUpdate c:LateUpdate", Journal.Take());
    }

    /// <summary>
    /// What b does in its Update, at index 1 of the run a, b, c, d: a has already been invoked, c
    /// and d are still to come.
    /// </summary>
    public enum Change
    {
        DisableLater,
        DestroyLater,
        DisableEarlierAndSelf,
        EnableAgain,
        AddNew,
        Throw,
    }

    [Theory]
    [InlineData(Change.DisableLater, "run:a,b,c,d a:Update b:Update removed:3 c:Update")]
    [InlineData(Change.DestroyLater, "run:a,b,c,d a:Update b:Update removed:3 c:Update")]
    [InlineData(Change.DisableEarlierAndSelf, "run:a,b,c,d a:Update b:Update removed:0 removed:1 c:Update d:Update")]
    [InlineData(Change.EnableAgain, "run:a,b,c,d a:Update b:Update removed:3 c:Update")]
    [InlineData(Change.AddNew, "run:a,b,c,d a:Update b:Update c:Update d:Update")]
    [InlineData(Change.Throw, "run:a,b,c,d a:Update b:Update c:Update d:Update")]
    public void Changes_made_by_a_member_during_the_run_reach_the_batch(Change change, string expected)
    {
        var members = new List<Batched> { New<Batched>("a"), New<Batched>("b"), New<Batched>("c"), New<Batched>("d") };
        Step();
        Journal.Clear();
        void DisableEarlierAndSelf()
        {
            members[0].enabled = false;
            members[1].enabled = false;
        }
        void DisableAndEnableAgain()
        {
            members[3].enabled = false;
            members[3].enabled = true;
        }
        Actions["b"] = change switch
        {
            Change.DisableLater => () => members[3].enabled = false,
            Change.DestroyLater => () => Object.DestroyImmediate(members[3].gameObject),
            Change.DisableEarlierAndSelf => DisableEarlierAndSelf,
            Change.EnableAgain => DisableAndEnableAgain,
            Change.AddNew => () => New<Batched>("e"),
            _ => () => throw new InvalidOperationException("b failed"),
        };

        Engine.Step(Frame);
        // Indices stay put when members leave: after removed:0 and removed:1, c and d are still
        // reached at 2 and 3. A member disabled and enabled again counts as removed for the rest
        // of this run.
        Assert.Equal(expected, string.Join(" ", TakeUpdates()));
        // The exception ends up in Errors instead of leaving Engine.Step, and c and d still run
        // after it.
        if (change == Change.Throw)
            Assert.Contains(Errors, e => e.Contains("b failed", StringComparison.Ordinal));
        else
            Assert.Empty(Errors);

        // Whatever joined during the run takes its place from the next frame on.
        Actions.Clear();
        Engine.Step(Frame);
        string next = Journal.Take();
        Assert.Equal(change == Change.AddNew, next.Contains("e:Update", StringComparison.Ordinal));
        Assert.Equal(change is not (Change.DisableLater or Change.DestroyLater), next.Contains("d:Update", StringComparison.Ordinal));
    }

    private static IEnumerable<string> TakeUpdates()
    {
        // The copy keeps the entries readable after the clear. As this is an iterator, neither
        // happens until the result is enumerated, which string.Join does at once.
        var entries = new List<string>(Journal.Entries);
        Journal.Clear();
        foreach (string e in entries)
        {
            if (e.EndsWith(":LateUpdate", StringComparison.Ordinal))
                yield break;
            yield return e;
        }
    }

    private static T New<T>(string name) where T : Component => new GameObject(name).AddComponent<T>();

    public class Recorded : OstraBehaviour
    {
        protected override void Update()
        {
            // Written before the action, so the entry is there even when the action throws, and
            // any removal it causes is journalled after it.
            Journal.Write(name + ":Update");
            if (Actions.TryGetValue(name, out Action? action))
                action();
        }

        protected override void LateUpdate() => Journal.Write(name + ":LateUpdate");
    }

    public sealed class Plain : Recorded
    {
    }

    public class Batched : Recorded
    {
        /// <summary>
        /// Null for the other phases leaves LateUpdate to be called one by one, so no "run:" entry
        /// appears there.
        /// </summary>
        protected internal override FrameBatch? GetFrameBatch(FramePhase phase) => phase == FramePhase.Update ? JournalBatch.Instance : null;
    }

    [DefaultExecutionOrder(-10)]
    public sealed class EarlyBatched : Batched
    {
    }

    private sealed class JournalBatch : FrameBatch
    {
        public static readonly JournalBatch Instance = new();

        protected internal override void Run(FrameBatchRun run)
        {
            // The names are collected before anything is invoked, so the "run:" entry shows the
            // members as they stood at the start.
            var names = new List<string>();
            for (int k = 0; k < run.Count; k++)
                names.Add(run[k]?.name ?? "-");
            Journal.Write("run:" + string.Join(",", names));
            // Removed indices are invoked too: after removed:3, Invoke(3) must not reach d, which
            // the missing d:Update proves.
            for (int k = 0; k < run.Count; k++)
                run.Invoke(k);
        }

        protected internal override void OnMemberRemoved(int index) => Journal.Write("removed:" + index);
    }
}
