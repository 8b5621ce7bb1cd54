using System;
using NimboEngine;

namespace Lua4Nimbo;

/// <summary>
/// A box on a role for combat: a child scene object with a kinematic body and a box collider that stays off until
/// the scripts enable the box. An attack box and a hit box meet only when their masks share a bit.
/// </summary>
public abstract class RoleBoxCollider : OstraBehaviour, ISetUpOnWake
{
    public int CollideMask;
    public bool IsEnabled;
    public BoxCollider? Collider;
    public Transform? Transform;

    // Set when the creation step has run; a copy of a woken one starts without it (the flag is not copied).
    [NonSerialized]
    private bool woken;

    bool ISetUpOnWake.HasWoken => woken;

    protected override void Awake()
    {
        Collider = GetComponent<BoxCollider>();
        if (Collider != null)
            Collider.enabled = false;
        Transform = transform;
        woken = true;
    }

    protected override void OnDestroy() => IsEnabled = false;

    public virtual void SetEnable(Vector3 offset, Vector3 scale, Vector3 rotation)
    {
        BoxCollider box = Box;
        IsEnabled = true;
        Transform t = Transform!;
        t.localPosition = offset;
        t.localScale = scale;
        t.localEulerAngles = rotation;
        box.enabled = true;
    }

    public virtual void SetDisable()
    {
        BoxCollider box = Box;
        IsEnabled = false;
        box.enabled = false;
    }

    // A box that a script added to an object by itself, without the collider its Bind makes, cannot be switched.
    private BoxCollider Box => Collider ?? throw new InvalidOperationException("缺少BoxCollider组件！" + name);

    /// <summary>Stops counting hits; the collider and the hits recorded so far stay.</summary>
    public void Unbind() => IsEnabled = false;

    public void ChangeMask(int mask) => CollideMask = mask;

    /// <summary>
    /// The parent's direct child of that name with its box component (re-layered), or a new one under the parent
    /// with a kinematic body and a box collider.
    /// </summary>
    protected static T BindCollider<T>(string name, int layer, Transform parent, string tag, bool isTrigger)
        where T : RoleBoxCollider
    {
        ArgumentNullException.ThrowIfNull(parent);
        for (int i = 0; i < parent.childCount; i++)
        {
            Transform child = parent.GetChild(i);
            if (child.name != name)
                continue;
            child.gameObject.layer = layer;
            return child.GetComponent<T>()
                ?? throw new InvalidOperationException("缺少" + typeof(T).Name + "组件！" + name);
        }

        var go = new GameObject(name);
        go.tag = tag;
        Transform t = go.transform;
        t.SetParent(parent, false);
        t.localPosition = Vector3.zero;
        t.localRotation = Quaternion.identity;
        t.localScale = Vector3.one;
        go.AddComponent<Rigidbody>().isKinematic = true;
        go.AddComponent<BoxCollider>().isTrigger = isTrigger;
        T box = go.AddComponent<T>();
        go.layer = layer;
        return box;
    }
}
