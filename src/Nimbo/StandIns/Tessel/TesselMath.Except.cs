using System;
using System.Collections.Generic;
using NimboEngine;

// Forms of the widget-bounds computation that leave named children out, for layouts whose size must not count
// some of their own parts (a table's optional footer, a list's scroll indicator).
public static partial class TesselMath
{
    /// <summary>The widget bounds of <paramref name="trans"/> in its own space, active objects only, leaving out the
    /// children named in <paramref name="except"/> with everything below them.</summary>
    public static Bounds CalculateRelativeWidgetBounds(Transform trans, IList<string>? except) =>
        CalculateRelativeWidgetBounds(trans, trans, false, true, except);

    public static Bounds CalculateRelativeWidgetBounds(Transform trans, bool considerInactive, IList<string>? except) =>
        CalculateRelativeWidgetBounds(trans, trans, considerInactive, true, except);

    /// <summary>
    /// The bounds of the widgets of <paramref name="content"/> (and, with <paramref name="considerChildren"/>, of its
    /// descendants) in <paramref name="relativeTo"/>'s space; empty at the origin when there are none. A descendant
    /// whose name is in <paramref name="except"/> is left out with its whole subtree, at any depth; the content
    /// itself is never compared.
    /// </summary>
    public static Bounds CalculateRelativeWidgetBounds(
        Transform relativeTo, Transform content, bool considerInactive, bool considerChildren, IList<string>? except)
    {
        if (except is null && considerChildren)
            return CalculateRelativeWidgetBounds(relativeTo, content, considerInactive);
        if (!content || !relativeTo)
            return new Bounds(Vector3.zero, Vector3.zero);
        if (!considerInactive && !content.gameObject.activeInHierarchy)
            return new Bounds(Vector3.zero, Vector3.zero);
        var box = new BoundsWalk(relativeTo.worldToLocalMatrix, considerInactive, except);
        box.Visit(content, considerChildren);
        return box.Result;
    }

    /// <summary>Widens a box by the corners of the widgets met on a walk down the hierarchy.</summary>
    private struct BoundsWalk
    {
        private readonly Matrix4x4 toLocal;
        private readonly bool considerInactive;
        private readonly IList<string>? except;
        private bool any;
        private Vector3 min;
        private Vector3 max;

        public BoundsWalk(Matrix4x4 toLocal, bool considerInactive, IList<string>? except)
        {
            this.toLocal = toLocal;
            this.considerInactive = considerInactive;
            this.except = except;
            any = false;
            min = max = Vector3.zero;
        }

        public readonly Bounds Result
        {
            get
            {
                if (!any)
                    return new Bounds(Vector3.zero, Vector3.zero);
                var b = new Bounds(min, Vector3.zero);
                b.Encapsulate(max);
                return b;
            }
        }

        public void Visit(Transform node, bool intoChildren)
        {
            foreach (UIWidget widget in node.GetComponents<UIWidget>())
            {
                // The same widgets count as in the toolkit's own walk, so an empty list changes nothing.
                if (!considerInactive && !widget.enabled)
                    continue;
                foreach (Vector3 corner in widget.worldCorners)
                    Widen(toLocal.MultiplyPoint3x4(corner));
            }
            if (!intoChildren)
                return;
            int count = node.childCount;
            for (int i = 0; i < count; i++)
            {
                Transform child = node.GetChild(i);
                if (!considerInactive && !child.gameObject.activeSelf)
                    continue;
                if (except is not null && Excluded(child.name))
                    continue;
                Visit(child, true);
            }
        }

        private readonly bool Excluded(string name)
        {
            for (int i = 0; i < except!.Count; i++)
            {
                if (string.Equals(except[i], name, StringComparison.Ordinal))
                    return true;
            }
            return false;
        }

        private void Widen(Vector3 v)
        {
            if (!any)
            {
                min = max = v;
                any = true;
                return;
            }
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
    }
}
