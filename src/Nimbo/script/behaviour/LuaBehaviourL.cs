/*
 * Binds a script's late-frame function to a delegate during action lookup, invokes it from
 * LateUpdate, and lets it go on destruction.
 */
using System;

namespace Lua4Nimbo.LuaBehaviour;

/// <summary>A script behaviour that also receives the late call of every frame.</summary>
public class LuaBehaviourL : LuaBehaviour
{
    public Action? LateUpdateAction;

    public override void TryGetLuaAction(IntPtr l, int idx, string className)
    {
        base.TryGetLuaAction(l, idx, className);
        TryGetLuaAction(l, idx, LuaBehaviourMethod.LateUpdate, out LateUpdateAction, className);
    }

    protected override void LateUpdate() => LateUpdateAction?.Invoke();

    protected override void DestroyStep()
    {
        try
        {
            base.DestroyStep();
        }
        finally
        {
            // Cleared in finally so the delegate is dropped even when the base step throws.
            LateUpdateAction = null;
        }
    }
}
