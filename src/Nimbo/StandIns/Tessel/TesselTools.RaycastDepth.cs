using System.Collections.Generic;
using NimboEngine;

public static partial class TesselTools
{
    private static readonly List<UIWidget> RaycastWidgets = new();

    /// <summary>
    /// The raycast depth of an object: its own widget's, else the smallest of the enabled widgets below it.
    /// 0 when there is no widget at all; the largest value when there are widgets but none is enabled.
    /// </summary>
    public static long CalculateRaycastDepth(GameObject go)
    {
        UIWidget? own = go.GetComponent<UIWidget>();
        if (own)
            return own!.raycastDepth;
        RaycastWidgets.Clear();
        go.GetComponentsInChildren(false, RaycastWidgets);
        if (RaycastWidgets.Count == 0)
            return 0;
        long depth = long.MaxValue;
        foreach (UIWidget w in RaycastWidgets)
        {
            if (w.enabled && w.raycastDepth < depth)
                depth = w.raycastDepth;
        }
        RaycastWidgets.Clear();
        return depth;
    }
}
