using System;
using NimboEngine;

namespace Lua4Nimbo.LuaBehaviour;

/// <summary>A script behaviour that receives both the per-frame and the late call.</summary>
public class LuaBehaviourUL : LuaBehaviourU
{
    private Action? lateUpdateAction;
    private LuaFunctionWrap? lateUpdateWrap;

    /// <summary>The late callback; a frame batch sees each assignment, also one made during its run.</summary>
    public Action? LateUpdateAction
    {
        get => lateUpdateAction;
        set
        {
            lateUpdateAction = value;
            lateUpdateWrap = CallableWrap(value);
            LuaBehaviourFrameBatch.LateUpdate.OnCallbackChanged(this);
        }
    }

    public override void TryGetLuaAction(IntPtr l, int idx, string className)
    {
        base.TryGetLuaAction(l, idx, className);
        TryGetLuaAction(l, idx, LuaBehaviourMethod.LateUpdate, out Action? action, className);
        LateUpdateAction = action;
    }

    protected override void LateUpdate() => lateUpdateAction?.Invoke();

    protected override FrameBatch? GetFrameBatch(FramePhase phase) =>
        phase == FramePhase.LateUpdate && GetType() == typeof(LuaBehaviourUL) ? LuaBehaviourFrameBatch.LateUpdate : base.GetFrameBatch(phase);

    internal override LuaFunctionWrap? FrameWrap(FramePhase phase) =>
        phase == FramePhase.LateUpdate ? lateUpdateWrap : base.FrameWrap(phase);

    protected override void DestroyStep()
    {
        try
        {
            base.DestroyStep();
        }
        finally
        {
            LateUpdateAction = null;
        }
    }
}
