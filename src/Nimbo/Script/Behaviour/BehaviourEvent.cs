using System;
using NimboEngine;

namespace Lua4Nimbo.LuaBehaviour;

/// <summary>Tells scripts when a scene object's component is disabled and when it is destroyed.</summary>
public class BehaviourEvent : OstraBehaviour
{
    // Field-like events: the compiler's add and remove already swap the delegate with compare-and-swap.
    public event Action? DisableEvent;
    public event Action? DestroyEvent;

    /// <summary>The scene object's event component, added when it has none.</summary>
    public static BehaviourEvent Bind(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<BehaviourEvent>() ?? go.AddComponent<BehaviourEvent>();
    }

    protected override void OnDisable() => DisableEvent?.Invoke();

    protected override void OnDestroy() => DestroyEvent?.Invoke();
}
