using System;
using NimboEngine;

namespace Lua4Nimbo.LuaBehaviour;

/// <summary>A script behaviour that also receives the per-frame call.</summary>
public class LuaBehaviourU : LuaBehaviour
{
    /// <summary>The per-frame callback; a frame batch sees each assignment, also one made during its run.</summary>
    public Action? UpdateAction
    {
        get => update.Action;
        set => SetFrameCallback(FramePhase.Update, value);
    }

    private protected override FrameCalls Calls => FrameCalls.Update;

    protected override void Update() => update.Action?.Invoke();
}
