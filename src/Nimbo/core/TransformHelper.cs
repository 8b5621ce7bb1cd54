using System.Collections.Generic;
using NimboEngine;

namespace NimboExt;

public static class TransformHelper
{
    /// <summary>
    /// Names from the highest ancestor below <paramref name="root"/> down to <paramref name="transform"/>, joined
    /// with "/". Without a root, or with one that is no ancestor, the path reaches the top of the hierarchy.
    /// </summary>
    public static string GetHierarchyPath(Transform transform, Transform? root)
    {
        var names = new List<string>(16) { transform.name };
        // A transform taken as its own root is its own whole path.
        Transform? parent = transform == root ? null : transform.parent;
        while (parent != null && parent != root)
        {
            names.Insert(0, parent.name);
            parent = parent.parent;
        }
        return string.Join("/", names);
    }
}
