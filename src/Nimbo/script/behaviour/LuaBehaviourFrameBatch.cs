using System;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using Lua4Nimbo.NimboClass.System;
using NimboEngine;
using RuVev.Lua;

namespace Lua4Nimbo.LuaBehaviour;

/// <summary>
/// Runs the per-frame (or late) calls of neighbouring script behaviours in one native call: each member whose
/// callback is still the argument-less call of its script function gets its function's slot and a mark, and the
/// native loop calls them in order under the error handler, coming back only for a failed call or a member that
/// needs the host. Everyone else takes the ordinary path at its place in the order.
/// </summary>
internal sealed unsafe class LuaBehaviourFrameBatch : FrameBatch
{
    public static readonly LuaBehaviourFrameBatch Update = new(FramePhase.Update);
    public static readonly LuaBehaviourFrameBatch LateUpdate = new(FramePhase.LateUpdate);

    // Marks the native loop reads just before each call: skip (removed), call, or hand back to the host.
    private const byte Skip = 0;
    private const byte Call = 1;
    private const byte Host = 2;

    private readonly FramePhase phase;
    private LuaBehaviour?[] prepared = new LuaBehaviour?[64];
    private int* slots;
    private byte* marks;
    private int capacity;
    private bool running;

    /// <summary>How many times a run entered the native loop (each failure resumes with one more).</summary>
    internal int NativeEntries { get; private set; }

    private LuaBehaviourFrameBatch(FramePhase phase)
    {
        this.phase = phase;
    }

    /// <summary>The member's callback of this phase was set: from now on in this run it takes the host's path.</summary>
    public void OnCallbackChanged(LuaBehaviour member)
    {
        int k = RunIndex(member);
        if (running && k >= 0 && k < prepared.Length && ReferenceEquals(prepared[k], member) && marks[k] == Call)
            marks[k] = Host;
    }

    protected override void OnMemberRemoved(int index)
    {
        if (running && (uint)index < (uint)capacity)
            marks[index] = Skip;
    }

    protected override void Run(FrameBatchRun run)
    {
        int n = run.Count;
        if (running || !Prepare(run, out LuaEnv? env, out LuaState? state, out LuaValueList? array))
        {
            RunOrdinary(run, 0);
            return;
        }

        running = true;
        IntPtr l = state.L;
        int reference = array.LuaTableRef;
        try
        {
            int from = 0;
            while (from < n)
            {
                int at, status;
                var outer = new CallDepth(l);
                try
                {
                    // Counted as one callback and its protected call each: the scripts run at depth two.
                    NativeEntries++;
                    using (new CallDepth(l))
                        at = lua.luaA_scallrefs(l, lua.LuaErrorHandler, reference, slots, marks, from, n, out status);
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
                if (!IsStillUsable(env, state, l, array, reference))
                {
                    RunOrdinary(run, from);
                    break;
                }
            }
        }
        finally
        {
            running = false;
            for (int k = 0; k < n; k++)
            {
                if (prepared[k] is { } b)
                {
                    RunIndex(b) = -1;
                    prepared[k] = null;
                }
            }
        }
    }

    // Marks every member; false when none can take the native path.
    private bool Prepare(FrameBatchRun run, [NotNullWhen(true)] out LuaEnv? env, [NotNullWhen(true)] out LuaState? state,
        [NotNullWhen(true)] out LuaValueList? array)
    {
        int n = run.Count;
        env = null;
        state = null;
        array = null;
        Reserve(n);
        bool any = false;
        for (int k = 0; k < n; k++)
        {
            OstraBehaviour? member = run[k];
            if (member is null)
            {
                marks[k] = Skip;
                continue;
            }

            marks[k] = Host;
            if (member is not LuaBehaviour b || b.FrameWrap(phase) is not { } wrap)
                continue;
            if (env is null)
            {
                if (wrap.Manager is not LuaEnv e || e.CurrentState is not { } s || s.L == IntPtr.Zero)
                    continue;
                env = e;
                state = s;
            }

            if (!wrap.TryGetCallSlot(env, out LuaValueList? list, out int slot) || (array != null && !ReferenceEquals(list, array)))
                continue;
            array = list;
            slots[k] = slot;
            marks[k] = Call;
            prepared[k] = b;
            RunIndex(b) = k;
            any = true;
        }
        return any && env != null && state != null && array != null;
    }

    private static void RunOrdinary(FrameBatchRun run, int from)
    {
        for (int k = from; k < run.Count; k++)
            run.Invoke(k);
    }

    private static bool IsStillUsable(LuaEnv env, LuaState state, IntPtr l, LuaValueList array, int reference) =>
        ReferenceEquals(env.CurrentState, state) && state.L == l && ReferenceEquals(env.LuaReferArray, array) &&
        array.LuaTableRef == reference;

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

    private ref int RunIndex(LuaBehaviour b) => ref phase == FramePhase.Update ? ref b.updateRunIndex : ref b.lateRunIndex;

    private void Reserve(int n)
    {
        if (n > prepared.Length)
            Array.Resize(ref prepared, Math.Max(n, prepared.Length * 2));
        if (n <= capacity)
            return;
        int size = Math.Max(n, Math.Max(64, capacity * 2));
        slots = (int*)NativeMemory.Realloc(slots, (nuint)size * sizeof(int));
        marks = (byte*)NativeMemory.Realloc(marks, (nuint)size);
        capacity = size;
    }
}
