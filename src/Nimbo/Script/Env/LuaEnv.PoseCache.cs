using System;
using System.Runtime.CompilerServices;
using NimboEngine;
using RuVev.Lua;

namespace Lua4Nimbo;

// The native copies of transform poses behind the front ends of pose getters. An entry per object cache slot lives
// in the state's pose table (native/luaaux/src/pose.c); the transform that filled it watches its valid word, which
// the engine writes 0 when the pose may change or the transform is destroyed. The engine holds a raw pointer into
// native memory, so every word it may still write is taken back from it before the entry is forgotten or reused
// (slot freed, cache destroyed) and before the table is freed (after the state closes). Transforms and script
// state belong to the main thread: none of this is synchronised.
public unsafe partial class LuaEnv
{
    private IntPtr poseTable;

    /// <summary>The transform watching each slot's entry (by object cache slot), so it can be told to let go.</summary>
    private Transform?[]? poseWatchers;

    /// <summary>
    /// Pushes a pose getter's front end; false when this state has no pose table, and the caller pushes the plain
    /// front end instead.
    /// </summary>
    private bool PushPoseFront(IntPtr l, in MethodInfo method)
    {
        var front = lua.luaA_posetrampoline((int)method.Pose - 1, method.FastKind);
        if (front == null)
            return false;
        if (!OpenPoseTable(l))
            return false;
        // A host frame has LUA_MINSTACK free slots, so the push cannot fail.
        _ = lua.luaA_pushlightuserdata(l, method.FastHalf);
        PushHostFunction(l, method.Func);
        lua.luaA_pushcclosure(l, new lua_CFunction((delegate* unmanaged[Cdecl]<IntPtr, int>)front), 2);
        return true;
    }

    /// <summary>Makes this state's pose table unless it exists; false when none could be made (reads then ask the host).</summary>
    private bool OpenPoseTable(IntPtr l)
    {
        if (poseTable == IntPtr.Zero)
            poseTable = lua.luaA_posetable(l);
        return poseTable != IntPtr.Zero;
    }

    /// <summary>
    /// Extra bytes of a new handle: a transform's carries the state's pose table after its payload, so the front
    /// ends of pose getters find the table without asking the script state.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int HandleExtra(object? obj) => poseTable != IntPtr.Zero && obj is Transform ? IntPtr.Size : 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void FillHandleExtra(IntPtr block, int extra)
    {
        if (extra != 0)
            *(IntPtr*)((byte*)block + ObjectLuaLayer.MarshalSize) = poseTable;
    }

    /// <summary>
    /// Called by a pose getter's host half with the floats it just pushed: keeps them as the copy of the record
    /// (index, id) and has the transform watch the copy.
    /// </summary>
    public static void KeepPose(Transform transform, int id, int index, PoseCopy copy, float* values, int count)
    {
        if (Instance is { } env && env.poseTable != IntPtr.Zero)
            env.KeepPoseIn(transform, id, index, copy, values, count);
    }

    private void KeepPoseIn(Transform transform, int id, int index, PoseCopy copy, float* values, int count)
    {
        uint* word = lua.luaA_posefill(poseTable, index, id, (int)copy - 1, values, count);
        if (word == null)
            return;
        var watchers = poseWatchers;
        if (watchers == null || (uint)index >= (uint)watchers.Length)
            watchers = GrowPoseWatchers(index);
        ref Transform? watcher = ref watchers[index];
        if (!ReferenceEquals(watcher, transform))
        {
            watcher?.UnwatchPose((IntPtr)word);
            watcher = transform;
        }

        transform.WatchPose((IntPtr)word);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private Transform?[] GrowPoseWatchers(int index)
    {
        int size = Math.Max(index + 1, Math.Max(LuaObjects?.Length ?? 0, DefaultObjectSize));
        var grown = new Transform?[size];
        poseWatchers?.CopyTo(grown, 0);
        poseWatchers = grown;
        return grown;
    }

    /// <summary>Forgets the copy of a freed object cache slot, before the slot can be reused.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void ReleasePose(int index)
    {
        var watchers = poseWatchers;
        if (watchers != null && (uint)index < (uint)watchers.Length && watchers[index] is { } watcher)
        {
            watcher.UnwatchPose((IntPtr)lua.luaA_poserelease(poseTable, index));
            watchers[index] = null;
        }
    }

    /// <summary>Takes every word back from the engine and closes the table; from now on nothing is copied.</summary>
    private void ClosePoses()
    {
        if (poseTable == IntPtr.Zero)
            return;
        int watched = poseWatchers?.Length ?? 0;
        for (int i = 0; i < watched; i++)
            ReleasePose(i);

        lua.luaA_poseclose(poseTable);
        poseTable = IntPtr.Zero;
        poseWatchers = null;
    }
}
