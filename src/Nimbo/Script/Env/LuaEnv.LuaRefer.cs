/*
 * Lets host code hold script functions and tables as LuaReferWrap objects. LuaReferToWrap
 * registers a stack value in LuaReferArray and remembers its wrapper weakly in LuaReferCache at
 * the same slot, so a later request for that value returns the wrapper while it lives;
 * PushWrapValue goes the other way by value id. OnWrapFinally only queues an id, and
 * LuaReferWrapFinallyImpl later removes the queued values from the script state. InitLuaRefer has
 * to run first, and DestroyLuaRefer drains the queue before it drops the cache and the array.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using RuVev.Lua;
using Debug = NimboEngine.Debug;

namespace Lua4Nimbo;

// Value wrappers: script functions and tables held by the host as native objects under value ids.
public unsafe partial class LuaEnv
{
    public struct LuaWrapFinallyInfo
    {
        public long ValueId;
        public BasicType LuaType;
    }

    public ILuaReferWrapManager? LuaReferManager;
    public LuaValueList? LuaReferArray;
    /// <summary>
    /// Indexed by the slots of LuaReferArray, so the two must stay in step; a null entry or a dead
    /// reference means the slot has no live wrapper.
    /// </summary>
    public List<WeakReference<LuaReferWrap>?>? LuaReferCache;
    public object? WrapFinallyLock;
    public List<LuaWrapFinallyInfo>? WrapFinallyList;

    public LuaState? CurrentState => MainState;

    public void InitLuaRefer(IntPtr l)
    {
        LuaReferManager = this;
        LuaReferArray = new LuaValueList("LuaRefer", l, true);
        LuaReferCache = new List<WeakReference<LuaReferWrap>?>(256) { null };
        WrapFinallyLock = new object();
        WrapFinallyList = new List<LuaWrapFinallyInfo>(32);
    }

    public void DestroyLuaRefer(IntPtr l)
    {
        // Drained first, while the array and the cache can still resolve the queued ids. Once the
        // list is null, OnWrapFinally drops later wrappers through its null check.
        LuaReferWrapFinallyImpl(l);
        if (WrapFinallyLock != null)
        {
            lock (WrapFinallyLock)
                WrapFinallyList = null;
        }

        LuaReferCache?.Clear();
        LuaReferCache = null;
        LuaReferArray?.Destroy(l);
    }

    /// <summary>
    /// Succeeds with a null wrap only for nil under enableNull; other values without a pointer,
    /// such as numbers, are logged and refused. A value whose live wrapper is not a T is refused
    /// too.
    /// </summary>
    public bool LuaReferToWrap<T>(IntPtr l, int idx, bool enableNull, out T? wrap) where T : LuaReferWrap, new()
    {
        wrap = null;
        IntPtr pointer = lua.luaA_topointerandtype(l, idx, out int rawType);
        var type = (BasicType)rawType;
        if (pointer == IntPtr.Zero)
        {
            if (type == BasicType.LUA_TNIL && enableNull)
                return true;
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "栈数据 {0}/{1} 必须是引用类型！ {2}", idx, lua.luaA_gettop(l), type));
            return false;
        }

        var array = LuaReferArray;
        var cache = LuaReferCache;
        if (array == null || cache == null)
            return false;

        bool rebind = false;
        if (array.TryGetIndex(l, idx, out int slot))
        {
            var weak = slot < cache.Count ? cache[slot] : null;
            if (weak != null && weak.TryGetTarget(out var live))
            {
                if (live is T same)
                {
                    wrap = same;
                    return true;
                }

                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "类型不匹配！期望: {0},  实际: {1}", typeof(T).Name, live.GetType().Name));
                return false;
            }

            // The value is still registered although no live wrapper stands for it, so Add is told
            // that the entry exists.
            rebind = true;
        }

        long id = 0;
        try
        {
            if (!array.Add(l, idx, out slot, ref id, rebind))
                throw new InvalidOperationException("luarefer添加失败！" + type);
            var created = new T();
            try
            {
                created.Initialize(id, type, LuaReferManager);
            }
            catch
            {
                // Nothing will ever release a value that no wrapper stands for.
                array.Remove(l, id, out _);
                throw;
            }

            // The slot can lie past the end of the cache, which is then padded with nulls: one
            // entry and slot 3 make it grow to four.
            while (slot >= cache.Count)
                cache.Add(null);
            if (cache[slot] != null)
                Debug.LogError("luarefer关联对象已存在！" + id.ToString("X", CultureInfo.InvariantCulture) + " / " + (int)type);
            // Held weakly, because a strong reference would keep the wrapper alive and its value
            // would not come up for release.
            cache[slot] = new WeakReference<LuaReferWrap>(created);
            wrap = created;
            return true;
        }
        catch (Exception e)
        {
            LogException(e);
            wrap = null;
            return false;
        }
    }

    public bool PushWrapValue(IntPtr l, LuaReferWrap wrap)
    {
        var array = LuaReferArray;
        if (array == null)
        {
            Debug.LogError("lua表全局引用无效！" + lua.LUA_NOREF + " / LuaRefer");
            return false;
        }

        return array.PushValue(l, wrap.ValueId, wrap.LuaType);
    }

    public void OnWrapFinally(LuaReferWrap wrap)
    {
        var gate = WrapFinallyLock;
        if (gate == null)
            return;
        // Makes no call into the script state, so the lock is all that a caller on another thread
        // needs; the state is touched only in the drain.
        lock (gate)
            WrapFinallyList?.Add(new LuaWrapFinallyInfo { ValueId = wrap.ValueId, LuaType = wrap.LuaType });
    }

    /// <summary>Frees the script values of wrappers finalised since the last drain; main thread only.</summary>
    public void LuaReferWrapFinallyImpl(IntPtr l)
    {
        var gate = WrapFinallyLock;
        if (gate == null)
            return;
        lock (gate)
        {
            var queue = WrapFinallyList;
            if (queue == null || queue.Count == 0)
                return;
            var array = LuaReferArray;
            var cache = LuaReferCache;
            foreach (var entry in queue)
            {
                // Remove hands back the slot the id stood for, which is how the cache entry to
                // clear is found. A failed removal is logged unless the program is quitting.
                if (array != null && array.Remove(l, entry.ValueId, out int slot))
                {
                    if (cache == null || slot >= cache.Count || cache[slot] == null)
                        Debug.LogError("将回收的luarefer关联对象已无效！" + entry.ValueId + " / " + entry.LuaType);
                    else
                        cache[slot] = null;
                }
                else if (!HostWiring.Current.InQuit())
                {
                    Debug.LogError("回收luarefer对象错误！" + entry.LuaType);
                }
            }

            queue.Clear();
        }
    }
}
