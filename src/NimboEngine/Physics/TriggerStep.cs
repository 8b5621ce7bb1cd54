using System;
using System.Collections.Generic;

namespace NimboEngine;

/// <summary>
/// Trigger reports of the fixed step. A pair counts when one of its colliders is a trigger, one of them moves with
/// a rigid body or is a character controller, their layers meet in the collision matrix and they overlap. A pair
/// new in this step gets OnTriggerEnter, one that goes on OnTriggerStay, one that ended (the colliders parted, or
/// one was disabled or deactivated) OnTriggerExit. Each side's object hears it with the other collider, and so does
/// the object of a side's rigid body when that is another object. A contact of a collider that is destroyed ends
/// when it is destroyed: the exit comes then, outside the step, while the collider can still be read.
/// </summary>
internal static class TriggerStep
{
    private static HashSet<(Collider, Collider)> current = new();
    private static HashSet<(Collider, Collider)> previous = new();
    private static readonly List<(Collider, Collider)> ordered = new();
    private static readonly List<(Collider, Collider)> orderedPrevious = new();

    // Contacts ended by switching a collider off between two steps; their exits come first in the next step.
    private static readonly List<(Collider, Collider)> parted = new();
    private static readonly List<(Collider, Collider)> partedNow = new();

    internal static void Part(Collider c)
    {
        for (int i = ordered.Count - 1; i >= 0; i--)
        {
            var pair = ordered[i];
            if (!ReferenceEquals(pair.Item1, c) && !ReferenceEquals(pair.Item2, c))
                continue;
            ordered.RemoveAt(i);
            current.Remove(pair);
            parted.Add(pair);
        }
    }

    /// <summary>
    /// The collider is being destroyed (it and its object can still be read): its contacts end now, with their
    /// exits, as once it is marked destroyed no side could be told which collider left.
    /// </summary>
    internal static void Depart(Collider c)
    {
        List<(Collider, Collider)>? ended = null;
        Take(ordered);
        Take(parted);
        if (ended is null)
            return;
        foreach (var pair in ended)
        {
            ordered.Remove(pair);
            current.Remove(pair);
            parted.Remove(pair);
        }
        // A handler may destroy more colliders; each of those takes its own contacts out first.
        foreach (var pair in ended)
            Report(LifecycleEvents.OnTriggerExit, pair);

        void Take(List<(Collider, Collider)> pairs)
        {
            foreach (var pair in pairs)
            {
                if (ReferenceEquals(pair.Item1, c) || ReferenceEquals(pair.Item2, c))
                    (ended ??= new List<(Collider, Collider)>()).Add(pair);
            }
        }
    }

    internal static void Reset()
    {
        parted.Clear();
        current.Clear();
        previous.Clear();
        ordered.Clear();
        orderedPrevious.Clear();
    }

    internal static void Run()
    {
        (previous, current) = (current, previous);
        current.Clear();
        orderedPrevious.Clear();
        orderedPrevious.AddRange(ordered);
        ordered.Clear();
        // Every pair has a moving side, so only the colliders of bodies and the controllers look for partners.
        foreach (Rigidbody body in PhysicsWorld.Bodies)
        {
            if (body.IsDestroyed || body.owner is null || !body.owner.activeInHierarchyFlag)
                continue;
            bodyColliders.Clear();
            body.owner.GetComponentsInChildren(false, bodyColliders);
            for (int i = 0; i < bodyColliders.Count; i++)
            {
                Collider c = bodyColliders[i];
                if (c.IsQueryable && ReferenceEquals(c.attachedRigidbody, body))
                    Collect(c, body);
            }
        }
        foreach (CharacterController cc in PhysicsWorld.Controllers)
        {
            if (cc.IsQueryable && cc.attachedRigidbody is null)
                Collect(cc, null);
        }
        if (parted.Count > 0)
        {
            // A handler may switch off more colliders: those wait for the next step.
            partedNow.Clear();
            partedNow.AddRange(parted);
            parted.Clear();
            foreach (var pair in partedNow)
                Report(LifecycleEvents.OnTriggerExit, pair);
            partedNow.Clear();
        }
        foreach (var pair in orderedPrevious)
        {
            if (!current.Contains(pair))
                Report(LifecycleEvents.OnTriggerExit, pair);
        }
        foreach (var pair in ordered)
            Report(previous.Contains(pair) ? LifecycleEvents.OnTriggerStay : LifecycleEvents.OnTriggerEnter, pair);
    }

    private static readonly List<Collider> bodyColliders = new();

    private static void Collect(Collider c, Rigidbody? body)
    {
        Bounds box = c.worldBounds;
        var visitor = new PhysicsWorld.OverlapCollector(c, box.min, box.max);
        PhysicsWorld.Tree.BoxQuery(box.min, box.max, ref visitor);
        for (int k = 0; k < PhysicsWorld.OverlapCollector.Count; k++)
        {
            Collider o = PhysicsWorld.OverlapCollector.Found[k];
            if (!(c.isTrigger || o.isTrigger))
                continue;
            if (body is not null && ReferenceEquals(body, o.attachedRigidbody))
                continue;
            if (Physics.GetIgnoreLayerCollision(c.owner!.layer, o.owner!.layer))
                continue;
            var key = c.GetInstanceID() < o.GetInstanceID() ? (c, o) : (o, c);
            if (current.Contains(key) || !c.Overlaps(o))
                continue;
            current.Add(key);
            ordered.Add(key);
        }
    }

    private static void Report(LifecycleEvents phase, (Collider A, Collider B) pair)
    {
        Deliver(phase, pair.A, pair.B);
        Deliver(phase, pair.B, pair.A);
    }

    private static void Deliver(LifecycleEvents phase, Collider receiver, Collider other)
    {
        if (receiver.IsDestroyed || other.IsDestroyed || receiver.owner is null)
            return;
        DeliverTo(receiver.owner, phase, other);
        Rigidbody? body = receiver.attachedRigidbody;
        if (body is not null && !ReferenceEquals(body.owner, receiver.owner))
            DeliverTo(body.owner!, phase, other);
    }

    private static void DeliverTo(GameObject go, LifecycleEvents phase, Collider other)
    {
        if (go.IsDestroyed || !go.activeInHierarchyFlag)
            return;
        List<Component> components = go.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is OstraBehaviour b && !b.IsDestroyingOrDestroyed)
            {
                try
                {
                    b.DispatchTrigger(phase, other);
                }
                catch (Exception ex)
                {
                    Debug.LogException(ex, b);
                }
            }
        }
    }
}
