using System;
using System.Collections.Generic;
using System.Threading;

namespace NimboEngine;

/// <summary>Lifecycle state the engine keeps per component.</summary>
[Flags]
internal enum ComponentState : byte
{
    None = 0,
    Awoken = 1,
    Started = 2,
    QueuedForStart = 4,
    DestroyScheduled = 8,
    Destroying = 16,
}

/// <summary>
/// Base of everything attached to a game object. Components are made by the engine
/// (<see cref="GameObject.AddComponent(Type)"/>, instantiation, scene data); the owner is known already while the
/// component's own constructor runs.
/// </summary>
public class Component : Object
{
    // AddComponent hands the owner to the constructor through this slot, so that a component's constructor body
    // can already reach its game object.
    [ThreadStatic]
    private static GameObject? constructingOwner;

    private static int lastCreationSeq;

    internal readonly GameObject? owner;
    internal readonly BehaviourTypeInfo typeInfo;
    internal readonly int creationSeq;
    internal ComponentState state;

    public Component()
    {
        owner = constructingOwner;
        constructingOwner = null;
        typeInfo = BehaviourTypeInfo.Get(GetType());
        creationSeq = Interlocked.Increment(ref lastCreationSeq);
    }

    /// <summary>The game object this component is attached to.</summary>
    public GameObject gameObject
    {
        get
        {
            ThrowIfDestroyed();
            return owner ?? throw new InvalidOperationException(
                "The " + GetType().Name + " is not attached to a game object; components are made with AddComponent.");
        }
    }

    public Transform transform => gameObject.transform;

    public override string name
    {
        get => owner is null ? base.name : owner.name;
        set
        {
            if (owner is null)
                base.name = value;
            else
                owner.name = value;
        }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    /// <summary>Ordering key of the per-frame calls: execution order first, then creation order.</summary>
    internal long ExecutionKey => ((long)typeInfo.ExecutionOrder << 32) | (uint)creationSeq;

    internal bool IsDestroyingOrDestroyed => IsDestroyed || (state & ComponentState.Destroying) != 0;

    public bool CompareTag(string tag) => gameObject.CompareTag(tag);

    public Component? GetComponent(Type type) => gameObject.GetComponent(type);

    public T? GetComponent<T>() => gameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) => gameObject.TryGetComponent(out component);

    public bool TryGetComponent(Type type, out Component? component) => gameObject.TryGetComponent(type, out component);

    public Component[] GetComponents(Type type) => gameObject.GetComponents(type);

    public T[] GetComponents<T>() => gameObject.GetComponents<T>();

    public void GetComponents<T>(List<T> results) => gameObject.GetComponents(results);

    public Component? GetComponentInChildren(Type type) => gameObject.GetComponentInChildren(type);

    public Component? GetComponentInChildren(Type type, bool includeInactive) => gameObject.GetComponentInChildren(type, includeInactive);

    public T? GetComponentInChildren<T>() => gameObject.GetComponentInChildren<T>();

    public T? GetComponentInChildren<T>(bool includeInactive) => gameObject.GetComponentInChildren<T>(includeInactive);

    public Component[] GetComponentsInChildren(Type type) => gameObject.GetComponentsInChildren(type);

    public Component[] GetComponentsInChildren(Type type, bool includeInactive) => gameObject.GetComponentsInChildren(type, includeInactive);

    public T[] GetComponentsInChildren<T>() => gameObject.GetComponentsInChildren<T>();

    public T[] GetComponentsInChildren<T>(bool includeInactive) => gameObject.GetComponentsInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) => gameObject.GetComponentsInChildren(includeInactive, results);

    public Component? GetComponentInParent(Type type) => gameObject.GetComponentInParent(type);

    public Component? GetComponentInParent(Type type, bool includeInactive) => gameObject.GetComponentInParent(type, includeInactive);

    public T? GetComponentInParent<T>() => gameObject.GetComponentInParent<T>();

    public T? GetComponentInParent<T>(bool includeInactive) => gameObject.GetComponentInParent<T>(includeInactive);

    public Component[] GetComponentsInParent(Type type) => gameObject.GetComponentsInParent(type);

    public Component[] GetComponentsInParent(Type type, bool includeInactive) => gameObject.GetComponentsInParent(type, includeInactive);

    public T[] GetComponentsInParent<T>() => gameObject.GetComponentsInParent<T>();

    public T[] GetComponentsInParent<T>(bool includeInactive) => gameObject.GetComponentsInParent<T>(includeInactive);

    public void SendMessage(string methodName) => gameObject.SendMessage(methodName);

    public void SendMessage(string methodName, object? value) => gameObject.SendMessage(methodName, value);

    public void SendMessage(string methodName, SendMessageOptions options) => gameObject.SendMessage(methodName, options);

    public void SendMessage(string methodName, object? value, SendMessageOptions options) => gameObject.SendMessage(methodName, value, options);

    public void SendMessageUpwards(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => gameObject.SendMessageUpwards(methodName, value, options);

    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => gameObject.BroadcastMessage(methodName, value, options);

    /// <summary>Creates a component of <paramref name="type"/> owned by <paramref name="owner"/>, not yet attached.</summary>
    internal static Component Create(Type type, GameObject owner)
    {
        constructingOwner = owner;
        try
        {
            return (Component)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (System.Reflection.TargetInvocationException ex) when (ex.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            throw;
        }
        finally
        {
            constructingOwner = null;
        }
    }

    /// <summary>Runs once when the component wakes (its game object is, or becomes, active).</summary>
    internal virtual void OnEngineAwake()
    {
    }

    /// <summary>Runs when an awoken component is destroyed.</summary>
    internal virtual void OnEngineDestroy()
    {
    }

    /// <summary>Copies the saved state of <paramref name="source"/> into this fresh copy (see
    /// <see cref="ComponentCopier"/> for which fields count).</summary>
    internal virtual void CopyStateFrom(Component source, CloneContext context) => ComponentCopier.CopyFields(source, this, context);
}
