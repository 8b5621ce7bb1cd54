using System.Collections.Generic;
using NimboEngine;

namespace TesselExt;

public partial class TesselAnchor
{
    private static List<TweenPosition>? TweenPositions;

    /// <summary>
    /// Of each position tween on a tagged child, the end towards the screen edge keeps its place on screen while
    /// the rest moves with the margin.
    /// </summary>
    partial void CorrectChildTweens(int dx, bool hx, int dy, bool hy)
    {
        TweenPositions ??= new List<TweenPosition>(16);
        Transform t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            Transform child = t.GetChild(i);
            if (!child.gameObject.CompareTag(Tag))
                continue;
            TweenPositions.Clear();
            child.gameObject.GetComponents(TweenPositions);
            foreach (TweenPosition tp in TweenPositions)
            {
                Vector3 from = tp.from, to = tp.to;
                if (from.x != to.x)
                {
                    if ((from.x < to.x) == hx)
                        from.x += dx;
                    else
                        to.x += dx;
                }
                if (from.y != to.y)
                {
                    if ((from.y < to.y) == hy)
                        from.y += dy;
                    else
                        to.y += dy;
                }
                tp.from = from;
                tp.to = to;
            }
        }
        TweenPositions.Clear();
    }
}
