using System;
using System.Collections.Generic;
using NimboEngine;

/// <summary>Helpers for building and maintaining UI hierarchies.</summary>
public static partial class TesselTools
{
    /// <summary>The component of that type on the object or the nearest object above it.</summary>
    public static T? FindInParents<T>(GameObject? go) where T : Component
    {
        if (!go)
            return null;
        for (Transform? t = go!.transform; t; t = t!.parent)
        {
            T? comp = t!.GetComponent<T>();
            if (comp)
                return comp;
        }
        return null;
    }

    public static T? FindInParents<T>(Transform? trans) where T : Component => trans ? FindInParents<T>(trans!.gameObject) : null;

    public static Component? FindInParents(GameObject? go, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!go)
            return null;
        for (Transform? t = go!.transform; t; t = t!.parent)
        {
            Component? comp = t!.GetComponent(type);
            if (comp)
                return comp;
        }
        return null;
    }

    /// <summary>A new empty child with the parent's layer, at the parent's origin.</summary>
    public static GameObject AddChild(GameObject parent) => AddChild(parent, true);

    public static GameObject AddChild(GameObject parent, bool undo)
    {
        ArgumentNullException.ThrowIfNull(parent);
        _ = undo;
        var go = new GameObject("GameObject");
        Place(go, parent);
        return go;
    }

    /// <summary>A copy of the prefab as a child of parent, with the parent's layer.</summary>
    public static GameObject AddChild(GameObject parent, GameObject prefab)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(prefab);
        GameObject go = NimboEngine.Object.Instantiate(prefab);
        go.name = prefab.name;
        Place(go, parent);
        return go;
    }

    public static T AddChild<T>(GameObject parent) where T : Component
    {
        GameObject go = AddChild(parent);
        go.name = typeof(T).Name;
        return go.AddComponent<T>();
    }

    /// <summary>A new widget under go, one depth above the widgets already there.</summary>
    public static T AddWidget<T>(GameObject go) where T : UIWidget
    {
        int depth = CalculateNextDepth(go);
        T widget = AddChild<T>(go);
        widget.width = 100;
        widget.height = 100;
        widget.depth = depth;
        return widget;
    }

    public static T AddWidget<T>(GameObject go, int depth) where T : UIWidget
    {
        T widget = AddWidget<T>(go);
        widget.depth = depth;
        return widget;
    }

    /// <summary>One more than the largest widget depth below go (0 when there is none).</summary>
    public static int CalculateNextDepth(GameObject go)
    {
        int depth = -1;
        foreach (UIWidget w in go.GetComponentsInChildren<UIWidget>(true))
            depth = Math.Max(depth, w.depth);
        return depth + 1;
    }

    public static void SetActive(GameObject? go, bool state)
    {
        if (go)
            go!.SetActive(state);
    }

    /// <summary>Fits the object's box collider to its widget, or to the widgets below it when it has none.</summary>
    public static void UpdateWidgetCollider(GameObject? go) => UpdateWidgetCollider(go, false);

    public static void UpdateWidgetCollider(GameObject? go, bool considerInactive)
    {
        if (!go)
            return;
        BoxCollider? box = go!.GetComponent<BoxCollider>();
        if (box)
            UpdateWidgetCollider(box!, considerInactive);
    }

    public static void UpdateWidgetCollider(BoxCollider box, bool considerInactive)
    {
        ArgumentNullException.ThrowIfNull(box);
        GameObject go = box.gameObject;
        UIWidget? w = go.GetComponent<UIWidget>();
        if (w)
        {
            Vector4 dr = w!.drawingDimensions;
            box.center = new Vector3((dr.x + dr.z) * 0.5f, (dr.y + dr.w) * 0.5f, box.center.z);
            box.size = new Vector3(dr.z - dr.x, dr.w - dr.y, box.size.z);
        }
        else
        {
            Bounds b = TesselMath.CalculateRelativeWidgetBounds(go.transform, considerInactive);
            box.center = b.center;
            box.size = new Vector3(b.size.x, b.size.y, 0f);
        }
    }

    /// <summary>The midpoints of the camera view's sides (left, top, right, bottom) at the depth of relativeTo.</summary>
    public static Vector3[] GetSides(Camera cam, Transform? relativeTo)
    {
        float depth = relativeTo ? Mathf.Lerp(cam.nearClipPlane, cam.farClipPlane, 0.5f) : cam.nearClipPlane;
        if (relativeTo)
        {
            Vector3 local = cam.transform.InverseTransformPoint(relativeTo!.position);
            if (local.z > 0f)
                depth = local.z;
        }
        Rect r = cam.rect;
        float x0 = r.xMin, x1 = r.xMax, y0 = r.yMin, y1 = r.yMax;
        float xm = Mathf.Lerp(x0, x1, 0.5f), ym = Mathf.Lerp(y0, y1, 0.5f);
        var sides = new Vector3[4];
        sides[0] = cam.ViewportToWorldPoint(new Vector3(x0, ym, depth));
        sides[1] = cam.ViewportToWorldPoint(new Vector3(xm, y1, depth));
        sides[2] = cam.ViewportToWorldPoint(new Vector3(x1, ym, depth));
        sides[3] = cam.ViewportToWorldPoint(new Vector3(xm, y0, depth));
        if (relativeTo)
            for (int i = 0; i < 4; i++)
                sides[i] = relativeTo!.InverseTransformPoint(sides[i]);
        return sides;
    }

    /// <summary>The children a layout places, in their order: all of them, or the active ones only.</summary>
    internal static List<Transform> ChildrenToLayOut(Transform parent, bool activeOnly)
    {
        var list = new List<Transform>();
        for (int i = 0; i < parent.childCount; ++i)
        {
            Transform t = parent.GetChild(i);
            if (!activeOnly || t.gameObject.activeSelf)
                list.Add(t);
        }
        return list;
    }

    /// <summary>
    /// Moves a laid-out child by (−<paramref name="dx"/>, −<paramref name="dy"/>) for its layout's pivot: the
    /// target of its spring while one runs (with <paramref name="idleSpring"/>, of any spring it has), else its
    /// place, then rounded to whole units when <paramref name="round"/>.
    /// </summary>
    internal static void ShiftForPivot(Transform t, float dx, float dy, bool round, bool idleSpring = false)
    {
        SpringPosition? sp = t.GetComponent<SpringPosition>();
        if (sp && (idleSpring || sp!.enabled))
        {
            sp!.target.x -= dx;
            sp.target.y -= dy;
            return;
        }
        Vector3 pos = t.localPosition;
        pos.x -= dx;
        pos.y -= dy;
        if (round)
        {
            pos.x = Mathf.Round(pos.x);
            pos.y = Mathf.Round(pos.y);
        }
        t.localPosition = pos;
    }

    /// <summary>A stable sort: items that compare equal keep their order.</summary>
    internal static void SortStable<T>(List<T> items, Comparison<T> cmp)
    {
        for (int i = 1; i < items.Count; i++)
        {
            T v = items[i];
            int j = i - 1;
            while (j >= 0 && cmp(items[j], v) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = v;
        }
    }

    private static void Place(GameObject go, GameObject parent)
    {
        Transform t = go.transform;
        t.SetParent(parent.transform, false);
        t.localPosition = Vector3.zero;
        t.localRotation = Quaternion.identity;
        t.localScale = Vector3.one;
        go.layer = parent.layer;
    }
}
