using System;
using RuVev.Lua;
using LuaBehaviourT = global::Lua4Nimbo.LuaBehaviour.LuaBehaviour;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo.LuaBehaviour;

/// <summary>
/// Script class "Lua4Nimbo.LuaBehaviour.LuaBehaviour": the component that gives a scene object a script object.
/// The class creator makes the object from the behaviour's <c>ClassName</c> and returns its method table, whose
/// functions under the keys 1 <c>Start</c>, 2 <c>OnEnable</c>, 3 <c>OnDisable</c> and 7 <c>OnDestroy</c> this
/// behaviour calls; <c>LuaBehaviourU</c>, <c>LuaBehaviourL</c> and <c>LuaBehaviourUL</c> add the per-frame ones.
/// Hands a behaviour's script object to scripts.
/// </summary>
[ScriptClass(typeof(LuaBehaviourT))]
public static partial class LuaBehaviourProxy
{
    // Hand-written: the result is a script value held by reference, not a host value.
    /// <summary>
    /// The script object the class creator made for this behaviour from its <c>ClassName</c>; nil when it has none (not
    /// bound yet, or the binding failed).
    /// </summary>
    [ScriptSignature("none", "1: table (the behaviour's script object; nil when it has none)")]
    [ScriptInstance, HandWritten]
    private static int GetLuaObj(IntPtr l)
    {
        LuaGlobalRef reference = Live(ProxyHelper.CheckObject<LuaBehaviourT>(l, 1)).LuaObjRef;
        // A behaviour without a script object (not bound, or its binding failed) gives nil rather than
        // whatever happens to be on top of the stack.
        if (reference.Value == lua.LUA_NOREF || !lua.PushGlobalRef(l, reference.Value, reference.Type))
            lua.luaA_pushnil(l);
        return 1;
    }
}
