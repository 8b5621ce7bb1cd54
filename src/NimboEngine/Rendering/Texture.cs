using System;

namespace NimboEngine;

/// <summary>
/// Base of every texture. The engine keeps textures as data; a render back end makes its own copy on the
/// graphics device on first use and again whenever <see cref="updateCount"/> has moved on.
/// </summary>
public class Texture : Object
{
    /// <summary>Largest width or height the engine accepts for any texture.</summary>
    public const int MaxSize = 16384;

    private FilterMode filter = FilterMode.Bilinear;
    private TextureWrapMode wrapU = TextureWrapMode.Repeat;
    private TextureWrapMode wrapV = TextureWrapMode.Repeat;
    private int aniso = 1;
    private uint updates;

    protected Texture()
    {
    }

    /// <summary>Width in pixels. Only a render texture may be resized; any other texture refuses it.</summary>
    public virtual int width
    {
        get => 0;
        set => throw new NotSupportedException("Texture width can only be set on a render texture");
    }

    /// <summary>Height in pixels. Only a render texture may be resized; any other texture refuses it.</summary>
    public virtual int height
    {
        get => 0;
        set => throw new NotSupportedException("Texture height can only be set on a render texture");
    }

    /// <summary>Whether the pixels can be read back on the CPU.</summary>
    public virtual bool isReadable => false;

    public virtual int mipmapCount => 1;

    public FilterMode filterMode
    {
        get => filter;
        set { filter = value; IncrementUpdateCount(); }
    }

    public TextureWrapMode wrapMode
    {
        get => wrapU;
        set { wrapU = value; wrapV = value; IncrementUpdateCount(); }
    }

    public TextureWrapMode wrapModeU
    {
        get => wrapU;
        set { wrapU = value; IncrementUpdateCount(); }
    }

    public TextureWrapMode wrapModeV
    {
        get => wrapV;
        set { wrapV = value; IncrementUpdateCount(); }
    }

    public int anisoLevel
    {
        get => aniso;
        set { aniso = Math.Clamp(value, 0, 16); IncrementUpdateCount(); }
    }

    public float mipMapBias { get; set; }

    /// <summary>Size of one texel in texture coordinates.</summary>
    public Vector2 texelSize
    {
        get
        {
            int w = width, h = height;
            return new Vector2(w > 0 ? 1f / w : 0f, h > 0 ? 1f / h : 0f);
        }
    }

    /// <summary>
    /// Grows each time the texture's content or sampling state changes, which is how back ends know to upload
    /// it again.
    /// </summary>
    public uint updateCount => updates;

    /// <summary>Derived textures call this whenever their pixels or size change.</summary>
    protected internal void IncrementUpdateCount() => updates++;

    /// <summary>
    /// Throws unless the size is one the engine can hold. The text names the whole size and no parameter: either side
    /// may be the one out of range, and scripts read it as it stands.
    /// </summary>
    protected static void CheckSize(int w, int h)
    {
        if (w <= 0 || h <= 0 || w > MaxSize || h > MaxSize)
            throw new ArgumentOutOfRangeException(null, "Texture size " + w + "x" + h + " is outside 1.." + MaxSize);
    }
}
