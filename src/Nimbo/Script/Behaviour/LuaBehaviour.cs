using System;
using System.Globalization;
using Lua4Nimbo.NimboClass.System;
using NimboEngine;
using RuVev.Lua;
using RuVev.Lua.Helper;
using Debug = NimboEngine.Debug;

namespace Lua4Nimbo.LuaBehaviour;

/// <summary>
/// A scene object's script behaviour: at creation it asks the class creator for a script object of
/// <see cref="ClassName"/> and turns the functions of the object's method table into lifecycle callbacks. The
/// plain class forwards start, enable, disable and destroy only; the variants add the per-frame calls: each names
/// the calls it receives (<see cref="Calls"/>) and overrides the engine's callback of each, and this class keeps,
/// reads and clears their script callbacks.
/// </summary>
public class LuaBehaviour : OstraBehaviour
{
    public string? ClassName;
    public bool UseSingletonPool;

    private LuaGlobalRef luaObjRef = LuaGlobalRef.Default;

    public Action? StartAction;
    public Action? DestroyAction;
    public Action? EnableAction;
    public Action? DisableAction;

    /// <summary>Where a behaviour stands in a frame batch's plan of the given generation.</summary>
    internal struct BatchPlace
    {
        public int Generation;
        public int Index;
    }

    // Its places in the frame batches of the per-frame and the late call.
    internal BatchPlace updatePlace;
    internal BatchPlace latePlace;

    /// <summary>The per-frame calls a variant receives beside the plain class's.</summary>
    [Flags]
    private protected enum FrameCalls
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
    }

    /// <summary>A per-frame callback, and the wrap a frame batch may call natively in its place.</summary>
    private protected struct FrameCallback
    {
        public Action? Action;
        public LuaFunctionWrap? Wrap;
    }

    // The callbacks of the per-frame and the late call, for the variants that receive them.
    private protected FrameCallback update;
    private protected FrameCallback late;

    private static readonly System.Reflection.MethodInfo ActionWrapValue = typeof(ActionWrap).GetMethod(nameof(ActionWrap.Value))!;

    /// <summary>The registry reference of this behaviour's script object; {−2, none} when there is none.</summary>
    public LuaGlobalRef LuaObjRef => luaObjRef;

    protected override void Awake()
    {
        luaObjRef = LuaGlobalRef.Default;
        BindLuaBehaviour(ClassName);
    }

    /// <summary>Binds this component to a new script object of <paramref name="className"/>; false disables it.</summary>
    public bool BindLuaBehaviour(string? className)
    {
        if (string.IsNullOrEmpty(ClassName) || className == null || !ObjectHelper.TryString2Id(className, out int classId))
        {
            Debug.LogError("LuaClass 类名无效！" + (ClassName ?? string.Empty));
            enabled = false;
            return false;
        }

        IClassCreator? classes = HostWiring.Current.ClassCreator;
        int creator = classes?.Creator(UseSingletonPool) ?? lua.LUA_NOREF;
        if (classes is not { Ready: true } || creator == lua.LUA_NOREF)
        {
            Debug.LogError("状态无效！" + (classes is { Ready: true } ? "True" : "False") + " / " +
                           creator.ToString(CultureInfo.InvariantCulture));
            enabled = false;
            return false;
        }

        LuaState state = LuaEnv.MainState!;
        using (var restore = new StackRestore(state))
        {
            IntPtr l = state.L;
            lua.PushCClosure(l, lua.LuaErrorHandler, 0);
            int handler = lua.luaA_gettop(l);
            int baseIndex = handler;
            var type = (BasicType)lua.luaA_pushglobalref(l, creator);
            if (type == BasicType.LUA_TNONE || type == BasicType.LUA_TNIL)
            {
                Debug.LogError("无效的全局引用！" + creator.ToString(CultureInfo.InvariantCulture));
            }
            else
            {
                lua.luaA_pushint32(l, classId);
                if (!ObjectHelper.PushNimboObject(l, this))
                    throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "压栈 {0} 失败！", GetType().FullName));
                ThreadStatus status = lua.PCall(l, 2, 2, handler, className);
                // Refused: the scripts are held, and the behaviour stays off without a word.
                if (status == ThreadStatus.Refused)
                {
                    enabled = false;
                    return false;
                }
                if (status != ThreadStatus.LUA_OK)
                {
                    if (LuaStateHelper.IsValid(LuaEnv.MainState))
                        Debug.LogError(lua.ToStringSafe(l, -1));
                }
                else
                {
                    // The index holds a value and a host frame has LUA_MINSTACK free slots, so the push cannot fail.
                    _ = lua.luaA_pushvalue(l, baseIndex + 1);
                    int reference = lua.GlobalRef(l);
                    if (reference != lua.LUA_NOREF)
                    {
                        luaObjRef = new LuaGlobalRef(reference, BasicType.LUA_TTABLE);
                        if ((BasicType)lua.luaA_type(l, baseIndex + 2) == BasicType.LUA_TTABLE)
                        {
                            TryGetLuaAction(l, baseIndex + 2, className);
                            return true;
                        }
                        Debug.LogError(ObjectHelper.StackTypeError(l, baseIndex + 2, BasicType.LUA_TTABLE));
                    }
                }
            }
        }

        enabled = false;
        return false;
    }

    /// <summary>The per-frame calls this class receives; none for the plain class.</summary>
    private protected virtual FrameCalls Calls => FrameCalls.None;

    /// <summary>Reads this class's entries of the method table at <paramref name="idx"/> into its callbacks.</summary>
    public virtual void TryGetLuaAction(IntPtr l, int idx, string className)
    {
        TryGetLuaAction(l, idx, LuaBehaviourMethod.Start, out StartAction, className);
        TryGetLuaAction(l, idx, LuaBehaviourMethod.OnEnable, out EnableAction, className);
        TryGetLuaAction(l, idx, LuaBehaviourMethod.OnDisable, out DisableAction, className);
        TryGetLuaAction(l, idx, LuaBehaviourMethod.OnDestroy, out DestroyAction, className);
        FrameCalls calls = Calls;
        if ((calls & FrameCalls.Update) != 0)
        {
            TryGetLuaAction(l, idx, LuaBehaviourMethod.Update, out Action? action, className);
            SetFrameCallback(FramePhase.Update, action);
        }
        if ((calls & FrameCalls.LateUpdate) != 0)
        {
            TryGetLuaAction(l, idx, LuaBehaviourMethod.LateUpdate, out Action? action, className);
            SetFrameCallback(FramePhase.LateUpdate, action);
        }
    }

    /// <summary>Sets the callback of the per-frame (<paramref name="phase"/> Update) or the late call; the phase's
    /// frame batch sees each assignment, also one made during its run.</summary>
    private protected void SetFrameCallback(FramePhase phase, Action? value)
    {
        ref FrameCallback callback = ref phase == FramePhase.Update ? ref update : ref late;
        callback.Action = value;
        callback.Wrap = CallableWrap(value);
        LuaBehaviourFrameBatch batch =
            phase == FramePhase.Update ? LuaBehaviourFrameBatch.Update : LuaBehaviourFrameBatch.LateUpdate;
        batch.OnCallbackChanged(this);
    }

    /// <summary>
    /// Reads one entry of the method table. The entry is left on the stack: the binding's scope restores it.
    /// </summary>
    public static bool TryGetLuaAction(IntPtr l, int idx, LuaBehaviourMethod method, out Action? action, string className)
    {
        var type = (BasicType)lua.luaA_rawgeti32(l, idx, (int)method);
        switch (type)
        {
            case BasicType.LUA_TNIL:
                action = null;
                return false;
            case BasicType.LUA_TFUNCTION:
                if (ObjectHelper.ToLuaReferWrap(l, -1, out ActionWrap? wrap, false) && wrap != null)
                {
                    action = wrap.Value;
                    return true;
                }
                action = null;
                return false;
            default:
                Debug.LogError(ObjectHelper.StackTypeError(l, lua.luaA_gettop(l), BasicType.LUA_TFUNCTION));
                action = null;
                return false;
        }
    }

    /// <summary>
    /// The wrap whose call without arguments is this behaviour's callback of <paramref name="phase"/>, when the
    /// callback is exactly that: what a frame batch may call natively in its place.
    /// </summary>
    internal LuaFunctionWrap? FrameWrap(FramePhase phase) => phase switch
    {
        FramePhase.Update => update.Wrap,
        FramePhase.LateUpdate => late.Wrap,
        _ => null,
    };

    // Only the variants themselves, whose engine callbacks are the plain forwarding to the script callback: a class
    // derived from one may do more in them.
    protected override FrameBatch? GetFrameBatch(FramePhase phase)
    {
        Type type = GetType();
        if (type != typeof(LuaBehaviourU) && type != typeof(LuaBehaviourL) && type != typeof(LuaBehaviourUL))
            return null;
        return phase switch
        {
            FramePhase.Update when (Calls & FrameCalls.Update) != 0 => LuaBehaviourFrameBatch.Update,
            FramePhase.LateUpdate when (Calls & FrameCalls.LateUpdate) != 0 => LuaBehaviourFrameBatch.LateUpdate,
            _ => null,
        };
    }

    /// <summary>The wrap when <paramref name="action"/> is a script function's own call without arguments, and only
    /// that (a combined delegate calls more).</summary>
    internal static LuaFunctionWrap? CallableWrap(Action? action) =>
        action is { HasSingleTarget: true, Target: ActionWrap wrap } && action.Method == ActionWrapValue ? wrap : null;

    protected override void Start() => StartAction?.Invoke();

    protected override void OnEnable() => EnableAction?.Invoke();

    protected override void OnDisable() => DisableAction?.Invoke();

    protected override void OnDestroy() => DestroyStep();

    /// <summary>Frees the script object and runs the destroy callback; the callbacks are cleared on every path.</summary>
    protected virtual void DestroyStep()
    {
        try
        {
            if (luaObjRef.Value != lua.LUA_NOREF)
            {
                if (LuaStateHelper.IsValid(LuaEnv.MainState))
                {
                    // False only for a reference the state no longer holds (the library logs it); forgotten either way.
                    _ = lua.luaA_globalunref(LuaEnv.MainState.L, luaObjRef.Value);
                    luaObjRef = LuaGlobalRef.Default;
                }
                DestroyAction?.Invoke();
            }
        }
        finally
        {
            if (luaObjRef.Value != lua.LUA_NOREF || luaObjRef.Type != BasicType.LUA_TNONE)
                luaObjRef = LuaGlobalRef.Default;
            StartAction = null;
            DestroyAction = null;
            EnableAction = null;
            DisableAction = null;
            FrameCalls calls = Calls;
            if ((calls & FrameCalls.Update) != 0)
                SetFrameCallback(FramePhase.Update, null);
            if ((calls & FrameCalls.LateUpdate) != 0)
                SetFrameCallback(FramePhase.LateUpdate, null);
        }
    }
}
