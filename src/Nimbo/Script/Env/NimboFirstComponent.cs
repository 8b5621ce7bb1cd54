/*
 * Relays the engine's per-frame update to subscribers in the order they were added, until LuaEnv
 * clears them or the component is destroyed.
 */
using NimboEngine;

namespace Lua4Nimbo;

/// <summary>The first frame hook: its per-frame call runs before every other component's.</summary>
[DefaultExecutionOrder(int.MinValue)]
public class NimboFirstComponent : OstraBehaviour
{
    public delegate void FirstUpdateDelegate();

    public event FirstUpdateDelegate? UpdateEvent;

    protected override void Update()
    {
        // A handler that throws ends the call, so handlers added after it miss this frame.
        UpdateEvent?.Invoke();
    }

    protected override void OnDestroy()
    {
        UpdateEvent = null;
    }

    internal void ClearEvents() => UpdateEvent = null;

    internal System.Delegate[] Handlers => UpdateEvent?.GetInvocationList() ?? System.Array.Empty<System.Delegate>();
}
