using System;
using System.Collections.Generic;

namespace NimboEngine;

/// <summary>
/// Every collider and rigid body of the run, the bounding-volume tree over the colliders and the fixed step:
/// dynamic bodies move, then trigger overlaps are compared with the last step's and reported.
/// </summary>
internal static class PhysicsWorld
{
    private static readonly List<Collider> colliders = new();
    private static readonly List<Rigidbody> bodies = new();
    private static readonly AabbTree tree = new();
    private static readonly List<Transform> moved = new();
    private static int scannedFrame = -1;
    private static bool dirty;
    private static int insertsSinceBuild;

    internal static AabbTree Tree => tree;

    internal static List<Collider> Colliders => colliders;

    internal static List<Rigidbody> Bodies => bodies;

    /// <summary>Live character controllers (destroyed ones are dropped as the list is read).</summary>
    internal static List<CharacterController> Controllers
    {
        get
        {
            controllers.RemoveAll(static c => c.IsDestroyed);
            return controllers;
        }
    }

    private static readonly List<CharacterController> controllers = new();

    internal static void RegisterController(CharacterController c) => controllers.Add(c);

    internal static void Register(Collider c)
    {
        colliders.Add(c);
        if (c.owner is { } go)
            QueueMoved(go.transform);
        else
            dirty = true;
    }

    internal static void RegisterBody(Rigidbody body)
    {
        bodies.Add(body);
    }

    /// <summary>Notes that a collider's own values changed.</summary>
    internal static void MarkDirty(Collider c)
    {
        if (c.owner is { } go)
            QueueMoved(go.transform);
        else
            dirty = true;
    }

    /// <summary>Notes a transform whose colliders may have moved (called by the transform itself).</summary>
    internal static void QueueMoved(Transform t)
    {
        t.hasColliders = true;
        if (t.physicsQueued)
            return;
        t.physicsQueued = true;
        moved.Add(t);
    }


    /// <summary>Brings one collider's world shape up to date (for reads outside a query).</summary>
    internal static void Refresh(Collider c)
    {
        Transform t = c.owner!.transform;
        if (c.shapeDirty || c.syncedVersion != t.worldVersion)
            Sync();
    }

    /// <summary>
    /// Refreshes the world shapes and tree leaves of what moved or changed since the last call. Once a frame the
    /// whole list is walked instead, which also drops destroyed colliders (queries skip them until then).
    /// </summary>
    internal static void Sync()
    {
        if (dirty || scannedFrame != Time.frameCount)
        {
            FullScan();
            return;
        }
        if (moved.Count == 0)
            return;
        for (int i = 0; i < moved.Count; i++)
        {
            Transform t = moved[i];
            t.physicsQueued = false;
            if (t.IsDestroyed || t.owner is null || t.owner.IsDestroyed)
                continue;
            List<Component> components = t.owner.components;
            for (int k = 0; k < components.Count; k++)
            {
                if (components[k] is Collider c && !c.IsDestroyed)
                    RefreshOne(c, t);
            }
        }
        moved.Clear();
        RebuildIfWorn();
    }

    private static void FullScan()
    {
        dirty = false;
        scannedFrame = Time.frameCount;
        foreach (Transform t in moved)
            t.physicsQueued = false;
        moved.Clear();
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            Collider c = colliders[i];
            if (c.IsDestroyed || c.owner is null || c.owner.IsDestroyed)
            {
                if (c.leaf >= 0)
                    tree.Remove(c.leaf);
                c.leaf = -1;
                colliders[i] = colliders[^1];
                colliders.RemoveAt(colliders.Count - 1);
                continue;
            }
            RefreshOne(c, c.owner.transform);
        }
        RebuildIfWorn();
    }

    private static void RefreshOne(Collider c, Transform t)
    {
        if (!c.shapeDirty && c.syncedVersion == t.worldVersion && c.leaf >= 0)
            return;
        t.hasColliders = true;
        c.RefreshWorld();
        c.syncedVersion = t.worldVersion;
        c.shapeDirty = false;
        if (c.leaf < 0)
        {
            c.leaf = tree.Insert(c, c.worldBounds);
            insertsSinceBuild++;
        }
        else if (tree.Update(c.leaf, c.worldBounds))
            insertsSinceBuild++;
    }

    private static void RebuildIfWorn()
    {
        if (insertsSinceBuild > 32 && insertsSinceBuild * 4 > colliders.Count)
        {
            tree.Rebuild();
            insertsSinceBuild = 0;
        }
    }

    /// <summary>Forgets every collider and body and puts the settings back (a world reset).</summary>
    internal static void Reset()
    {
        foreach (Collider c in colliders)
            c.leaf = -1;
        colliders.Clear();
        bodies.Clear();
        controllers.Clear();
        tree.Clear();
        foreach (Transform t in moved)
            t.physicsQueued = false;
        moved.Clear();
        dirty = true;
        insertsSinceBuild = 0;
        TriggerStep.Reset();
        Physics.ResetSettings();
        Physics2D.ResetSettings();
        AI.NavMesh.Reset();
        PhysicsDebugDraw.LastPath.Clear();
    }

    internal static void Step(float dt)
    {
        for (int i = bodies.Count - 1; i >= 0; i--)
        {
            Rigidbody b = bodies[i];
            if (b.IsDestroyed)
            {
                bodies[i] = bodies[^1];
                bodies.RemoveAt(bodies.Count - 1);
            }
        }
        foreach (Rigidbody b in bodies)
        {
            if (b.isKinematic || b.owner is null || !b.owner.activeInHierarchyFlag)
                continue;
            b.Integrate(dt, Physics.gravity);
            Depenetrate(b);
        }
        Sync();
        TriggerStep.Run();
    }

    private static readonly List<Collider> own = new();

    /// <summary>Pushes a dynamic body's round colliders out of the solid colliders they overlap, keeping its
    /// frozen axes still.</summary>
    private static void Depenetrate(Rigidbody body)
    {
        Sync();
        own.Clear();
        body.owner!.GetComponentsInChildren(false, own);
        for (int k = 0; k < own.Count; k++)
        {
            Collider mine = own[k];
            if (!mine.IsQueryable || mine.isTrigger || mine.attachedRigidbody != body || !mine.TryGetCapsule(out Vector3 a, out Vector3 b, out float r))
                continue;
            Bounds box = mine.worldBounds;
            var visitor = new OverlapCollector(mine, box.min, box.max);
            tree.BoxQuery(box.min, box.max, ref visitor);
            Vector3 push = Vector3.zero;
            for (int i = 0; i < OverlapCollector.Count; i++)
            {
                Collider other = OverlapCollector.Found[i];
                if (other.isTrigger || other.attachedRigidbody == body || Physics.GetIgnoreLayerCollision(mine.owner!.layer, other.owner!.layer))
                    continue;
                float d = other.SegmentDistance(-1, a + push, b + push, out Vector3 onSeg, out Vector3 onShape);
                if (d >= r || d < 1e-6f)
                    continue;
                Vector3 n = (onSeg - onShape) / d;
                // Two dynamic bodies share the way out, so neither is thrown past the other.
                float share = other.attachedRigidbody is { isKinematic: false } ? 0.5f : 1f;
                push += body.Freeze(n * ((r - d) * share));
            }
            if (push.sqrMagnitude > 0f)
            {
                body.transform.position += push;
                Sync();
            }
        }
    }

    /// <summary>Collects the live colliders whose tree box overlaps a box (except one), into a shared buffer.</summary>
    internal struct OverlapCollector : ITreeVisitor
    {
        internal static Collider[] Found = new Collider[16];
        internal static int Count;
        private readonly Collider? except;

        internal OverlapCollector(Collider? except, Vector3 min, Vector3 max)
        {
            this.except = except;
            Count = 0;
        }

        public float Visit(Collider collider, float maxDistance)
        {
            if (ReferenceEquals(collider, except) || !collider.IsQueryable)
                return 0f;
            if (Count == Found.Length)
                Array.Resize(ref Found, Found.Length * 2);
            Found[Count++] = collider;
            return 0f;
        }
    }
}
