using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Misc;
using NimboEngine;
using RuVev.Lua;
using Debug = NimboEngine.Debug;

namespace Lua4Nimbo;

// Script routines: a script function called once per step on the engine's routines, its results choosing the wait.
public unsafe partial class LuaEnv
{
    public struct LuaCoroutineInfo
    {
        public int LuaFuncRef;
        public int LuaThreadTempRef;
        public Coroutine? Routine;

        /// <summary>The body that runs this routine, so a stop can tell it to end without calling anything more.</summary>
        internal LuaRoutineBody? Body;
    }

    /// <summary>Running script routines by the identity of their function: one routine per function.</summary>
    public Dictionary<IntPtr, LuaCoroutineInfo>? LuaRoutines;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    public static int OnLuaStartCoroutine(IntPtr l)
    {
        try
        {
            if (!lua.TryToString(l, 1, out string? name) || name == null)
                throw new ArgumentException(ObjectHelper.StackTypeError(l, 1, BasicType.LUA_TSTRING));
            if ((BasicType)lua.luaA_type(l, 2) != BasicType.LUA_TFUNCTION)
                throw new ArgumentException(ObjectHelper.StackTypeError(l, 2, BasicType.LUA_TFUNCTION));
            // Held scripts (the old game's, at its close) start no routine in the game to come.
            var env = (CallDepth.AnyHeld ? null : Instance) ?? throw new InvalidOperationException("状态无效！");
            var routines = env.LuaRoutines ?? throw new InvalidOperationException("状态无效！");

            lua.PushCClosure(l, lua.LuaErrorHandler, 0);
            lua.luaA_replace(l, 1);

            IntPtr key = lua.luaA_topointer(l, 2);
            if (key == IntPtr.Zero || routines.ContainsKey(key))
                throw new ArgumentException("lua coroutine函数已启动或无效！" + (long)key);

            // The index holds a value and a host frame has LUA_MINSTACK free slots, so the push cannot fail.
            _ = lua.luaA_pushvalue(l, 2);
            if (!lua.TryGlobalRef(l, out int funcRef))
                throw new InvalidOperationException("分配引用失败！");
            lua.luaA_pushthread(l);
            if (!lua.TryGlobalRef(l, out int threadRef))
                threadRef = lua.LUA_NOREF;

            var body = env.OnLuaStartCoroutine(l, key, funcRef, lua.luaA_gettop(l) - 2, 1, name, 0);
            routines.Add(key, new LuaCoroutineInfo { LuaFuncRef = funcRef, LuaThreadTempRef = threadRef, Body = body });

            var routine = env.StartCoroutine(body);
            bool running = routines.TryGetValue(key, out var info) && info.Body == body;
            if (running)
            {
                info.Routine = routine;
                routines[key] = info;
            }
            else if (!body.Finished && routine != null)
            {
                // Stopped from inside its own first step: there was no engine handle to stop then.
                env.StopCoroutine(routine);
            }

            lua.luaA_pushboolean(l, lua.LUA_BOOL_TRUE);
            lua.luaA_pushboolean(l, running ? lua.LUA_BOOL_TRUE : lua.LUA_BOOL_FALSE);
            return 2;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    public static int OnLuaStopCoroutine(IntPtr l)
    {
        try
        {
            if ((BasicType)lua.luaA_type(l, 1) != BasicType.LUA_TFUNCTION)
                throw new ArgumentException(ObjectHelper.StackTypeError(l, 1, BasicType.LUA_TFUNCTION));
            IntPtr key = lua.luaA_topointer(l, 1);
            var env = Instance;
            var routines = env?.LuaRoutines;
            if (key == IntPtr.Zero || routines == null || !routines.TryGetValue(key, out var info))
            {
                if (lua.luaA_toboolean(l, 2) != 0)
                {
                    lua.luaA_pushboolean(l, lua.LUA_BOOL_FALSE);
                    return 1;
                }

                throw new ArgumentException("lua coroutine函数无效！" + (long)key);
            }

            routines.Remove(key);
            env!.StopCoroutine(l, info);
            lua.luaA_pushboolean(l, lua.LUA_BOOL_TRUE);
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    /// <summary>Makes the step sequence of one routine; the engine runs its first step at once.</summary>
    internal LuaRoutineBody OnLuaStartCoroutine(IntPtr l, IntPtr funcPointer, int funcRef, int nargs, int errfunc, string routineName, int top)
    {
        return new LuaRoutineBody(this, l, funcPointer, funcRef, nargs, errfunc, routineName, top);
    }

    /// <summary>Releases a routine's references and stops its engine routine; the entry is already out of the table.</summary>
    public void StopCoroutine(IntPtr l, LuaCoroutineInfo info)
    {
        if (info.Body != null)
            info.Body.Stopped = true;
        if (l != IntPtr.Zero)
        {
            if (info.LuaFuncRef != lua.LUA_NOREF)
                lua.GlobalUnref(l, ref info.LuaFuncRef);
            if (info.LuaThreadTempRef != lua.LUA_NOREF)
                lua.GlobalUnref(l, ref info.LuaThreadTempRef);
        }

        if (info.Routine != null)
            StopCoroutine(info.Routine);
    }

    /// <summary>Turns a step's wait value into the next wait; false ends the routine.</summary>
    public bool CheckResultAndContinue(IntPtr l, int idx, out object? current, out float realSecond, string routineName)
    {
        current = null;
        realSecond = 0f;
        var type = (BasicType)lua.luaA_type(l, idx);
        switch (type)
        {
            case BasicType.LUA_TNIL:
                return true;
            case BasicType.LUA_TBOOLEAN:
                return lua.luaA_toboolean(l, idx) == 0;
            case BasicType.LUA_TNUMBER:
                float seconds = lua.luaA_tofloat(l, idx);
                if (seconds > 0f)
                    current = new WaitForSeconds(seconds);
                else
                    realSecond = -seconds;
                return true;
            case BasicType.LUA_TUSERDATA:
                if (LuaEnvToObject(l, idx, out object? waitFor) && waitFor != null)
                {
                    current = waitFor;
                    return true;
                }

                Debug.LogError(ObjectHelper.StackTypeError(l, idx, BasicType.LUA_TUSERDATA));
                return false;
            default:
                Debug.LogError(routineName + " yield 返回类型无效！" + type);
                return false;
        }
    }

    /// <summary>
    /// One script routine as an engine routine. Written by hand rather than as an iterator so that a stop that
    /// arrives while a step is running (the routine's own function stopping it) only marks the body, and the
    /// release happens once the step has returned.
    /// </summary>
    internal sealed class LuaRoutineBody : IEnumerator, IDisposable
    {
        private readonly LuaEnv env;
        private readonly IntPtr funcPointer;
        private readonly int funcRef;
        private readonly int nargs;
        private readonly int errfunc;
        private readonly string routineName;
        private IntPtr state;
        private int top;
        private bool onMainState;
        private bool started;
        private bool inStep;
        private bool disposeRequested;
        private object? current;

        internal bool Stopped;
        internal bool Finished;

        public LuaRoutineBody(LuaEnv env, IntPtr l, IntPtr funcPointer, int funcRef, int nargs, int errfunc, string routineName, int top)
        {
            this.env = env;
            state = l;
            this.funcPointer = funcPointer;
            this.funcRef = funcRef;
            this.nargs = nargs;
            this.errfunc = errfunc;
            this.routineName = routineName;
            this.top = top;
        }

        public object? Current => current;

        public bool MoveNext()
        {
            if (Finished)
                return false;
            bool goOn;
            inStep = true;
            try
            {
                goOn = started ? LaterStep() : FirstStep();
            }
            catch
            {
                inStep = false;
                Finish();
                throw;
            }

            inStep = false;
            started = true;
            if (goOn && !disposeRequested && !Stopped)
                return true;
            Finish();
            current = null;
            return false;
        }

        public void Dispose()
        {
            if (inStep)
                disposeRequested = true;
            else
                Finish();
        }

        public void Reset() => throw new NotSupportedException();

        private bool FirstStep()
        {
            onMainState = false;
            var status = lua.PCall(state, nargs, 2, errfunc, routineName);
            return AfterStep(status);
        }

        private bool LaterStep()
        {
            if (!LuaStateHelper.IsValid(MainState))
            {
                state = IntPtr.Zero;
                return false;
            }

            if (ApplicationStatus.IsReloading || Stopped || !IsCurrentEntry(out var entry))
                return false;

            state = MainState!.L;
            top = lua.luaA_gettop(state);
            if (!onMainState)
            {
                onMainState = true;
                if (entry.LuaThreadTempRef != lua.LUA_NOREF)
                {
                    lua.GlobalUnref(state, ref entry.LuaThreadTempRef);
                    env.LuaRoutines![funcPointer] = entry;
                }
            }

            // Without a handler, unlike the first step: a later step's error is its message alone, with no traceback
            // (an interrupt of a watched run names its own place in the message).
            if (!lua.PushGlobalRef(state, funcRef, BasicType.LUA_TFUNCTION))
                return false;
            var status = lua.PCall(state, 0, 2, 0, routineName);
            return AfterStep(status);
        }

        private bool IsCurrentEntry(out LuaCoroutineInfo entry)
        {
            var routines = env.LuaRoutines;
            if (routines != null && routines.TryGetValue(funcPointer, out entry) && entry.LuaFuncRef == funcRef && entry.Body == this)
                return true;
            entry = default;
            return false;
        }

        private bool AfterStep(ThreadStatus status)
        {
            // Refused: the scripts are held, and the routine ends without a word.
            if (ApplicationStatus.IsReloading || Stopped || status == ThreadStatus.Refused)
                return false;

            if (status == ThreadStatus.LUA_OK && lua.luaA_toboolean(state, -2) != 0)
            {
                if (!env.CheckResultAndContinue(state, -1, out var wait, out float realSecond, routineName))
                    return false;
                lua.luaA_settop(state, top);
                current = realSecond > 0f ? new WaitForSecondsRealtime(realSecond) : wait;
                return true;
            }

            string text = lua.ToStringSafe(state, -1);
            Debug.LogError("调用 " + routineName + " 失败!" + status + " / " + text);
            LuaHelper.ShowErrorReload(text);
            return false;
        }

        /// <summary>Runs exactly once, however the routine ends.</summary>
        private void Finish()
        {
            if (Finished)
                return;
            Finished = true;

            // A closed main state takes every thread with it; the handle must not be touched any more.
            if (!LuaStateHelper.IsValid(MainState))
                state = IntPtr.Zero;
            if (state != IntPtr.Zero)
                lua.luaA_settop(state, top);

            var routines = env.LuaRoutines;
            if (routines != null && routines.TryGetValue(funcPointer, out var entry) && entry.LuaFuncRef == funcRef && entry.Body == this)
            {
                routines.Remove(funcPointer);
                if (state != IntPtr.Zero)
                {
                    int reference = funcRef;
                    lua.GlobalUnref(state, ref reference);
                    if (entry.LuaThreadTempRef != lua.LUA_NOREF)
                        lua.GlobalUnref(state, ref entry.LuaThreadTempRef);
                }

                return;
            }

            // A stop or the teardown released the references already; only a lost entry is worth a line.
            if (!Stopped)
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "引用无效！{0} {1} {2} != {3}", routineName, (long)funcPointer, funcRef,
                    routines != null && routines.TryGetValue(funcPointer, out var other) ? other.LuaFuncRef : 0));
            }
        }
    }
}
