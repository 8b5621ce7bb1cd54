using System;
using NimboEngine;

/// <summary>Turns a target about its vertical axis as the pointer drags across this object.</summary>
public partial class SpinWithMouse : OstraBehaviour
{
    public Transform? target;
    public float speed = 1f;

    [NonSerialized]
    private Transform? mTrans;

    protected override void Start() => mTrans = transform;

    private void OnDrag(Vector2 delta)
    {
        UICamera.MouseOrTouch? touch = UICamera.currentTouch;
        if (touch != null)
            touch.clickNotification = UICamera.ClickNotification.None;
        Transform t = target ? target! : (mTrans ??= transform);
        t.localRotation = Quaternion.Euler(0f, -0.5f * delta.x * speed, 0f) * t.localRotation;
    }
}
