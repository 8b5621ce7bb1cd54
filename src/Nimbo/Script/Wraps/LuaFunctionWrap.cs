using System;
using System.Diagnostics.CodeAnalysis;
using RuVev.Lua;

namespace Lua4Nimbo;

/// <summary>
/// Base of every wrap class of a delegate type. A call pushes the standard error handler and the function, the
/// derived class pushes the arguments, and the protected callback call runs it; the stack ends as it began.
/// </summary>
public class LuaFunctionWrap : LuaReferWrap
{
    public LuaFunctionWrap() : base(BasicType.LUA_TFUNCTION)
    {
    }

    /// <summary>Pushes the handler and the function; false (nothing left pushed) when there is nothing to call.</summary>
    protected bool BeginCall(out IntPtr l, out int top, out int errfunc)
    {
        l = IntPtr.Zero;
        top = 0;
        errfunc = 0;
        var manager = Manager;
        var state = manager?.CurrentState;
        if (manager == null || !LuaStateHelper.IsValid(state))
            return false;
        l = state!.L;
        top = lua.luaA_gettop(l);
        try
        {
            errfunc = lua.PushCClosure(l, lua.LuaErrorHandler, 0);
            if (manager.PushWrapValue(l, this))
                return true;
            lua.luaA_settop(l, top);
            return false;
        }
        catch
        {
            RestoreTop(state, top);
            throw;
        }
    }

    /// <summary>
    /// Calls a function that takes no arguments in one native call when its value list is at hand and holds it;
    /// false (nothing done) otherwise, for the ordinary path. The native entry leaves the stack as it found it.
    /// </summary>
    protected bool TryCallWithoutArguments()
    {
        if (Manager is not LuaEnv env || env.CurrentState is not { } state || state.L == IntPtr.Zero ||
            !TryGetCallSlot(env, out LuaValueList? array, out int slot))
            return false;
        return LuaHelper.SCallRef(state.L, array.LuaTableRef, slot);
    }

    /// <summary>
    /// Where the function stands in <paramref name="env"/>'s value list, when this wrap belongs to it and its slot
    /// still holds it: what a call without arguments needs.
    /// </summary>
    internal bool TryGetCallSlot(LuaEnv env, [NotNullWhen(true)] out LuaValueList? array, out int slot)
    {
        slot = 0;
        array = env.LuaReferArray;
        if (!ReferenceEquals(Manager, env) || array is null || array.LuaTableRef == lua.LUA_NOREF)
            return false;
        slot = LuaValueList.SlotOf(ValueId);
        return slot < array.Allocates.Count && array.Allocates[slot] == ValueId;
    }

    /// <summary>Runs the call with the pushed arguments and pops the handler.</summary>
    protected void EndCall(IntPtr l, int nargs, int errfunc)
    {
        LuaHelper.SCall(l, nargs, 0, errfunc, null);
        lua.luaA_settop(l, -2);
    }

    protected void RestoreTop(int top)
    {
        RestoreTop(Manager?.CurrentState, top);
    }

    private static void RestoreTop(LuaState? state, int top)
    {
        if (LuaStateHelper.IsValid(state))
            lua.luaA_settop(state!.L, top);
    }

    /// <summary>Pushes a host object argument; an object whose class is not exported cannot reach the script.</summary>
    protected static void PushObjectArg(IntPtr l, object? obj)
    {
        if (!ObjectHelper.PushObject(l, obj))
            throw new InvalidOperationException("the argument's class is not exported: " + obj?.GetType().FullName);
    }

    protected static void PushNimboObjectArg(IntPtr l, NimboEngine.Object? obj)
    {
        if (!ObjectHelper.PushNimboObject(l, obj))
            throw new InvalidOperationException("the argument's class is not exported: " + obj?.GetType().FullName);
    }
}
