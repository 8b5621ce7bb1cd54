using System;

namespace NimboEngine;

/// <summary>
/// Switches between an animated hierarchy whose bones are plain scene transforms and one whose bones the
/// animation system keeps to itself. This engine never hides bones, so both directions leave the hierarchy as it is.
/// </summary>
public static class AnimatorUtility
{
    public static void OptimizeTransformHierarchy(GameObject go, string[]? exposedTransforms)
    {
        ArgumentNullException.ThrowIfNull(go);
    }

    public static void DeoptimizeTransformHierarchy(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
    }
}
