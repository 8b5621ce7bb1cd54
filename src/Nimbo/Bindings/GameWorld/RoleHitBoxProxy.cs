using NimboEngine;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "RoleHitBox": a role's hit box, standing for the role's root.</summary>
[ScriptClass(typeof(RoleHitBox), "RoleHitBox")]
public static partial class RoleHitBoxProxy
{
    [ScriptStatic]
    private static RoleHitBox Bind(int layer, int collideMask, Transform? parent, GameObject? root) =>
        RoleHitBox.Bind(layer, collideMask, parent!, root!);
}
