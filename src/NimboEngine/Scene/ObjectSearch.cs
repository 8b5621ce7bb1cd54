/*
 * Finds objects by type, by name or slash-separated path, and by tag. Each entry point fills the
 * shared scene list, then hands every root to a recursive walker that tests an object before its
 * children. Walkers that collect return true to mean "stop now", while those that look for one
 * object return it or null. Inactive objects are skipped along with everything below them, unless
 * a type search asks for them. Type searches can also go on to objects held outside the scene
 * hierarchy.
 */
using System;
using System.Collections.Generic;
using NimboEngine.SceneManagement;

namespace NimboEngine;

/// <summary>Searches over the live scenes (loaded scenes first, then the surviving objects), depth first in
/// sibling order.</summary>
internal static class ObjectSearch
{
    /// <summary>
    /// Shared by the three entry points, so one search has to end before another begins: refilling
    /// the list during a foreach over it would make the enumerator throw. Emptying it afterwards
    /// keeps it from holding on to scenes.
    /// </summary>
    private static readonly List<SceneData> sceneScratch = new();

    /// <summary>
    /// Appends to the list without clearing it, so earlier contents stay in front of the results.
    /// </summary>
    internal static void Collect(Type type, bool includeInactive, List<Object> into, bool firstOnly)
    {
        bool gameObjects = type.IsAssignableFrom(typeof(GameObject));
        // A base type shared with GameObject, such as Object, sets both flags and yields objects
        // and components alike. Interfaces count because a component class may implement one; a
        // type that sets neither flag skips the scene walk.
        bool components = typeof(Component).IsAssignableFrom(type) || type.IsAssignableFrom(typeof(Component)) || type.IsInterface;
        if (gameObjects || components)
        {
            sceneScratch.Clear();
            SceneRegistry.CollectLiveScenes(sceneScratch);
            foreach (SceneData scene in sceneScratch)
            {
                foreach (GameObject root in scene.Roots)
                {
                    if (Walk(root, type, includeInactive, gameObjects, components, into, firstOnly))
                    {
                        // Clearing inside the foreach works only because the return follows at
                        // once, before the enumerator moves again.
                        sceneScratch.Clear();
                        return;
                    }
                }
            }
            sceneScratch.Clear();
        }
        // With firstOnly set, this is reached only when the scenes held no match.
        if (!typeof(Component).IsAssignableFrom(type) && type != typeof(GameObject))
            Object.CollectLooseObjects(type, into, firstOnly);
    }

    /// <summary>
    /// "Lamp" matches at any depth, "/Lamp" only a root, "Room/Lamp" a Lamp directly under a Room
    /// at any depth, and "/Room/Lamp" the same with Room as a root.
    /// </summary>
    internal static GameObject? FindByPath(string path)
    {
        bool rooted = path.StartsWith('/');
        string trimmed = rooted ? path.Substring(1) : path;
        int slash = trimmed.IndexOf('/');
        sceneScratch.Clear();
        SceneRegistry.CollectLiveScenes(sceneScratch);
        try
        {
            foreach (SceneData scene in sceneScratch)
            {
                foreach (GameObject root in scene.Roots)
                {
                    GameObject? found = slash < 0 && !rooted
                        ? FindByName(root, trimmed)
                        : FindFrom(root, trimmed, rooted);
                    if (found is not null)
                        return found;
                }
            }
            return null;
        }
        finally
        {
            sceneScratch.Clear();
        }
    }

    internal static void CollectWithTag(string tag, List<GameObject> into, bool firstOnly)
    {
        sceneScratch.Clear();
        SceneRegistry.CollectLiveScenes(sceneScratch);
        try
        {
            foreach (SceneData scene in sceneScratch)
            {
                foreach (GameObject root in scene.Roots)
                {
                    if (WalkTag(root, tag, into, firstOnly))
                        return;
                }
            }
        }
        finally
        {
            sceneScratch.Clear();
        }
    }

    /// <summary>
    /// True only when firstOnly is set and a match was added; a full collection returns false
    /// however much it found.
    /// </summary>
    private static bool Walk(GameObject go, Type type, bool includeInactive, bool gameObjects, bool components, List<Object> into, bool firstOnly)
    {
        if (!includeInactive && !go.activeInHierarchyFlag)
            return false;
        if (gameObjects && type.IsInstanceOfType(go))
        {
            into.Add(go);
            if (firstOnly)
                return true;
        }
        if (components)
        {
            foreach (Component c in go.components)
            {
                if (!c.IsDestroyed && type.IsInstanceOfType(c))
                {
                    into.Add(c);
                    if (firstOnly)
                        return true;
                }
            }
        }
        foreach (Transform child in go.transform.children)
        {
            if (Walk(child.owner!, type, includeInactive, gameObjects, components, into, firstOnly))
                return true;
        }
        return false;
    }

    private static GameObject? FindByName(GameObject go, string name)
    {
        if (!go.activeInHierarchyFlag)
            return null;
        if (go.name == name)
            return go;
        foreach (Transform child in go.transform.children)
        {
            GameObject? found = FindByName(child.owner!, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>A path match that starts at <paramref name="go"/> (rooted) or anywhere below it.</summary>
    private static GameObject? FindFrom(GameObject go, string path, bool rooted)
    {
        if (!go.activeInHierarchyFlag)
            return null;
        GameObject? found = MatchPath(go, path, 0);
        // A rooted path may begin only at the root passed in, so a failed match ends here instead
        // of descending.
        if (found is not null || rooted)
            return found;
        foreach (Transform child in go.transform.children)
        {
            found = FindFrom(child.owner!, path, false);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>
    /// Matches the segment beginning at start against this object, then the rest against its
    /// children. For "A/B/C" with start 2, the segment is "B" and the children get start 4. If one
    /// of several same-named siblings leads nowhere, the next is tried.
    /// </summary>
    private static GameObject? MatchPath(GameObject go, string path, int start)
    {
        int slash = path.IndexOf('/', start);
        int end = slash < 0 ? path.Length : slash;
        // Comparing a span avoids allocating a substring per visited object; the comparison is
        // ordinal, so case matters.
        if (!go.activeInHierarchyFlag || !path.AsSpan(start, end - start).SequenceEqual(go.name))
            return null;
        if (slash < 0)
            return go;
        foreach (Transform child in go.transform.children)
        {
            GameObject? found = MatchPath(child.owner!, path, slash + 1);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static bool WalkTag(GameObject go, string tag, List<GameObject> into, bool firstOnly)
    {
        if (!go.activeInHierarchyFlag)
            return false;
        if (string.Equals(go.TagValue, tag, StringComparison.Ordinal))
        {
            into.Add(go);
            if (firstOnly)
                return true;
        }
        foreach (Transform child in go.transform.children)
        {
            if (WalkTag(child.owner!, tag, into, firstOnly))
                return true;
        }
        return false;
    }
}
