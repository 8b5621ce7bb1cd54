/*
 * Builds trigger volumes from code and turns the engine's enter and exit callbacks into plain
 * events, filtered by tag. Both factories create the object, add and size a collider, then place
 * it; callers subscribe to the returned listener.
 */
using System;
using NimboEngine;

namespace Lua4Nimbo;

/// <summary>
/// A trigger volume that raises its events when a collider of <see cref="colliderTag"/> (any collider when the
/// tag is empty) enters or leaves it.
/// </summary>
public class TriggerListener : OstraBehaviour
{
    public event Action? TriggerEnterEvent;
    public event Action? TriggerExitEvent;

    /// <summary>
    /// Read at each callback, so a change applies to the next enter or exit.
    /// </summary>
    public string? colliderTag;

    public static TriggerListener CreateBoxTriggerListener(string name, int myLayer, string colliderTag, Vector3 pos,
        Vector3 euler, Vector3 size, Transform? root)
    {
        TriggerListener listener = Create(name, myLayer);
        var box = listener.gameObject.AddComponent<BoxCollider>();
        listener.colliderTag = colliderTag;
        box.isTrigger = true;
        box.size = size;
        listener.Place(pos, euler, root);
        return listener;
    }

    /// <summary>
    /// Sets no axis, so the capsule keeps the engine's default direction and is turned by euler
    /// alone.
    /// </summary>
    public static TriggerListener CreateCapsuleTriggerListener(string name, int myLayer, string colliderTag,
        Vector3 pos, Vector3 euler, float Radius, float Height, Transform? root)
    {
        TriggerListener listener = Create(name, myLayer);
        var capsule = listener.gameObject.AddComponent<CapsuleCollider>();
        listener.colliderTag = colliderTag;
        capsule.isTrigger = true;
        capsule.radius = Radius;
        capsule.height = Height;
        listener.Place(pos, euler, root);
        return listener;
    }

    private static TriggerListener Create(string name, int layer)
    {
        var go = new GameObject(name);
        TriggerListener listener = go.AddComponent<TriggerListener>();
        go.layer = layer;
        return listener;
    }

    /// <summary>
    /// Position and angles are world values set after parenting, so root does not offset them: with
    /// root at x = 10 and pos.x = 1, the volume sits at world x = 1. A null root leaves it at the
    /// top level.
    /// </summary>
    private void Place(Vector3 pos, Vector3 euler, Transform? root)
    {
        Transform t = transform;
        t.parent = root;
        t.position = pos;
        t.eulerAngles = euler;
    }

    // Compared as text: a tag the project never defined simply matches nothing.
    private bool Counts(Collider other) => string.IsNullOrEmpty(colliderTag) || other.gameObject.tag == colliderTag;

    /// <summary>
    /// Raised once per matching collider, without saying which: two colliders entering give two
    /// events.
    /// </summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (Counts(other))
            TriggerEnterEvent?.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Counts(other))
            TriggerExitEvent?.Invoke();
    }
}
