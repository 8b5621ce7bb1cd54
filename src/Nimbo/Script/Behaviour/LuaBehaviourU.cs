using System;
using NimboEngine;

namespace Lua4Nimbo.LuaBehaviour;

/// <summary>A script behaviour that also receives the per-frame call.</summary>
public class LuaBehaviourU : LuaBehaviour
{
    private Action? updateAction;
    private LuaFunctionWrap? updateWrap;

    /// <summary>The per-frame callback; a frame batch sees each assignment, also one made during its run.</summary>
    public Action? UpdateAction
    {
        get => updateAction;
        set
        {
            updateAction = value;
            updateWrap = CallableWrap(value);
            LuaBehaviourFrameBatch.Update.OnCallbackChanged(this);
        }
    }

    public override void TryGetLuaAction(IntPtr l, int idx, string className)
    {
        base.TryGetLuaAction(l, idx, className);
        TryGetLuaAction(l, idx, LuaBehaviourMethod.Update, out Action? action, className);
        UpdateAction = action;
    }

    protected override void Update() => updateAction?.Invoke();

    // Only the classes whose per-frame call is the plain forwarding above: a subclass may do more in it.
    protected override FrameBatch? GetFrameBatch(FramePhase phase) =>
        phase == FramePhase.Update && (GetType() == typeof(LuaBehaviourU) || GetType() == typeof(LuaBehaviourUL))
            ? LuaBehaviourFrameBatch.Update
            : base.GetFrameBatch(phase);

    internal override LuaFunctionWrap? FrameWrap(FramePhase phase) =>
        phase == FramePhase.Update ? updateWrap : base.FrameWrap(phase);

    protected override void DestroyStep()
    {
        try
        {
            base.DestroyStep();
        }
        finally
        {
            UpdateAction = null;
        }
    }
}
