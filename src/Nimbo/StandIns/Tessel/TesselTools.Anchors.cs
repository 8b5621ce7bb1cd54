using System.Collections.Generic;
using NimboEngine;

public static partial class TesselTools
{
    private static readonly List<UIRect> AnchorRects = new();

    /// <summary>Re-runs the anchoring of every rectangle on the object and its active descendants.</summary>
    public static void UpdateAnchors(GameObject root)
    {
        AnchorRects.Clear();
        root.GetComponentsInChildren(false, AnchorRects);
        foreach (UIRect r in AnchorRects)
            r.UpdateAnchors();
        AnchorRects.Clear();
    }

    /// <summary>The rectangle's world corners in the space of refer (the UI root above it when none).</summary>
    public static Vector3[] GetReferCorners(UIRect rect, Transform? refer)
    {
        if (!refer)
        {
            UIRoot? root = FindInParents<UIRoot>(rect.gameObject);
            refer = root ? root!.transform : null;
        }
        Vector3[] world = rect.worldCorners;
        var result = new Vector3[world.Length];
        for (int i = 0; i < world.Length; i++)
            result[i] = refer ? refer!.InverseTransformPoint(world[i]) : world[i];
        return result;
    }
}
