/*
 * Binds a script's per-frame function to a delegate during action lookup, invokes it from Update,
 * and lets it go on destruction.
 */
using System;

namespace Lua4Nimbo.LuaBehaviour;

/// <summary>A script behaviour that also receives the per-frame call.</summary>
public class LuaBehaviourU : LuaBehaviour
{
    public Action? UpdateAction;

    public override void TryGetLuaAction(IntPtr l, int idx, string className)
    {
        base.TryGetLuaAction(l, idx, className);
        TryGetLuaAction(l, idx, LuaBehaviourMethod.Update, out UpdateAction, className);
    }

    /// <summary>
    /// A null delegate makes the frame call do nothing.
    /// </summary>
    protected override void Update() => UpdateAction?.Invoke();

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
