/*
 * Resolves a sprite name against an atlas and feeds the result to the widget's sizing, borders,
 * texture coordinates and mesh filling. The lookup is lazy: setters only clear mSprite and
 * mSpriteSet, and the next GetAtlasSprite call searches the atlas by name and caches what it
 * finds. Material, texture and pixel size come straight from the atlas. Any code that changes the
 * atlas, the name or the sprite list must therefore clear the cache and call MarkAsChanged.
 */
using System;
using System.Collections.Generic;
using NimboEngine;

/// <summary>A sprite widget that draws one named sprite of an atlas.</summary>
public partial class UISprite : UIBasicSprite
{
    [SerializeField]
    private UIAtlas? mAtlas;

    [SerializeField]
    private string? mSpriteName;

    [NonSerialized]
    private UISpriteData? mSprite;

    /// <summary>
    /// True while mSprite holds the result for the current atlas and name; when false,
    /// GetAtlasSprite discards mSprite before searching.
    /// </summary>
    [NonSerialized]
    private bool mSpriteSet;

    /// <summary>The atlas; changing it looks the sprite up again (the first sprite when none is named).</summary>
    public UIAtlas? atlas
    {
        get => mAtlas ? mAtlas : null;
        set
        {
            if (ReferenceEquals(mAtlas, value))
                return;
            // Must come before the atlas is swapped, while material still returns the old atlas's
            // material.
            RemoveFromPanel();
            mAtlas = value;
            mSpriteSet = false;
            mSprite = null;
            if (string.IsNullOrEmpty(mSpriteName) && mAtlas && mAtlas!.spriteList.Count > 0)
            {
                mSprite = mAtlas.spriteList[0];
                mSpriteName = mSprite.name;
                mSpriteSet = true;
            }
            if (!string.IsNullOrEmpty(mSpriteName))
            {
                string name = mSpriteName!;
                // The spriteName setter ignores an unchanged name, so the field is emptied first
                // to make the reassignment take effect. This also clears the entry cached just
                // above, leaving the next GetAtlasSprite to find it by name.
                mSpriteName = string.Empty;
                spriteName = name;
            }
            MarkAsChanged();
            if (isActiveAndEnabled)
                CreatePanel();
        }
    }

    /// <summary>The name of the sprite shown; an empty name shows nothing.</summary>
    public string? spriteName
    {
        get => mSpriteName;
        set
        {
            if (string.IsNullOrEmpty(value))
            {
                // Null and empty count as the same name, so switching between them causes no
                // redraw.
                if (string.IsNullOrEmpty(mSpriteName))
                    return;
                mSpriteName = string.Empty;
                mSprite = null;
                mSpriteSet = false;
                MarkAsChanged();
            }
            else if (mSpriteName != value)
            {
                mSpriteName = value;
                mSprite = null;
                mSpriteSet = false;
                MarkAsChanged();
            }
        }
    }

    public bool isValid => GetAtlasSprite() != null;

    public override Material? material
    {
        get => mAtlas ? mAtlas!.spriteMaterial : null;
        set => base.material = value;
    }

    public override Texture? mainTexture
    {
        get
        {
            Material? m = material;
            return m ? m!.mainTexture : null;
        }
        set => base.mainTexture = value;
    }

    public override float pixelSize => mAtlas ? mAtlas!.pixelSize : 1f;

    public override Vector4 border
    {
        get
        {
            UISpriteData? sp = GetAtlasSprite();
            // The vector's order is left, bottom, right, top.
            return sp == null ? base.border : new Vector4(sp.borderLeft, sp.borderBottom, sp.borderRight, sp.borderTop);
        }
        set => base.border = value;
    }

    /// <summary>The drawn rectangle: the widget's, less the sprite's padding scaled to the widget's size.</summary>
    public override Vector4 drawingDimensions
    {
        get
        {
            Vector4 v = base.drawingDimensions;
            UISpriteData? sp = GetAtlasSprite();
            if (sp == null || !sp.hasPadding || type == Type.Tiled)
                return v;
            // The widget's size stands for the sprite plus its padding. With width 60, padding 20
            // on each side and a widget 200 wide, fullW is 100 and sx is 2, so each side moves in
            // by 40 and 120 is drawn.
            float fullW = sp.width + sp.paddingLeft + sp.paddingRight;
            float fullH = sp.height + sp.paddingTop + sp.paddingBottom;
            float sx = mWidth / fullW, sy = mHeight / fullH;
            return new Vector4(v.x + sp.paddingLeft * sx, v.y + sp.paddingBottom * sy, v.z - sp.paddingRight * sx, v.w - sp.paddingTop * sy);
        }
    }

    /// <summary>The sprite data shown, looked up by name (and kept until the name or atlas changes).</summary>
    public UISpriteData? GetAtlasSprite()
    {
        if (!mSpriteSet)
            mSprite = null;
        if (mSprite == null && mAtlas)
        {
            if (!string.IsNullOrEmpty(mSpriteName))
            {
                UISpriteData? sp = mAtlas!.GetSprite(mSpriteName);
                // A failed search is not cached: mSpriteSet stays false, so each later call
                // searches again and picks up a sprite added to the atlas meanwhile.
                if (sp == null)
                    return null;
                SetAtlasSprite(sp);
            }
        }
        return mSprite;
    }

    /// <summary>The atlas's list changed: the sprite is looked up again and redrawn.</summary>
    internal void SpriteDataChanged()
    {
        // mSpriteName is kept, since it is the key by which the next lookup finds the replacement
        // data.
        mSpriteSet = false;
        mSprite = null;
        MarkAsChanged();
    }

    protected void SetAtlasSprite(UISpriteData? sp)
    {
        mSpriteSet = true;
        mSprite = sp;
        // Keeps the serialized name in step with the cached data; passing null leaves the name as
        // it was.
        if (sp != null)
            mSpriteName = sp.name;
    }

    /// <summary>Sizes the widget to the sprite (with padding) where a fixed size makes sense.</summary>
    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        if (type != Type.Tiled)
        {
            UISpriteData? sp = GetAtlasSprite();
            Texture? tex = mainTexture;
            // Types other than Simple and Filled keep the base size when the sprite has a border.
            if (sp != null && tex && (type == Type.Simple || type == Type.Filled || !sp.hasBorder))
            {
                int x = Mathf.RoundToInt(pixelSize * (sp.width + sp.paddingLeft + sp.paddingRight));
                int y = Mathf.RoundToInt(pixelSize * (sp.height + sp.paddingTop + sp.paddingBottom));
                // Odd sizes go up to the next even number so that half the size is a whole number:
                // width 29 with padding 2 and 2 at pixelSize 1 gives 33, then 34.
                if ((x & 1) == 1)
                    ++x;
                if ((y & 1) == 1)
                    ++y;
                width = x;
                height = y;
            }
        }
        // Has to run last, because it multiplies the size set above: for MirroredSimple a width of
        // 34 becomes 68.
        AfterMakePixelPerfect();
    }

    /// <summary>Lets an extension adjust the size the sprite's own sizing chose.</summary>
    partial void AfterMakePixelPerfect();

    protected override Rect outerUV
    {
        get
        {
            UISpriteData? sp = GetAtlasSprite();
            Texture? tex = mainTexture;
            if (sp == null || !tex)
                return base.outerUV;
            return TesselMath.ConvertToTexCoords(new Rect(sp.x, sp.y, sp.width, sp.height), tex!.width, tex.height);
        }
    }

    protected override Rect innerUV
    {
        get
        {
            UISpriteData? sp = GetAtlasSprite();
            Texture? tex = mainTexture;
            if (sp == null || !tex)
                return base.innerUV;
            // The rectangle left inside the borders: a sprite 40 wide with left and right borders
            // of 10 gives an inner width of 20, starting 10 in from sp.x. The y offset uses
            // borderTop, so sprite rows count from the top.
            var inner = new Rect(sp.x + sp.borderLeft, sp.y + sp.borderTop,
                sp.width - sp.borderLeft - sp.borderRight, sp.height - sp.borderBottom - sp.borderTop);
            return TesselMath.ConvertToTexCoords(inner, tex!.width, tex.height);
        }
    }

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols)
    {
        // Without a texture or a resolved sprite the lists are left untouched, so the widget adds
        // no geometry.
        if (!mainTexture || GetAtlasSprite() == null)
            return;
        Fill(verts, uvs, cols, outerUV, innerUV);
    }
}
