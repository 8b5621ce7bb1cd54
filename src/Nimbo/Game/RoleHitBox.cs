using System;
using EditorSupport;
using NimboEngine;

namespace Lua4Nimbo;

/// <summary>The box where a role can be hit; it names the role root that the hit counts for.</summary>
public class RoleHitBox : RoleBoxCollider
{
    public const string ChildName = "HitBox";

    public GameObject? Root;
    public int RootInstId;

    public static RoleHitBox Bind(int layer, int collideMask, Transform parent, GameObject root)
    {
        RoleHitBox box = BindCollider<RoleHitBox>(ChildName, layer, parent, TagDefine.HitBox, false);
        box.CollideMask = collideMask;
        ArgumentNullException.ThrowIfNull(root);
        box.Root = root;
        box.RootInstId = root.GetInstanceID();
        return box;
    }
}
