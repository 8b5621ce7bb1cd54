using System;
using System.Collections.Generic;
using NimboEngine;

/// <summary>
/// A widget that draws a rectangle of a texture: stretched (simple), as a nine-slice with fixed borders
/// (sliced), repeated (tiled) or partly (filled, horizontally, vertically or radially), optionally flipped.
/// </summary>
public abstract partial class UIBasicSprite : UIWidget
{
    public enum Type
    {
        Simple = 0,
        Sliced = 1,
        Tiled = 2,
        Filled = 3,
        MirroredSimple = 4,
        MirroredSliced = 5,
        MirroredCrossSimple = 6,
        Advanced = 7,
        MirroredVerticalSliced = 8,
    }

    public enum FillDirection
    {
        Horizontal,
        Vertical,
        Radial90,
        Radial180,
        Radial360,
    }

    public enum AdvancedType
    {
        Invisible,
        Sliced,
        Tiled,
    }

    public enum Flip
    {
        Nothing = 0,
        Horizontally = 1,
        Vertically = 2,
        Both = 3,
    }

    [SerializeField]
    protected Type mType = Type.Simple;

    [SerializeField]
    protected FillDirection mFillDirection = FillDirection.Radial360;

    [SerializeField]
    protected float mFillAmount = 1f;

    [SerializeField]
    protected bool mInvert;

    [SerializeField]
    protected Flip mFlip = Flip.Nothing;

    /// <summary>Whether the centre of a sliced sprite is drawn.</summary>
    public AdvancedType centerType = AdvancedType.Sliced;

    public virtual Type type
    {
        get => mType;
        set
        {
            Change(ref mType, value);
        }
    }

    public Flip flip
    {
        get => mFlip;
        set
        {
            Change(ref mFlip, value);
        }
    }

    public FillDirection fillDirection
    {
        get => mFillDirection;
        set
        {
            Change(ref mFillDirection, value);
        }
    }

    /// <summary>How much of a filled sprite shows, kept within 0..1.</summary>
    public float fillAmount
    {
        get => mFillAmount;
        set
        {
            float val = Mathf.Clamp01(value);
            if (mFillAmount != val)
            {
                mFillAmount = val;
                MarkAsChanged();
            }
        }
    }

    /// <summary>Fill from the other end.</summary>
    public bool invert
    {
        get => mInvert;
        set
        {
            Change(ref mInvert, value);
        }
    }

    public override int minWidth => MinAcrossBorders(base.minWidth, horizontal: true);

    public override int minHeight => MinAcrossBorders(base.minHeight, horizontal: false);

    // A sliced or advanced sprite is at least as large as its two borders across, rounded up to an even size.
    private int MinAcrossBorders(int least, bool horizontal)
    {
        if (type != Type.Sliced && type != Type.Advanced)
            return least;
        Vector4 b = border * pixelSize;
        int min = Mathf.RoundToInt(horizontal ? b.x + b.z : b.y + b.w);
        return Math.Max(least, (min & 1) == 1 ? min + 1 : min);
    }

    /// <summary>Size of one texture pixel in UI units.</summary>
    public virtual float pixelSize => 1f;

    /// <summary>The texture rectangle drawn (0..1), before flipping.</summary>
    protected virtual Rect outerUV => new(0f, 0f, 1f, 1f);

    /// <summary>The texture rectangle inside the borders (0..1), before flipping.</summary>
    protected virtual Rect innerUV => outerUV;

    /// <summary>The outer UVs with the flip applied: left, bottom, right, top.</summary>
    public Vector4 drawingUVs
    {
        get
        {
            Rect o = outerUV;
            return mFlip switch
            {
                Flip.Horizontally => new Vector4(o.xMax, o.yMin, o.xMin, o.yMax),
                Flip.Vertically => new Vector4(o.xMin, o.yMax, o.xMax, o.yMin),
                Flip.Both => new Vector4(o.xMax, o.yMax, o.xMin, o.yMin),
                _ => new Vector4(o.xMin, o.yMin, o.xMax, o.yMax),
            };
        }
    }

    /// <summary>The widget's colour as the vertices get it (8 bits a channel).</summary>
    public Color drawingColor
    {
        get
        {
            Color32 c32 = mColor;
            return c32;
        }
    }

    /// <summary>Writes the geometry for the sprite's type.</summary>
    protected void Fill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols, Rect outer, Rect inner)
    {
        switch (type)
        {
            case Type.Simple:
                SimpleFill(verts, uvs, cols);
                break;
            case Type.Sliced:
            case Type.Advanced:
                SlicedFill(verts, uvs, cols, outer, inner);
                break;
            case Type.Tiled:
                TiledFill(verts, uvs, cols, outer);
                break;
            case Type.Filled:
                FilledFill(verts, uvs, cols);
                break;
            default:
                bool handled = false;
                FillOtherType(verts, uvs, cols, ref handled);
                break;
        }
    }

    /// <summary>Lets an extension draw the types the toolkit itself does not (the mirrored ones).</summary>
    partial void FillOtherType(List<Vector3> verts, List<Vector2> uvs, List<Color> cols, ref bool handled);

    private void SimpleFill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols)
    {
        Vector4 v = drawingDimensions;
        Vector4 u = drawingUVs;
        AddQuad(verts, uvs, cols, v.x, v.y, v.z, v.w, u.x, u.y, u.z, u.w, drawingColor);
    }

    private void SlicedFill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols, Rect outer, Rect inner)
    {
        Vector4 br = border * pixelSize;
        if (br.x == 0f && br.y == 0f && br.z == 0f && br.w == 0f)
        {
            SimpleFill(verts, uvs, cols);
            return;
        }
        Vector4 v = drawingDimensions;
        float[] xs = { v.x, v.x + br.x, v.z - br.z, v.z };
        float[] ys = { v.y, v.y + br.y, v.w - br.w, v.w };
        float[] us = { outer.xMin, inner.xMin, inner.xMax, outer.xMax };
        float[] vs = { outer.yMin, inner.yMin, inner.yMax, outer.yMax };
        if ((mFlip & Flip.Horizontally) != 0)
        {
            Array.Reverse(us);
            // The borders swap sides with the picture.
            xs[1] = v.x + br.z;
            xs[2] = v.z - br.x;
        }
        if ((mFlip & Flip.Vertically) != 0)
        {
            Array.Reverse(vs);
            ys[1] = v.y + br.w;
            ys[2] = v.w - br.y;
        }
        Color c = drawingColor;
        for (int x = 0; x < 3; x++)
        {
            for (int y = 0; y < 3; y++)
            {
                if (x == 1 && y == 1 && centerType == AdvancedType.Invisible)
                    continue;
                AddQuad(verts, uvs, cols, xs[x], ys[y], xs[x + 1], ys[y + 1], us[x], vs[y], us[x + 1], vs[y + 1], c);
            }
        }
    }

    /// <summary>The most quads a tiled sprite is made of.</summary>
    internal const int MaxTiles = 16384;

    private void TiledFill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols, Rect outer)
    {
        Texture? tex = mainTexture;
        if (!tex)
            return;
        float tileW = outer.width * tex!.width * pixelSize;
        float tileH = outer.height * tex.height * pixelSize;
        if (tileW < 2f || tileH < 2f)
            return;
        Vector4 v = drawingDimensions;
        Vector4 u = drawingUVs;
        Color c = drawingColor;
        // A sprite far larger than its tiles (a widget two billion wide) would be tiled without end, and past the
        // precision of its coordinates for good: larger tiles keep it to MaxTiles quads.
        double across = Math.Ceiling((v.z - v.x) / tileW), up = Math.Ceiling((v.w - v.y) / tileH);
        if (across * up > MaxTiles)
        {
            double fewerRows = Math.Min(up, Math.Max(1, Math.Floor(Math.Sqrt(MaxTiles * up / across))));
            double fewerCols = Math.Min(across, Math.Floor(MaxTiles / fewerRows));
            tileW = Math.Max(tileW, (v.z - v.x) / (float)fewerCols);
            tileH = Math.Max(tileH, (v.w - v.y) / (float)fewerRows);
            (across, up) = (fewerCols, fewerRows);
        }
        float y0 = v.y;
        for (int row = 0; row < up && y0 < v.w; row++, y0 += tileH)
        {
            float y1 = row == up - 1 ? v.w : Math.Min(y0 + tileH, v.w);
            float v1 = Mathf.LerpUnclamped(u.y, u.w, (y1 - y0) / tileH);
            float x0 = v.x;
            for (int col = 0; col < across && x0 < v.z; col++, x0 += tileW)
            {
                float x1 = col == across - 1 ? v.z : Math.Min(x0 + tileW, v.z);
                float u1 = Mathf.LerpUnclamped(u.x, u.z, (x1 - x0) / tileW);
                AddQuad(verts, uvs, cols, x0, y0, x1, y1, u.x, u.y, u1, v1, c);
            }
        }
    }

    /// <summary>
    /// Horizontal and vertical fills cut the quad; radial fills sweep it (see <see cref="RadialFill"/>).
    /// </summary>
    private void FilledFill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols)
    {
        if (mFillAmount < 0.001f)
            return;
        Vector4 v = drawingDimensions;
        Vector4 u = drawingUVs;
        if (mFillDirection is FillDirection.Radial90 or FillDirection.Radial180 or FillDirection.Radial360)
        {
            RadialFill(verts, uvs, cols, v, u);
            return;
        }
        bool vertical = mFillDirection == FillDirection.Vertical;
        if (!vertical)
        {
            float cut = (v.z - v.x) * mFillAmount;
            float ucut = (u.z - u.x) * mFillAmount;
            if (mInvert)
            {
                v.x = v.z - cut;
                u.x = u.z - ucut;
            }
            else
            {
                v.z = v.x + cut;
                u.z = u.x + ucut;
            }
        }
        else
        {
            float cut = (v.w - v.y) * mFillAmount;
            float vcut = (u.w - u.y) * mFillAmount;
            if (mInvert)
            {
                v.y = v.w - cut;
                u.y = u.w - vcut;
            }
            else
            {
                v.w = v.y + cut;
                u.w = u.y + vcut;
            }
        }
        AddQuad(verts, uvs, cols, v.x, v.y, v.z, v.w, u.x, u.y, u.z, u.w, drawingColor);
    }

    /// <summary>One quad: bottom-left, top-left, top-right, bottom-right.</summary>
    protected static void AddQuad(List<Vector3> verts, List<Vector2> uvs, List<Color> cols,
        float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color c)
    {
        verts.Add(new Vector3(x0, y0, 0f));
        verts.Add(new Vector3(x0, y1, 0f));
        verts.Add(new Vector3(x1, y1, 0f));
        verts.Add(new Vector3(x1, y0, 0f));
        uvs.Add(new Vector2(u0, v0));
        uvs.Add(new Vector2(u0, v1));
        uvs.Add(new Vector2(u1, v1));
        uvs.Add(new Vector2(u1, v0));
        cols.Add(c);
        cols.Add(c);
        cols.Add(c);
        cols.Add(c);
    }
}
