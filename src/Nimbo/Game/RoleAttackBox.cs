using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using EditorSupport;
using Misc;
using Misc.Pool;
using NimboEngine;
using RuVev.Lua;

namespace Lua4Nimbo;

/// <summary>
/// A trigger box that collects the roles whose hit boxes it touches, each role once per activation, until the
/// scripts poll them with <see cref="GetLastHitted"/>.
/// </summary>
public class RoleAttackBox : RoleBoxCollider
{
    public const string ChildName = "AttackBox";

    public struct HittedInfo
    {
        public GameObject GameObject;
        public int InstanceId;
    }

    public HashSet<int>? HitedTargets;
    public List<HittedInfo>? NewHitedTargets;

    public static RoleAttackBox Bind(int layer, int mask, Transform parent)
    {
        RoleAttackBox box = BindCollider<RoleAttackBox>(ChildName, layer, parent, TagDefine.AttackBox, true);
        box.CollideMask = mask;
        return box;
    }

    protected override void Awake()
    {
        base.Awake();
        HitedTargets = Pool<int>.HashSet.New();
        NewHitedTargets = Pool<HittedInfo>.List.New();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (HitedTargets != null)
            Pool<int>.HashSet.Free(ref HitedTargets);
        if (NewHitedTargets != null)
            Pool<HittedInfo>.List.Free(ref NewHitedTargets);
    }

    public override void SetDisable()
    {
        HitedTargets?.Clear();
        NewHitedTargets?.Clear();
        base.SetDisable();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        GameObject entering = other.gameObject;
        RoleHitBox? hit = entering.GetComponent<RoleHitBox>();
        if (hit == null)
        {
            Debug.LogError("缺少RoleHitBox组件！" + entering.name, entering);
            return;
        }
        if (!IsEnabled || !hit.IsEnabled || (CollideMask & hit.CollideMask) == 0 || !hit.Root)
            return;
        if (HitedTargets!.Add(hit.RootInstId))
            NewHitedTargets!.Add(new HittedInfo { GameObject = hit.Root!, InstanceId = hit.RootInstId });
    }

    /// <summary>
    /// Script function on an attack box (slot 1): a table of the instance ids of the roots hit since the last
    /// poll, skipping roots destroyed meanwhile, or no result when there is none. The new hits are forgotten
    /// either way; the roots stay counted until the box is disabled.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    public static int GetLastHitted(IntPtr L)
    {
        try
        {
            if (!ObjectHelper.ToObject(L, 1, out RoleAttackBox? box) || box is null)
                throw new ArgumentException(ObjectHelper.StackTypeError(L, 1, typeof(RoleAttackBox)));
            List<HittedInfo> hits = ObjectGuard.Woken(box).NewHitedTargets!;
            if (hits.Count == 0)
                return 0;
            try
            {
                lua.luaA_createtable(L, hits.Count, 0);
                int index = 1;
                for (int i = 0; i < hits.Count; i++)
                {
                    if (!hits[i].GameObject)
                        continue;
                    lua.luaA_pushint32(L, hits[i].InstanceId);
                    if (lua.luaA_rawseti32(L, -2, index) == 0)
                        throw new InvalidOperationException("填充 instanceId 数组失败！" + i + "/" + hits.Count);
                    index++;
                }
            }
            finally
            {
                hits.Clear();
            }
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(L, e);
        }
    }
}
