using System;
using NimboEngine;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "RoleAttackBox": a role's attack box and the roles it newly hit.</summary>
[ScriptClass(typeof(RoleAttackBox), "RoleAttackBox")]
public static unsafe partial class RoleAttackBoxProxy
{
    [ScriptStatic] private static RoleAttackBox Bind(int layer, int mask, Transform? parent) => RoleAttackBox.Bind(layer, mask, parent!);

    // The box's own script function, handed to the scripts as it is.
    [ScriptSignature("none", "0 when nothing was hit since the last call, else 1: table of int32 instance ids")]
    [ScriptInstance("GetLastHitted")] private static delegate* unmanaged[Cdecl]<IntPtr, int> GetLastHitted() => &RoleAttackBox.GetLastHitted;
}
