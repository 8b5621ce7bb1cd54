using System;
using NimboEngine;

namespace Lua4Nimbo.LuaBehaviour;

/// <summary>A script behaviour that receives both the per-frame and the late call.</summary>
public class LuaBehaviourUL : LuaBehaviourU
{
    /// <summary>The late callback; a frame batch sees each assignment, also one made during its run.</summary>
    public Action? LateUpdateAction
    {
        get => late.Action;
        set => SetFrameCallback(FramePhase.LateUpdate, value);
    }

    private protected override FrameCalls Calls => FrameCalls.Update | FrameCalls.LateUpdate;

    protected override void LateUpdate() => late.Action?.Invoke();
}
