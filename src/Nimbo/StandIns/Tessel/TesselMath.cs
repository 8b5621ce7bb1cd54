using System;
using System.Collections.Generic;
using NimboEngine;

/// <summary>Arithmetic of the UI: pivots, springs, rectangles and widget bounds.</summary>
public static partial class TesselMath
{
    public static float Lerp(float from, float to, float factor) => from * (1f - factor) + to * factor;

    public static int ClampIndex(int val, int max) => val < 0 ? 0 : val < max ? val : max - 1;

    public static int RepeatIndex(int val, int max)
    {
        if (max < 1)
            return 0;
        while (val < 0)
            val += max;
        while (val >= max)
            val -= max;
        return val;
    }

    public static float Wrap01(float val) => val - Mathf.FloorToInt(val);

    /// <summary>Where the pivot sits in the rectangle: (0, 0) bottom-left to (1, 1) top-right.</summary>
    public static Vector2 GetPivotOffset(UIWidget.Pivot pv)
    {
        var v = Vector2.zero;
        if (pv == UIWidget.Pivot.Top || pv == UIWidget.Pivot.Center || pv == UIWidget.Pivot.Bottom)
            v.x = 0.5f;
        else if (pv == UIWidget.Pivot.TopRight || pv == UIWidget.Pivot.Right || pv == UIWidget.Pivot.BottomRight)
            v.x = 1f;
        if (pv == UIWidget.Pivot.Left || pv == UIWidget.Pivot.Center || pv == UIWidget.Pivot.Right)
            v.y = 0.5f;
        else if (pv == UIWidget.Pivot.TopLeft || pv == UIWidget.Pivot.Top || pv == UIWidget.Pivot.TopRight)
            v.y = 1f;
        return v;
    }

    /// <summary>The pivot nearest to an offset (the inverse of <see cref="GetPivotOffset"/>).</summary>
    public static UIWidget.Pivot GetPivot(Vector2 offset)
    {
        int col = offset.x < 1f / 3f ? 0 : offset.x < 2f / 3f ? 1 : 2;
        int row = offset.y < 1f / 3f ? 2 : offset.y < 2f / 3f ? 1 : 0;
        return (UIWidget.Pivot)(row * 3 + col);
    }

    /// <summary>Frame-rate independent approach: the share of the way a spring of that strength covers in deltaTime.</summary>
    public static float SpringLerp(float strength, float deltaTime)
    {
        if (deltaTime > 1f)
            deltaTime = 1f;
        int ms = Mathf.RoundToInt(deltaTime * 1000f);
        deltaTime = 0.001f * strength;
        float cumulative = 0f;
        for (int i = 0; i < ms; ++i)
            cumulative = Mathf.Lerp(cumulative, 1f, deltaTime);
        return cumulative;
    }

    public static float SpringLerp(float from, float to, float strength, float deltaTime)
    {
        if (deltaTime > 1f)
            deltaTime = 1f;
        int ms = Mathf.RoundToInt(deltaTime * 1000f);
        deltaTime = 0.001f * strength;
        for (int i = 0; i < ms; ++i)
            from = Mathf.Lerp(from, to, deltaTime);
        return from;
    }

    public static Vector2 SpringLerp(Vector2 from, Vector2 to, float strength, float deltaTime) =>
        Vector2.Lerp(from, to, SpringLerp(strength, deltaTime));

    public static Vector3 SpringLerp(Vector3 from, Vector3 to, float strength, float deltaTime) =>
        Vector3.Lerp(from, to, SpringLerp(strength, deltaTime));

    /// <summary>
    /// The offset that moves the rectangle min..max inside the area. A rectangle larger than the area on an
    /// axis may sit anywhere that still covers the area.
    /// </summary>
    public static Vector2 ConstrainRect(Vector2 minRect, Vector2 maxRect, Vector2 minArea, Vector2 maxArea)
    {
        var offset = Vector2.zero;
        float contentX = maxRect.x - minRect.x;
        float contentY = maxRect.y - minRect.y;
        float areaX = maxArea.x - minArea.x;
        float areaY = maxArea.y - minArea.y;
        if (contentX > areaX)
        {
            float diff = contentX - areaX;
            minArea.x -= diff;
            maxArea.x += diff;
        }
        if (contentY > areaY)
        {
            float diff = contentY - areaY;
            minArea.y -= diff;
            maxArea.y += diff;
        }
        if (minRect.x < minArea.x)
            offset.x += minArea.x - minRect.x;
        if (maxRect.x > maxArea.x)
            offset.x -= maxRect.x - maxArea.x;
        if (minRect.y < minArea.y)
            offset.y += minArea.y - minRect.y;
        if (maxRect.y > maxArea.y)
            offset.y -= maxRect.y - maxArea.y;
        return offset;
    }

    [ThreadStatic] private static List<UIWidget>? boundsWidgets;

    /// <summary>The bounds of the widgets below trans (itself included), in trans's own space.</summary>
    public static Bounds CalculateRelativeWidgetBounds(Transform trans) => CalculateRelativeWidgetBounds(trans, trans, false);

    public static Bounds CalculateRelativeWidgetBounds(Transform trans, bool considerInactive) =>
        CalculateRelativeWidgetBounds(trans, trans, considerInactive);

    public static Bounds CalculateRelativeWidgetBounds(Transform relativeTo, Transform content) =>
        CalculateRelativeWidgetBounds(relativeTo, content, false);

    /// <summary>The bounds of the enabled widgets below content, in relativeTo's space; empty at the origin when none.</summary>
    public static Bounds CalculateRelativeWidgetBounds(Transform relativeTo, Transform content, bool considerInactive)
    {
        if (!content || !relativeTo)
            return new Bounds(Vector3.zero, Vector3.zero);
        // Runs for scroll views every frame they move: the widget list and the corners are reused, not allocated.
        List<UIWidget> widgets = boundsWidgets ??= new List<UIWidget>();
        content.gameObject.GetComponentsInChildren(considerInactive, widgets);
        Matrix4x4 toLocal = relativeTo.worldToLocalMatrix;
        bool any = false;
        Vector3 vMin = Vector3.zero, vMax = Vector3.zero;
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (UIWidget w in widgets)
        {
            if (!considerInactive && !w.enabled)
                continue;
            w.GetWorldCorners(corners);
            foreach (Vector3 corner in corners)
            {
                Vector3 v = toLocal.MultiplyPoint3x4(corner);
                if (!any)
                {
                    vMin = vMax = v;
                    any = true;
                }
                else
                {
                    vMin = Vector3.Min(vMin, v);
                    vMax = Vector3.Max(vMax, v);
                }
            }
        }
        widgets.Clear();
        if (!any)
            return new Bounds(Vector3.zero, Vector3.zero);
        var b = new Bounds(vMin, Vector3.zero);
        b.Encapsulate(vMax);
        return b;
    }

    /// <summary>A rectangle in virtual pixels made whole and kept inside width × height.</summary>
    public static Rect ConvertToPixels(Rect rect, int width, int height, bool round)
    {
        var final = rect;
        if (round)
        {
            final.xMin = Mathf.RoundToInt(rect.xMin * width);
            final.xMax = Mathf.RoundToInt(rect.xMax * width);
            final.yMin = Mathf.RoundToInt((1f - rect.yMax) * height);
            final.yMax = Mathf.RoundToInt((1f - rect.yMin) * height);
        }
        else
        {
            final.xMin = rect.xMin * width;
            final.xMax = rect.xMax * width;
            final.yMin = (1f - rect.yMax) * height;
            final.yMax = (1f - rect.yMin) * height;
        }
        return final;
    }

    /// <summary>A rectangle in pixels as texture coordinates (0..1, bottom-up).</summary>
    public static Rect ConvertToTexCoords(Rect rect, int width, int height)
    {
        var final = rect;
        if (width != 0 && height != 0)
        {
            final.xMin = rect.xMin / width;
            final.xMax = rect.xMax / width;
            final.yMin = 1f - rect.yMax / height;
            final.yMax = 1f - rect.yMin / height;
        }
        return final;
    }

    /// <summary>Moves an anchored or plain rectangle by x, y (anchored sides keep their targets and shift).</summary>
    public static void MoveRect(UIRect rect, float x, float y)
    {
        if (!rect)
            throw new ArgumentNullException(nameof(rect));
        int ix = Mathf.FloorToInt(x + 0.5f);
        int iy = Mathf.FloorToInt(y + 0.5f);
        Transform t = rect.cachedTransform;
        t.localPosition += new Vector3(ix, iy, 0f);
        int moved = 0;
        if (rect.leftAnchor.target)
        {
            ++moved;
            rect.leftAnchor.absolute += ix;
        }
        if (rect.rightAnchor.target)
        {
            ++moved;
            rect.rightAnchor.absolute += ix;
        }
        if (rect.bottomAnchor is { } bottom && bottom.target)
        {
            ++moved;
            bottom.absolute += iy;
        }
        if (rect.topAnchor.target)
        {
            ++moved;
            rect.topAnchor.absolute += iy;
        }
        if (moved != 0)
            rect.UpdateAnchors();
    }
}
