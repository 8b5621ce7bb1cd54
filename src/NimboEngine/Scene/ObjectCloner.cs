using System;
using System.Collections.Generic;
using NimboEngine.SceneManagement;

namespace NimboEngine;

/// <summary>
/// Instantiation. A game object is copied with its whole hierarchy: the same names (the copied root gets
/// "(Clone)" appended), tags, layers, active flags, placements and components, each component carrying the saved
/// fields of its original (<see cref="ComponentCopier"/>), with references into the copied hierarchy pointing to
/// the copies. Nothing of the copy runs until it is complete: only then do its components wake, in hierarchy
/// order, if the copy is active.
/// </summary>
internal static class ObjectCloner
{
    internal const string CloneSuffix = "(Clone)";

    internal static Object Instantiate(Object original, Transform? parent, bool worldSpace, (Vector3 Position, Quaternion Rotation)? placement)
    {
        if (!Object.IsAlive(original))
            throw new ArgumentException("The object to instantiate is null or has been destroyed.", nameof(original));
        if (parent is not null)
            parent.ThrowIfDestroyed();
        switch (original)
        {
            case GameObject go:
                return CloneHierarchy(go, parent, worldSpace, placement, new CloneContext());
            case Component c:
            {
                var context = new CloneContext();
                CloneHierarchy(c.gameObject, parent, worldSpace, placement, context);
                return context.Remap(c);
            }
            default:
            {
                Object copy = original.CloneLooseObject();
                copy.name = original.name + CloneSuffix;
                return copy;
            }
        }
    }

    private static GameObject CloneHierarchy(GameObject source, Transform? parent, bool worldSpace,
        (Vector3 Position, Quaternion Rotation)? placement, CloneContext context)
    {
        var pairs = new List<(Component Source, Component Copy)>();
        GameObject copy = CopyTree(source, context, pairs);
        foreach (var (from, to) in pairs)
            to.CopyStateFrom(from, context);
        copy.name = source.name + CloneSuffix;

        Transform t = copy.transform;
        Transform s = source.transform;
        if (parent is not null)
        {
            t.LinkUnder(parent);
            SceneRegistry.AssignScene(copy, parent.owner!.sceneData);
            if (placement is { } p)
            {
                t.position = p.Position;
                t.rotation = p.Rotation;
            }
            else if (worldSpace)
            {
                t.position = s.position;
                t.rotation = s.rotation;
                Vector3 world = s.lossyScale, parentScale = parent.lossyScale;
                t.localScale = new Vector3(Divide(world.x, parentScale.x), Divide(world.y, parentScale.y), Divide(world.z, parentScale.z));
            }
        }
        else
        {
            SceneRegistry.AddRoot(copy, SceneRegistry.Active);
            if (placement is { } p)
            {
                t.localPosition = p.Position;
                t.localRotation = p.Rotation;
            }
            else
            {
                // A copy at the top of the scene stands where its original stands in the world.
                t.localPosition = s.position;
                t.localRotation = s.rotation;
                t.localScale = s.lossyScale;
            }
        }

        bool parentActive = parent is null || parent.owner!.activeInHierarchyFlag;
        if (copy.activeSelfFlag && parentActive)
            Lifecycle.Activate(copy);
        return copy;
    }

    private static float Divide(float world, float parentScale) => MathF.Abs(parentScale) < 1e-12f ? world : world / parentScale;

    private static GameObject CopyTree(GameObject source, CloneContext context, List<(Component, Component)> pairs)
    {
        var copy = new GameObject(source.name, source.transform is RectTransform);
        copy.CopyIdentityFrom(source);
        context.Add(source, copy);
        List<Component> from = source.components;
        for (int i = 0; i < from.Count; i++)
        {
            Component original = from[i];
            if (original.IsDestroyed)
                continue;
            Component c = i == 0 ? copy.transform : Component.Create(original.GetType(), copy);
            if (i != 0)
                copy.components.Add(c);
            c.hideFlags = original.hideFlags;
            context.Add(original, c);
            pairs.Add((original, c));
        }
        foreach (Transform child in source.transform.children)
        {
            GameObject childCopy = CopyTree(child.owner!, context, pairs);
            childCopy.transform.LinkUnder(copy.transform);
        }
        return copy;
    }
}
