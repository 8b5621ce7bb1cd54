/*
 * Holds the plain values describing one sprite and copies them field by field between instances.
 * The setters and copy methods store numbers as given, with no range check, so a caller must keep
 * them consistent.
 */
using System;

/// <summary>One sprite of an atlas: its rectangle in the atlas texture (pixels, top-left origin), border and padding.</summary>
[Serializable]
public partial class UISpriteData
{
    public string name = "Sprite";
    public int x;
    public int y;
    public int width;
    public int height;
    public int borderLeft;
    public int borderRight;
    public int borderTop;
    public int borderBottom;
    public int paddingLeft;
    public int paddingRight;
    public int paddingTop;
    public int paddingBottom;

    /// <summary>
    /// OR-ing the bits gives zero only when all four sides are zero, so sides of 4 and -4 still
    /// count as a border, where a sum would cancel out.
    /// </summary>
    public bool hasBorder => (borderLeft | borderRight | borderTop | borderBottom) != 0;

    public bool hasPadding => (paddingLeft | paddingRight | paddingTop | paddingBottom) != 0;

    public void SetRect(int x, int y, int width, int height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    /// <summary>
    /// The arguments run left, bottom, right, top, unlike the field order; all are ints, so a
    /// swapped pair compiles unnoticed.
    /// </summary>
    public void SetPadding(int left, int bottom, int right, int top)
    {
        paddingLeft = left;
        paddingBottom = bottom;
        paddingRight = right;
        paddingTop = top;
    }

    public void SetBorder(int left, int bottom, int right, int top)
    {
        borderLeft = left;
        borderBottom = bottom;
        borderRight = right;
        borderTop = top;
    }

    /// <summary>
    /// A null source leaves this sprite untouched. A field added to the class must be added here
    /// too, or copies will silently lack it.
    /// </summary>
    public void CopyFrom(UISpriteData? sd)
    {
        if (sd == null)
            return;
        name = sd.name;
        x = sd.x;
        y = sd.y;
        width = sd.width;
        height = sd.height;
        borderLeft = sd.borderLeft;
        borderRight = sd.borderRight;
        borderTop = sd.borderTop;
        borderBottom = sd.borderBottom;
        paddingLeft = sd.paddingLeft;
        paddingRight = sd.paddingRight;
        paddingTop = sd.paddingTop;
        paddingBottom = sd.paddingBottom;
    }

    /// <summary>
    /// Name, rectangle and padding stay as they are.
    /// </summary>
    public void CopyBorderFrom(UISpriteData? sd)
    {
        if (sd == null)
            return;
        borderLeft = sd.borderLeft;
        borderRight = sd.borderRight;
        borderTop = sd.borderTop;
        borderBottom = sd.borderBottom;
    }
}
