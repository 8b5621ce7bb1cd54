using System;
using System.Collections.Generic;

namespace NimboEngine;

/// <summary>
/// The engine's lifecycle rules: waking, enabling and disabling components as objects are activated and
/// deactivated, the Start queue, the per-frame lists and destruction (at once or at the end of the frame).
/// Every callback into component code is guarded: an exception is logged with the component as context and the
/// engine goes on with the next component.
/// </summary>
internal static class Lifecycle
{
    private readonly struct DelayedDestroy
    {
        public DelayedDestroy(Object target, double due)
        {
            Target = target;
            Due = due;
        }

        public Object Target { get; }
        public double Due { get; }
    }

    private sealed class ExecutionKeyOrder : IComparer<OstraBehaviour>
    {
        public int Compare(OstraBehaviour? a, OstraBehaviour? b) => a!.ExecutionKey.CompareTo(b!.ExecutionKey);
    }

    private static readonly ExecutionKeyOrder ByExecutionKey = new();

    private static List<OstraBehaviour> startQueue = new();
    private static List<OstraBehaviour> startBatch = new();
    private static List<Object> destroyQueue = new();
    private static List<Object> destroyBatch = new();
    private static readonly List<DelayedDestroy> delayedDestroys = new();
    private static readonly List<GameObject> subtreeScratch = new();

    internal static readonly UpdateList FixedUpdates = new(FramePhase.FixedUpdate);
    internal static readonly UpdateList Updates = new(FramePhase.Update);
    internal static readonly UpdateList LateUpdates = new(FramePhase.LateUpdate);

    // ---- activation -------------------------------------------------------------------------------------------

    /// <summary>The game object has just become active in the hierarchy: wake and enable its components, then do
    /// the same for its active children.</summary>
    internal static void Activate(GameObject go)
    {
        go.activeInHierarchyFlag = true;
        List<Component> components = go.components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c.IsDestroyingOrDestroyed)
                continue;
            if ((c.state & ComponentState.Awoken) == 0)
                Wake(c);
            if (!go.activeInHierarchyFlag || go.IsDestroyed)
                return;
            if (c is Behaviour b && b.enabledSelf && !b.enabledActive && !c.IsDestroyingOrDestroyed)
                Enable(b);
            if (!go.activeInHierarchyFlag || go.IsDestroyed)
                return;
        }
        List<Transform> children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!go.activeInHierarchyFlag)
                return;
            GameObject child = children[i].gameObject;
            if (child.activeSelfFlag && !child.activeInHierarchyFlag && !child.destroying)
                Activate(child);
        }
    }

    /// <summary>The game object has just stopped being active in the hierarchy: disable its enabled components and
    /// end their routines, then do the same below it.</summary>
    internal static void Deactivate(GameObject go)
    {
        go.activeInHierarchyFlag = false;
        List<Component> components = go.components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c is Behaviour b && b.enabledActive)
                Disable(b);
            if (c is OstraBehaviour ob)
                RoutineScheduler.StopAll(ob);
        }
        List<Transform> children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i].gameObject;
            if (child.activeInHierarchyFlag)
                Deactivate(child);
        }
    }

    /// <summary>A component was just added: on an active object it wakes and is enabled at once.</summary>
    internal static void OnAdded(Component c)
    {
        GameObject go = c.owner!;
        if (!go.activeInHierarchyFlag)
            return;
        Wake(c);
        if (go.activeInHierarchyFlag && c is Behaviour b && b.enabledSelf && !b.enabledActive && !c.IsDestroyingOrDestroyed)
            Enable(b);
    }

    internal static void OnEnabledChanged(Behaviour b)
    {
        GameObject? go = b.owner;
        if (go is null || !go.activeInHierarchyFlag || (b.state & ComponentState.Awoken) == 0 || b.IsDestroyingOrDestroyed)
            return;
        if (b.enabledSelf && !b.enabledActive)
            Enable(b);
        else if (!b.enabledSelf && b.enabledActive)
            Disable(b);
    }

    private static void Wake(Component c)
    {
        c.state |= ComponentState.Awoken;
        Call(c, static x => x.OnEngineAwake());
    }

    private static void Enable(Behaviour b)
    {
        b.enabledActive = true;
        if (b is OstraBehaviour ob)
        {
            if ((ob.state & ComponentState.Started) != 0)
                AddToFrameLists(ob);
            else if ((ob.state & ComponentState.QueuedForStart) == 0)
            {
                if ((ob.typeInfo.Events & LifecycleEvents.NeedsStartPhase) != 0)
                {
                    ob.state |= ComponentState.QueuedForStart;
                    startQueue.Add(ob);
                }
                else
                {
                    ob.state |= ComponentState.Started;
                }
            }
        }
        Call(b, static x => x.OnEngineEnable());
    }

    private static void Disable(Behaviour b)
    {
        b.enabledActive = false;
        if (b is OstraBehaviour ob)
            RemoveFromFrameLists(ob);
        Call(b, static x => x.OnEngineDisable());
    }

    private static void AddToFrameLists(OstraBehaviour ob)
    {
        LifecycleEvents e = ob.typeInfo.Events;
        if ((e & LifecycleEvents.FixedUpdate) != 0)
            FixedUpdates.Add(ob);
        if ((e & LifecycleEvents.Update) != 0)
            Updates.Add(ob);
        if ((e & LifecycleEvents.LateUpdate) != 0)
            LateUpdates.Add(ob);
    }

    private static void RemoveFromFrameLists(OstraBehaviour ob)
    {
        if (ob.updateListMembership == 0)
            return;
        FixedUpdates.Remove(ob);
        Updates.Remove(ob);
        LateUpdates.Remove(ob);
    }

    // ---- Start phase ------------------------------------------------------------------------------------------

    /// <summary>Calls Start on every queued component that is still enabled and active, in execution order; the
    /// components that those calls create are started in the same phase.</summary>
    internal static void RunStartPhase()
    {
        while (startQueue.Count > 0)
        {
            (startQueue, startBatch) = (startBatch, startQueue);
            startBatch.Sort(ByExecutionKey);
            for (int i = 0; i < startBatch.Count; i++)
            {
                OstraBehaviour ob = startBatch[i];
                ob.state &= ~ComponentState.QueuedForStart;
                if (!ob.enabledActive || ob.IsDestroyingOrDestroyed || (ob.state & ComponentState.Started) != 0)
                    continue;
                if ((ob.state & ComponentState.DestroyScheduled) != 0 || ob.owner!.destroyScheduled)
                    continue;
                ob.state |= ComponentState.Started;
                if (ob.typeInfo.Has(LifecycleEvents.Start))
                    Call(ob, static x => x.InvokeStart());
                if (ob.enabledActive && !ob.IsDestroyingOrDestroyed)
                    AddToFrameLists(ob);
            }
            startBatch.Clear();
        }
    }

    // ---- destruction ------------------------------------------------------------------------------------------

    internal static void ScheduleDestroy(Object obj, float delay)
    {
        if (obj is Transform t)
        {
            ReportTransformDestroy(t);
            return;
        }
        if (obj is Component required && RefuseRequired(required))
            return;
        if (delay > 0f)
        {
            delayedDestroys.Add(new DelayedDestroy(obj, Time.FrameTime + delay));
            return;
        }
        if (obj is Component c)
            c.state |= ComponentState.DestroyScheduled;
        else if (obj is GameObject go)
            go.destroyScheduled = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Runs at the end of the frame: destroys what was scheduled, including what the destroy callbacks
    /// schedule meanwhile, and the delayed destroys that fell due.</summary>
    internal static void RunDestroyPhase()
    {
        if (delayedDestroys.Count > 0)
        {
            double now = Time.FrameTime;
            int w = 0;
            for (int r = 0; r < delayedDestroys.Count; r++)
            {
                DelayedDestroy d = delayedDestroys[r];
                if (d.Due <= now)
                    destroyQueue.Add(d.Target);
                else
                    delayedDestroys[w++] = d;
            }
            delayedDestroys.RemoveRange(w, delayedDestroys.Count - w);
        }
        while (destroyQueue.Count > 0)
        {
            (destroyQueue, destroyBatch) = (destroyBatch, destroyQueue);
            for (int i = 0; i < destroyBatch.Count; i++)
                DestroyNow(destroyBatch[i]);
            destroyBatch.Clear();
        }
    }

    internal static void DestroyNow(Object obj)
    {
        if (obj.IsDestroyed)
            return;
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform t:
                ReportTransformDestroy(t);
                break;
            case Component c:
                if (!RefuseRequired(c))
                    DestroyComponent(c);
                break;
            default:
                obj.MarkDestroyed();
                try
                {
                    obj.OnLooseObjectDestroyed();
                }
                catch (Exception ex)
                {
                    Debug.LogException(ex, obj);
                }
                break;
        }
    }

    /// <summary>
    /// A component that another component of its object requires (its only one of the required kind) stays: a
    /// scroll view without its panel, a particle system without its renderer could do nothing but fail every frame.
    /// Components on their way out (destroyed, or scheduled to be) require nothing.
    /// </summary>
    private static bool RefuseRequired(Component c)
    {
        GameObject? go = c.owner;
        if (go is null || go.IsDestroyed || go.destroyScheduled)
            return false;
        foreach (Component other in go.components)
        {
            if (ReferenceEquals(other, c) || other.IsDestroyingOrDestroyed || (other.state & ComponentState.DestroyScheduled) != 0)
                continue;
            foreach (Type required in BehaviourTypeInfo.Get(other.GetType()).RequiredComponents)
            {
                if (!required.IsInstanceOfType(c) || HasAnother(go, c, required))
                    continue;
                Debug.LogError("The " + c.GetType().Name + " of '" + go.name + "' can't be destroyed while its " + other.GetType().Name
                    + " requires it; destroy that first, or the game object.", c);
                return true;
            }
        }
        return false;
    }

    private static bool HasAnother(GameObject go, Component c, Type required)
    {
        foreach (Component other in go.components)
        {
            if (!ReferenceEquals(other, c) && !other.IsDestroyingOrDestroyed && required.IsInstanceOfType(other))
                return true;
        }
        return false;
    }

    private static void ReportTransformDestroy(Transform t)
        => Debug.LogError("A transform can't be destroyed on its own; destroy its game object instead (" + t.name + ").", t);

    private static void DestroyComponent(Component c)
    {
        if (c.IsDestroyingOrDestroyed)
            return;
        c.state |= ComponentState.Destroying;
        if (c is Behaviour b && b.enabledActive)
            Disable(b);
        EndAndNotifyDestroy(c);
        c.owner?.components.Remove(c);
        c.MarkDestroyed();
    }

    /// <summary>
    /// Destroys a game object with its hierarchy: first the whole hierarchy is deactivated (OnDisable, routines
    /// ended), then every awoken component gets OnDestroy, parents before children, and last everything is unlinked
    /// and marked destroyed. Until then the objects stay usable, so destroy callbacks may still look around.
    /// </summary>
    private static void DestroyGameObject(GameObject go)
    {
        if (go.destroying)
            return;
        List<GameObject> subtree = subtreeScratch.Count == 0 ? subtreeScratch : new List<GameObject>();
        CollectSubtree(go, subtree);
        try
        {
            foreach (GameObject g in subtree)
                g.destroying = true;
            if (go.activeInHierarchyFlag)
                Deactivate(go);
            foreach (GameObject g in subtree)
            {
                List<Component> components = g.components;
                for (int i = 0; i < components.Count; i++)
                {
                    Component c = components[i];
                    if (c.IsDestroyingOrDestroyed)
                        continue;
                    c.state |= ComponentState.Destroying;
                    EndAndNotifyDestroy(c);
                }
            }
            go.transform.DetachForDestroy();
            MarkDestroyed(go);
        }
        finally
        {
            subtree.Clear();
        }
    }

    /// <summary>Ends what a dying component has running and, if it ever woke, tells it that it is destroyed.</summary>
    private static void EndAndNotifyDestroy(Component c)
    {
        if (c is OstraBehaviour ob)
        {
            RoutineScheduler.StopAll(ob);
            InvokeScheduler.Cancel(ob, null);
        }
        if ((c.state & ComponentState.Awoken) != 0)
            Call(c, static x => x.OnEngineDestroy());
    }

    /// <summary>Runs one callback into component code; its exception is logged with the component as context.</summary>
    private static void Call<T>(T component, Action<T> callback) where T : Component
    {
        try
        {
            callback(component);
        }
        catch (Exception ex)
        {
            Debug.LogException(ex, component);
        }
    }

    private static void CollectSubtree(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        List<Transform> children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
            CollectSubtree(children[i].gameObject, into);
    }

    private static void MarkDestroyed(GameObject go)
    {
        List<Transform> children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
            MarkDestroyed(children[i].gameObject);
        foreach (Component c in go.components)
        {
            c.state |= ComponentState.Destroying;
            c.MarkDestroyed();
        }
        go.MarkDestroyed();
        go.sceneData = null;
    }

    // ---- reset ------------------------------------------------------------------------------------------------

    internal static void Reset()
    {
        startQueue.Clear();
        startBatch.Clear();
        destroyQueue.Clear();
        destroyBatch.Clear();
        delayedDestroys.Clear();
        FixedUpdates.Clear();
        Updates.Clear();
        LateUpdates.Clear();
    }
}
