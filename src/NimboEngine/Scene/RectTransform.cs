namespace NimboEngine;

/// <summary>
/// A transform laid out in a parent rectangle: the anchors mark a region of the parent's rectangle (fractions of
/// it), <see cref="sizeDelta"/> is how much larger than that region this rectangle is, <see cref="pivot"/> is the
/// point of this rectangle that the transform's position stands for, and <see cref="anchoredPosition"/> is that
/// point's offset from the anchor point. Values are kept as set: a parent that changes size later does not move
/// its children (there is no layout pass).
/// </summary>
public class RectTransform : Transform
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    private Vector2 anchorMinValue = Half;
    private Vector2 anchorMaxValue = Half;
    private Vector2 pivotValue = Half;
    private Vector2 sizeDeltaValue = new(100f, 100f);

    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum Edge
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Bottom = 3,
    }

    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set => SetKeepingAnchoredPosition(ref anchorMinValue, value);
    }

    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set => SetKeepingAnchoredPosition(ref anchorMaxValue, value);
    }

    public Vector2 pivot
    {
        get => pivotValue;
        set => SetKeepingAnchoredPosition(ref pivotValue, value);
    }

    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set
        {
            Vector2 anchored = anchoredPosition;
            sizeDeltaValue = value;
            anchoredPosition = anchored;
        }
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            Vector3 p = localPosition;
            Vector2 reference = AnchorReference();
            return new Vector2(p.x - reference.x, p.y - reference.y);
        }
        set
        {
            Vector2 reference = AnchorReference();
            Vector3 p = localPosition;
            localPosition = new Vector3(reference.x + value.x, reference.y + value.y, p.z);
        }
    }

    /// <summary>This rectangle in its own local space: the pivot sits at the origin.</summary>
    public Rect rect
    {
        get
        {
            Vector2 size = Size();
            return new Rect(-pivotValue.x * size.x, -pivotValue.y * size.y, size.x, size.y);
        }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - Vector2.Scale(sizeDeltaValue, pivotValue);
        set
        {
            Vector2 offset = value - offsetMin;
            sizeDelta = sizeDeltaValue - offset;
            anchoredPosition += Vector2.Scale(offset, Vector2.one - pivotValue);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + Vector2.Scale(sizeDeltaValue, Vector2.one - pivotValue);
        set
        {
            Vector2 offset = value - offsetMax;
            sizeDelta = sizeDeltaValue + offset;
            anchoredPosition += Vector2.Scale(offset, pivotValue);
        }
    }

    /// <summary>Makes the rectangle <paramref name="size"/> long along the axis, whatever the anchors span.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        Vector2 parentSize = ParentRect().size;
        Vector2 delta = sizeDeltaValue;
        delta[i] = size - parentSize[i] * (anchorMaxValue[i] - anchorMinValue[i]);
        sizeDelta = delta;
    }

    /// <summary>Fills four corners (lower-left, upper-left, upper-right, lower-right) in local space.</summary>
    public void GetLocalCorners(Vector3[] fourCornersArray)
    {
        if (fourCornersArray is null || fourCornersArray.Length < 4)
        {
            Debug.LogError("GetLocalCorners needs an array of at least four elements.", this);
            return;
        }
        Rect r = rect;
        fourCornersArray[0] = new Vector3(r.xMin, r.yMin, 0f);
        fourCornersArray[1] = new Vector3(r.xMin, r.yMax, 0f);
        fourCornersArray[2] = new Vector3(r.xMax, r.yMax, 0f);
        fourCornersArray[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>Fills four corners (lower-left, upper-left, upper-right, lower-right) in world space.</summary>
    public void GetWorldCorners(Vector3[] fourCornersArray)
    {
        GetLocalCorners(fourCornersArray);
        if (fourCornersArray is null || fourCornersArray.Length < 4)
            return;
        Matrix4x4 m = localToWorldMatrix;
        for (int i = 0; i < 4; i++)
            fourCornersArray[i] = m.MultiplyPoint3x4(fourCornersArray[i]);
    }

    internal override void CopyStateFrom(Component source, CloneContext context)
    {
        base.CopyStateFrom(source, context);
        if (source is RectTransform r)
        {
            anchorMinValue = r.anchorMinValue;
            anchorMaxValue = r.anchorMaxValue;
            pivotValue = r.pivotValue;
            sizeDeltaValue = r.sizeDeltaValue;
        }
    }

    private void SetKeepingAnchoredPosition(ref Vector2 field, Vector2 value)
    {
        Vector2 anchored = anchoredPosition;
        field = value;
        anchoredPosition = anchored;
    }

    private Vector2 Size()
    {
        Vector2 parentSize = ParentRect().size;
        return new Vector2(sizeDeltaValue.x + (anchorMaxValue.x - anchorMinValue.x) * parentSize.x,
            sizeDeltaValue.y + (anchorMaxValue.y - anchorMinValue.y) * parentSize.y);
    }

    private Rect ParentRect() => parentTransform is RectTransform p ? p.rect : default;

    /// <summary>The point between the anchors that the pivot's anchored position is measured from, in the parent's
    /// local space.</summary>
    private Vector2 AnchorReference()
    {
        Rect parentRect = ParentRect();
        float fx = anchorMinValue.x + (anchorMaxValue.x - anchorMinValue.x) * pivotValue.x;
        float fy = anchorMinValue.y + (anchorMaxValue.y - anchorMinValue.y) * pivotValue.y;
        return new Vector2(parentRect.x + fx * parentRect.width, parentRect.y + fy * parentRect.height);
    }
}
