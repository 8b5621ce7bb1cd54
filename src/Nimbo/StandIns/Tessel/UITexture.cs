/*
 * Supplies a sprite widget with its texture, shader and UV rectangles, then fills its geometry
 * from them. A material, when set, decides the shader, while the widget's own texture wins over
 * the material's. Changing texture, material or shader takes the widget out of its panel first and
 * calls CreatePanel afterwards only if it is active and enabled. OnFill draws the listed fill
 * rectangles if there are any, otherwise the base class's fill with the outer and inner UVs.
 */
using System.Collections.Generic;
using NimboEngine;

/// <summary>A sprite widget that draws a whole texture (or the part given by <see cref="uvRect"/>).</summary>
public partial class UITexture : UIBasicSprite
{
    [SerializeField]
    private Texture? mTexture;

    [SerializeField]
    private Material? mMat;

    [SerializeField]
    private Shader? mShader;

    [SerializeField]
    private Vector4 mBorder = Vector4.zero;

    /// <summary>
    /// In UV units, so the default covers the whole texture.
    /// </summary>
    [SerializeField]
    private Rect mRect = new(0f, 0f, 1f, 1f);

    public override Texture? mainTexture
    {
        get
        {
            if (mTexture)
                return mTexture;
            return mMat ? mMat!.mainTexture : null;
        }
        set
        {
            // Compares with the widget's own field, not the material's texture the getter may
            // return. Assigning null therefore brings that fallback back.
            if (ReferenceEquals(mTexture, value))
                return;
            RemoveFromPanel();
            mTexture = value;
            MarkAsChanged();
            if (isActiveAndEnabled)
                CreatePanel();
        }
    }

    public override Material? material
    {
        get => mMat ? mMat : null;
        set
        {
            if (ReferenceEquals(mMat, value))
                return;
            RemoveFromPanel();
            // Drops the stored shader, including a default kept by the getter, so removing the
            // material later makes the getter choose afresh.
            mShader = null;
            mMat = value;
            MarkAsChanged();
            if (isActiveAndEnabled)
                CreatePanel();
        }
    }

    /// <summary>The shader: the material's, else the widget's own, else the default looked up once and kept.</summary>
    public override Shader? shader
    {
        get
        {
            if (mMat)
                return mMat!.shader;
            if (!mShader)
            {
                Shader? chosen = null;
                ChooseDefaultShader(ref chosen);
                // The choice is stored in the widget's own field, so the lookup is not repeated
                // until that field is empty again, for example after null is assigned.
                mShader = chosen ? chosen : Shader.Find(UIDrawCall.DefaultShaderName);
            }
            return mShader;
        }
        set
        {
            if (ReferenceEquals(mShader, value))
                return;
            RemoveFromPanel();
            mShader = value;
            // With a material set, the getter ignores the stored shader, so the widget need not be
            // marked as changed.
            if (!mMat)
                MarkAsChanged();
            if (isActiveAndEnabled)
                CreatePanel();
        }
    }

    /// <summary>Lets an extension pick the shader of texture widgets that have none of their own.</summary>
    partial void ChooseDefaultShader(ref Shader? shader);

    public Rect uvRect
    {
        get => mRect;
        set
        {
            Change(ref mRect, value);
        }
    }

    public override Vector4 border
    {
        get => mBorder;
        set
        {
            Change(ref mBorder, value);
        }
    }

    protected override Rect outerUV => mRect;

    protected override Rect innerUV
    {
        get
        {
            Texture? tex = mainTexture;
            if (!tex || mBorder == Vector4.zero)
                return mRect;
            float w = tex!.width, h = tex.height;
            // Border pixels become UV insets by dividing by the full texture size, even when only
            // part is shown: on a width of 100 with the full rectangle, left 10 and right 20 give
            // 0.1 to 0.8.
            return Rect.MinMaxRect(mRect.xMin + mBorder.x / w, mRect.yMin + mBorder.y / h, mRect.xMax - mBorder.z / w, mRect.yMax - mBorder.w / h);
        }
    }

    /// <summary>Sizes the widget to the texture's pixels (the shown part of it).</summary>
    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        if (type == Type.Tiled)
            return;
        Texture? tex = mainTexture;
        if (!tex)
            return;
        // Any other type with a border keeps the size the base call left.
        if (type == Type.Simple || type == Type.Filled || mBorder == Vector4.zero)
        {
            int w = Mathf.RoundToInt(pixelSize * tex!.width * mRect.width);
            int h = Mathf.RoundToInt(pixelSize * tex.height * mRect.height);
            // Odd sizes grow by one to stay even: 100 pixels at a shown width of 0.33 and pixel
            // size 1 give 33, then 34.
            if ((w & 1) == 1)
                ++w;
            if ((h & 1) == 1)
                ++h;
            width = w;
            height = h;
        }
    }

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols)
    {
        // FillRects returns true once it has added its own quads, so the normal fill must not run
        // on top of them.
        if (!mainTexture || FillRects(verts, uvs, cols))
            return;
        Fill(verts, uvs, cols, outerUV, innerUV);
    }
}
