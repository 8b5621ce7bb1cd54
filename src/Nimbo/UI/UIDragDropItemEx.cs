using System;
using NimboEngine;

/// <summary>A drag-and-drop item that tells its owner after each drop has been released.</summary>
public class UIDragDropItemEx : UIDragDropItem
{
    public Action? onRealese;

    protected override void OnDragDropRelease(GameObject? surface)
    {
        base.OnDragDropRelease(surface);
        onRealese?.Invoke();
    }
}
