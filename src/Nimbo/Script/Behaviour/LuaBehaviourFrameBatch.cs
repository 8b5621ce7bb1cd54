using System;
using System.Runtime.InteropServices;
using NimboEngine;
using RuVev.Lua;

namespace Lua4Nimbo.LuaBehaviour;

/// <summary>
/// Runs the per-frame (or late) calls of neighbouring script behaviours in one native call: each member whose
/// callback is still the argument-less call of its script function gets its function's slot and a mark, and the
/// native loop calls them in order under the error handler, coming back only for a failed call or a member that
/// needs the host. Everyone else takes the ordinary path at its place in the order. What is worked out for a run
/// is kept under the run's ordinal: the next frame's run there with the very same members, no callback set since
/// and the same script state only copies the marks afresh.
/// </summary>
internal sealed unsafe class LuaBehaviourFrameBatch : FrameBatch
{
    public static readonly LuaBehaviourFrameBatch Update = new(FramePhase.Update);
    public static readonly LuaBehaviourFrameBatch LateUpdate = new(FramePhase.LateUpdate);

    // Marks the native loop reads just before each call: skip (removed), call, or hand back to the host.
    private const byte Skip = 0;
    private const byte Call = 1;
    private const byte Host = 2;

    // Plans beyond this many runs a frame are worked out afresh each time.
    private const int MaxPlans = 64;

    // A struct per entry: storing a behaviour needs no array-variance check then.
    private struct Member
    {
        public OstraBehaviour? Item;
    }

    /// <summary>What one run's members need: their slots and marks, valid for the epoch it was made in.</summary>
    private sealed class RunPlan
    {
        public Member[] Members = new Member[16];
        public int Count;
        public int* Slots;
        public byte* Marks;
        public int Capacity;
        public int Generation;
        public int Epoch = -1;
        // The list's version and the run's ordinal under which the members were last seen to be these.
        public long Version;
        public int Ordinal;
        public LuaEnv? Env;
        public LuaState? State;
        public IntPtr L;
        public LuaValueList? Array;
        public int Reference;
    }

    private readonly FramePhase phase;
    private readonly System.Collections.Generic.List<RunPlan> plans = new();
    private byte* marks;
    private int capacity;
    // Bumped whenever a member's callback is set: every plan made before is stale.
    private int epoch;
    // Generations number plans across the batch: a behaviour's place counts only in the plan of its generation.
    private int generations;
    private int runningGeneration = -1;
    private bool running;

    /// <summary>How many times a run entered the native loop (each failure resumes with one more).</summary>
    internal int NativeEntries { get; private set; }

    /// <summary>How many times the members of a run were worked out afresh.</summary>
    internal int Plans { get; private set; }

    private LuaBehaviourFrameBatch(FramePhase phase)
    {
        this.phase = phase;
    }

    /// <summary>
    /// The member's callback of this phase was set: the next runs work their members out again, and in the run
    /// under way it takes the host's path.
    /// </summary>
    public void OnCallbackChanged(LuaBehaviour member)
    {
        epoch++;
        ref LuaBehaviour.BatchPlace place = ref Place(member);
        if (running && place.Generation == runningGeneration && marks[place.Index] == Call)
            marks[place.Index] = Host;
    }

    protected override void OnMemberRemoved(int index)
    {
        if (running && (uint)index < (uint)capacity)
            marks[index] = Skip;
    }

    protected override void Run(FrameBatchRun run)
    {
        int n = run.Count;
        RunPlan? p = running ? null : PlanFor(run);
        if (p is null)
        {
            RunOrdinary(run, 0);
            return;
        }

        if (n > capacity)
        {
            capacity = Math.Max(n, capacity * 2);
            marks = (byte*)NativeMemory.Realloc(marks, (nuint)capacity);
        }
        Buffer.MemoryCopy(p.Marks, marks, capacity, n);
        running = true;
        runningGeneration = p.Generation;
        IntPtr l = p.L;
        int reference = p.Reference;
        try
        {
            int from = 0;
            // Held scripts get no more updates, not even the rest of this frame's: the gate refuses them.
            while (from < n && CallDepth.TryEnter(l, out CallDepth outer))
            {
                int at, status;
                try
                {
                    NativeEntries++;
                    // Counted as one callback and its protected call each: the scripts run at depth two.
                    using (outer.Within(l))
                        at = lua.luaA_scallrefs(l, lua.LuaErrorHandler, reference, p.Slots, marks, from, n, out status);
                    if (at >= n)
                        break;
                    if (status != (int)ThreadStatus.LUA_OK && status != (int)BasicType.LUA_TNONE)
                        Report(l, run[at]);
                }
                finally
                {
                    outer.Dispose();
                }

                if (status == (int)ThreadStatus.LUA_OK || status == (int)BasicType.LUA_TNONE)
                    run.Invoke(at);
                from = at + 1;
                // A report can start a reload: what is left then finds its own way.
                if (!IsStillUsable(p))
                {
                    p.Epoch = -1;
                    RunOrdinary(run, from);
                    break;
                }
            }
        }
        finally
        {
            running = false;
            runningGeneration = -1;
        }
    }

    // The plan kept for this run when it still fits, else a fresh one; null when no member can take the native path.
    private RunPlan? PlanFor(FrameBatchRun run)
    {
        int ordinal = run.Ordinal;
        while (plans.Count <= ordinal && plans.Count < MaxPlans)
            plans.Add(new RunPlan());
        RunPlan p = ordinal < plans.Count ? plans[ordinal] : plans[MaxPlans - 1];
        if (p.Epoch == epoch && p.Count == run.Count && IsStillUsable(p))
        {
            if (p.Version == run.Version && p.Ordinal == ordinal)
                return p;
            Member[] m = p.Members;
            int k = 0;
            while (k < p.Count && ReferenceEquals(run[k], m[k].Item))
                k++;
            if (k == p.Count)
            {
                p.Version = run.Version;
                p.Ordinal = ordinal;
                return p;
            }
        }
        return Plan(p, run) ? p : null;
    }

    // Works out every member's mark and slot; false when none can take the native path.
    private bool Plan(RunPlan p, FrameBatchRun run)
    {
        Plans++;
        int n = run.Count;
        System.Array.Clear(p.Members, 0, p.Count);
        p.Count = 0;
        p.Epoch = -1;
        p.Env = null;
        p.State = null;
        p.Array = null;
        p.L = IntPtr.Zero;
        p.Generation = ++generations;
        Reserve(p, n);
        bool any = false;
        for (int k = 0; k < n; k++)
        {
            OstraBehaviour? item = run[k];
            p.Members[k].Item = item;
            p.Marks[k] = item is null ? Skip : Host;
            if (item is not LuaBehaviour b || b.FrameWrap(phase) is not { } wrap)
                continue;
            if (p.Env is null)
            {
                if (wrap.Manager is not LuaEnv e || e.CurrentState is not { } s || s.L == IntPtr.Zero)
                    continue;
                p.Env = e;
                p.State = s;
            }

            if (!wrap.TryGetCallSlot(p.Env, out LuaValueList? list, out int slot) || (p.Array != null && !ReferenceEquals(list, p.Array)))
                continue;
            p.Array = list;
            p.Slots[k] = slot;
            p.Marks[k] = Call;
            Place(b) = new LuaBehaviour.BatchPlace { Generation = p.Generation, Index = k };
            any = true;
        }

        p.Count = n;
        if (!any || p.State is null || p.Array is null)
        {
            // Nothing to keep: the next run looks again, and nothing of this one stays referenced.
            System.Array.Clear(p.Members, 0, n);
            p.Count = 0;
            p.Env = null;
            p.State = null;
            p.Array = null;
            return false;
        }

        p.L = p.State.L;
        p.Reference = p.Array.LuaTableRef;
        p.Epoch = epoch;
        p.Version = run.Version;
        p.Ordinal = run.Ordinal;
        return true;
    }

    private static void RunOrdinary(FrameBatchRun run, int from)
    {
        for (int k = from; k < run.Count; k++)
            run.Invoke(k);
    }

    private static bool IsStillUsable(RunPlan p) =>
        p.Env is { } env && p.State is { } state && ReferenceEquals(env.CurrentState, state) && state.L == p.L &&
        p.Array is { } array && ReferenceEquals(env.LuaReferArray, array) && array.LuaTableRef == p.Reference;

    // The error value is on top; reported as a failed callback of that member is.
    private static void Report(IntPtr l, OstraBehaviour? member)
    {
        try
        {
            LuaHelper.ReportFailure(l);
        }
        catch (Exception ex)
        {
            Debug.LogException(ex, member);
        }
    }

    private ref LuaBehaviour.BatchPlace Place(LuaBehaviour b) =>
        ref phase == FramePhase.Update ? ref b.updatePlace : ref b.latePlace;

    private static void Reserve(RunPlan p, int n)
    {
        if (n > p.Members.Length)
            p.Members = new Member[Math.Max(n, p.Members.Length * 2)];
        if (n <= p.Capacity)
            return;
        int size = Math.Max(n, Math.Max(16, p.Capacity * 2));
        p.Slots = (int*)NativeMemory.Realloc(p.Slots, (nuint)size * sizeof(int));
        p.Marks = (byte*)NativeMemory.Realloc(p.Marks, (nuint)size);
        p.Capacity = size;
    }
}
