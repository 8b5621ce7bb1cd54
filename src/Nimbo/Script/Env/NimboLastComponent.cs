using System;
using NimboEngine;

namespace Lua4Nimbo;

/// <summary>The last frame hook: its per-frame call runs after every other component's; it also raises the late hook.</summary>
[DefaultExecutionOrder(int.MaxValue)]
public class NimboLastComponent : OstraBehaviour
{
    public event Action? UpdateEvent;
    public event Action? LateUpdateEvent;

    protected override void Update()
    {
        UpdateEvent?.Invoke();
    }

    protected override void LateUpdate()
    {
        LateUpdateEvent?.Invoke();
    }

    protected override void OnDestroy()
    {
        ClearEvents();
    }

    internal void ClearEvents()
    {
        UpdateEvent = null;
        LateUpdateEvent = null;
    }
}
