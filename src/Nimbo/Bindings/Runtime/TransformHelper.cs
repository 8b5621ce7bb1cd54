using System.Collections.Generic;
using NimboEngine;

namespace NimboExt;

public static class TransformHelper
{
    /// <summary>
    /// Names from the highest ancestor below <paramref name="root"/> down to <paramref name="transform"/>, joined
    /// with "/". The walk stops only when it meets the root as a parent: without a root, with one that is no
    /// ancestor, or with the transform itself as the root, the path reaches the top of the hierarchy.
    /// </summary>
    public static string GetHierarchyPath(Transform transform, Transform? root)
    {
        var names = new List<string>(16) { transform.name };
        Transform? parent = transform.parent;
        while (parent != null && parent != root)
        {
            names.Insert(0, parent.name);
            parent = parent.parent;
        }
        return string.Join("/", names);
    }
}
