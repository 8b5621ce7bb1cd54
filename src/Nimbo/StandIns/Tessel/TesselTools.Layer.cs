using System.Collections.Generic;
using NimboEngine;

public static partial class TesselTools
{
    /// <summary>
    /// Puts every descendant of <paramref name="t"/> (not t itself) on the layer, depth first in child order. The
    /// walk keeps its own stack, so a very deep hierarchy cannot exhaust the thread's.
    /// </summary>
    public static void SetChildLayer(Transform t, int layer)
    {
        var pending = new Stack<Transform>();
        for (int i = t.childCount - 1; i >= 0; i--)
            pending.Push(t.GetChild(i));
        while (pending.Count > 0)
        {
            Transform child = pending.Pop();
            child.gameObject.layer = layer;
            for (int i = child.childCount - 1; i >= 0; i--)
                pending.Push(child.GetChild(i));
        }
    }
}
