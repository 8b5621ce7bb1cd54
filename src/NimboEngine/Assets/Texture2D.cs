using System;
using StbImageSharp;

namespace NimboEngine;

/// <summary>
/// A texture whose pixels live on the CPU. Rows run bottom-up, as the engine's texture coordinates do: pixel (0, 0)
/// is the bottom-left one. Pixels are kept as 8-bit RGBA whatever the format; the format decides what the channels
/// may hold (RGB24 has no alpha, Alpha8 only alpha, …) and the layout of the raw data. Changes reach the graphics
/// device after <see cref="Apply()"/>.
/// </summary>
public class Texture2D : Texture
{
    private int w;
    private int h;
    private TextureFormat textureFormat;
    private bool hasMips;
    private bool readable = true;
    private Color32[] pixels;

    public Texture2D(int width, int height)
        : this(width, height, TextureFormat.RGBA32, true, false)
    {
    }

    public Texture2D(int width, int height, TextureFormat textureFormat, bool mipChain)
        : this(width, height, textureFormat, mipChain, false)
    {
    }

    public Texture2D(int width, int height, TextureFormat textureFormat, bool mipChain, bool linear)
    {
        try
        {
            CheckSize(width, height);
            CheckFormat(textureFormat);
        }
        catch (ArgumentException)
        {
            Unmake();
            throw;
        }
        w = width;
        h = height;
        this.textureFormat = textureFormat;
        hasMips = mipChain;
        isLinear = linear;
        pixels = new Color32[width * height];
        // A fresh texture is transparent black, as the graphics device would start it; formats without alpha
        // show opaque black.
        if (!HasAlpha(textureFormat))
            pixels.AsSpan().Fill(new Color32(0, 0, 0, 255));
    }

    public override int width
    {
        get => w;
        set => base.width = value;
    }

    public override int height
    {
        get => h;
        set => base.height = value;
    }

    public TextureFormat format => textureFormat;

    public bool isLinear { get; }

    public override bool isReadable => readable;

    public override int mipmapCount => hasMips ? 1 + (int)MathF.Floor(MathF.Log2(Math.Max(w, h))) : 1;

    private static Texture2D? white, black, gray;

    public static Texture2D whiteTexture => white ??= Solid(new Color32(255, 255, 255, 255), "white");

    public static Texture2D blackTexture => black ??= Solid(new Color32(0, 0, 0, 255), "black");

    public static Texture2D grayTexture => gray ??= Solid(new Color32(128, 128, 128, 255), "gray");

    /// <summary>The pixels themselves, for back ends that upload them; rows bottom-up.</summary>
    internal ReadOnlySpan<Color32> PixelData => pixels;

    public Color GetPixel(int x, int y) => pixels[Index(x, y)];

    public Color GetPixelBilinear(float u, float v)
    {
        float fx = u * w - 0.5f, fy = v * h - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        Color bottom = Color.LerpUnclamped(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        Color top = Color.LerpUnclamped(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.LerpUnclamped(bottom, top, ty);
    }

    public void SetPixel(int x, int y, Color color)
    {
        CheckReadable();
        pixels[Index(x, y)] = Fit(color);
    }

    public Color[] GetPixels() => GetPixels(0, 0, w, h);

    public Color[] GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        CheckReadable();
        CheckBlock(x, y, blockWidth, blockHeight);
        var block = new Color[blockWidth * blockHeight];
        for (int row = 0; row < blockHeight; row++)
            for (int col = 0; col < blockWidth; col++)
                block[row * blockWidth + col] = pixels[(y + row) * w + x + col];
        return block;
    }

    public void SetPixels(Color[] colors) => SetPixels(0, 0, w, h, colors);

    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        CheckReadable();
        CheckBlock(x, y, blockWidth, blockHeight);
        if (colors.Length < blockWidth * blockHeight)
            throw new ArgumentException("SetPixels needs " + blockWidth * blockHeight + " colours, got " + colors.Length, nameof(colors));
        for (int row = 0; row < blockHeight; row++)
            for (int col = 0; col < blockWidth; col++)
                pixels[(y + row) * w + x + col] = Fit(colors[row * blockWidth + col]);
    }

    public Color32[] GetPixels32()
    {
        CheckReadable();
        return (Color32[])pixels.Clone();
    }

    public void SetPixels32(Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        CheckReadable();
        if (colors.Length < pixels.Length)
            throw new ArgumentException("SetPixels32 needs " + pixels.Length + " colours, got " + colors.Length, nameof(colors));
        for (int i = 0; i < pixels.Length; i++)
            pixels[i] = Fit(colors[i]);
    }

    /// <summary>The pixels in the layout of the texture's format, rows bottom-up.</summary>
    public byte[] GetRawTextureData()
    {
        CheckReadable();
        int bpp = TextureFormatInfo.BytesPerPixel(textureFormat);
        var raw = new byte[pixels.Length * bpp];
        for (int i = 0; i < pixels.Length; i++)
        {
            Color32 c = pixels[i];
            Span<byte> p = raw.AsSpan(i * bpp, bpp);
            switch (textureFormat)
            {
                case TextureFormat.Alpha8: p[0] = c.a; break;
                case TextureFormat.R8: p[0] = c.r; break;
                case TextureFormat.RG16: p[0] = c.r; p[1] = c.g; break;
                case TextureFormat.RGB24: p[0] = c.r; p[1] = c.g; p[2] = c.b; break;
                case TextureFormat.RGBA32: p[0] = c.r; p[1] = c.g; p[2] = c.b; p[3] = c.a; break;
                case TextureFormat.ARGB32: p[0] = c.a; p[1] = c.r; p[2] = c.g; p[3] = c.b; break;
                case TextureFormat.BGRA32: p[0] = c.b; p[1] = c.g; p[2] = c.r; p[3] = c.a; break;
            }
        }
        return raw;
    }

    /// <summary>Takes pixels in the layout of the texture's format; the data must cover the texture exactly.</summary>
    public void LoadRawTextureData(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        CheckReadable();
        int bpp = TextureFormatInfo.BytesPerPixel(textureFormat);
        if (data.Length != pixels.Length * bpp)
            throw new ArgumentException("LoadRawTextureData: " + w + "x" + h + " " + textureFormat + " needs "
                + pixels.Length * bpp + " bytes, got " + data.Length, nameof(data));
        for (int i = 0; i < pixels.Length; i++)
        {
            ReadOnlySpan<byte> p = data.AsSpan(i * bpp, bpp);
            pixels[i] = textureFormat switch
            {
                TextureFormat.Alpha8 => new Color32(255, 255, 255, p[0]),
                TextureFormat.R8 => new Color32(p[0], 0, 0, 255),
                TextureFormat.RG16 => new Color32(p[0], p[1], 0, 255),
                TextureFormat.RGB24 => new Color32(p[0], p[1], p[2], 255),
                TextureFormat.ARGB32 => new Color32(p[1], p[2], p[3], p[0]),
                TextureFormat.BGRA32 => new Color32(p[2], p[1], p[0], p[3]),
                _ => new Color32(p[0], p[1], p[2], p[3]),
            };
        }
    }

    public void Apply() => Apply(true, false);

    public void Apply(bool updateMipmaps) => Apply(updateMipmaps, false);

    /// <summary>Hands the changed pixels on to the graphics device; a texture made unreadable refuses further pixel access.</summary>
    public void Apply(bool updateMipmaps, bool makeNoLongerReadable)
    {
        IncrementUpdateCount();
        if (makeNoLongerReadable)
            readable = false;
    }

    public bool Reinitialize(int width, int height) => Reinitialize(width, height, textureFormat, hasMips);

    /// <summary>New size and format; the pixels start over.</summary>
    public bool Reinitialize(int width, int height, TextureFormat format, bool hasMipMap)
    {
        CheckSize(width, height);
        CheckFormat(format);
        w = width;
        h = height;
        textureFormat = format;
        hasMips = hasMipMap;
        pixels = new Color32[width * height];
        if (!HasAlpha(format))
            pixels.AsSpan().Fill(new Color32(0, 0, 0, 255));
        IncrementUpdateCount();
        return true;
    }

    public bool Resize(int width, int height) => Reinitialize(width, height);

    public bool Resize(int width, int height, TextureFormat format, bool hasMipMap) => Reinitialize(width, height, format, hasMipMap);

    /// <summary>
    /// Decodes a PNG or JPEG (also BMP, TGA, GIF) into the texture, which takes the image's size; an image with alpha
    /// makes it RGBA32, one without RGB24. Undecodable bytes leave the texture as it was and give false.
    /// </summary>
    public bool LoadImage(byte[] data) => LoadImage(data, false);

    public bool LoadImage(byte[] data, bool markNonReadable)
    {
        if (Decode(data) is not { } image)
            return false;
        bool alpha = image.SourceComp is ColorComponents.GreyAlpha or ColorComponents.RedGreenBlueAlpha;
        w = image.Width;
        h = image.Height;
        textureFormat = alpha ? TextureFormat.RGBA32 : TextureFormat.RGB24;
        pixels = new Color32[w * h];
        byte[] rgba = image.Data;
        // Image files store the top row first; the texture keeps the bottom row first.
        for (int row = 0; row < h; row++)
        {
            int source = (h - 1 - row) * w * 4;
            int target = row * w;
            for (int col = 0; col < w; col++, source += 4)
                pixels[target + col] = new Color32(rgba[source], rgba[source + 1], rgba[source + 2], alpha ? rgba[source + 3] : (byte)255);
        }
        readable = !markNonReadable;
        IncrementUpdateCount();
        return true;
    }

    /// <summary>
    /// The image <see cref="LoadImage(byte[], bool)"/> makes of the bytes, as RGBA rows from the top; null when it
    /// refuses them (undecodable, or of a size no texture takes). Touches no texture, so any thread may decode.
    /// </summary>
    internal static ImageResult? Decode(byte[]? data)
    {
        if (data == null || data.Length == 0)
            return null;
        ImageResult? image;
        try
        {
            image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The bytes come from files and the network: whatever the decoder makes of broken data is a refusal.
            return null;
        }
        return image != null && TakesImageSize(image.Width, image.Height) ? image : null;
    }

    /// <summary>Whether <see cref="LoadImage(byte[], bool)"/> takes an image of that size.</summary>
    internal static bool TakesImageSize(int width, int height) => width > 0 && height > 0 && width <= MaxSize && height <= MaxSize;

    /// <summary>The texture as a PNG: RGB for formats without alpha, RGBA otherwise.</summary>
    public byte[] EncodeToPNG()
    {
        CheckReadable();
        bool alpha = HasAlpha(textureFormat);
        int channels = alpha ? 4 : 3;
        var rows = new byte[pixels.Length * channels];
        for (int row = 0; row < h; row++)
        {
            int target = (h - 1 - row) * w * channels;
            for (int col = 0; col < w; col++)
            {
                Color32 c = pixels[row * w + col];
                rows[target++] = c.r;
                rows[target++] = c.g;
                rows[target++] = c.b;
                if (alpha)
                    rows[target++] = c.a;
            }
        }
        return PngEncoder.Encode(w, h, rows, channels);
    }

    /// <summary>
    /// Copies a block of the frame being drawn (source in screen pixels from the bottom left) into the texture at
    /// (destX, destY). Parts of the block outside the texture are left out.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY) => ReadPixels(source, destX, destY, true);

    public void ReadPixels(Rect source, int destX, int destY, bool recalculateMipMaps)
    {
        CheckReadable();
        int sx = (int)source.x, sy = (int)source.y, sw = (int)source.width, sh = (int)source.height;
        if (sw <= 0 || sh <= 0)
            return;
        // Read through the installed platform services; without a reader the frame reads as opaque black.
        Color32[]? block = PlatformServices.Current.ReadFrame?.Invoke(sx, sy, sw, sh);
        for (int row = 0; row < sh; row++)
        {
            int ty = destY + row;
            if (ty < 0 || ty >= h)
                continue;
            for (int col = 0; col < sw; col++)
            {
                int tx = destX + col;
                if (tx < 0 || tx >= w)
                    continue;
                Color32 c = block != null && block.Length == sw * sh ? block[row * sw + col] : new Color32(0, 0, 0, 255);
                pixels[ty * w + tx] = Fit(c);
            }
        }
    }

    private static Texture2D Solid(Color32 color, string what)
    {
        var texture = new Texture2D(4, 4, TextureFormat.RGBA32, false) { name = what };
        texture.pixels.AsSpan().Fill(color);
        texture.Apply(false, true);
        return texture;
    }

    private static bool HasAlpha(TextureFormat format) =>
        format is TextureFormat.RGBA32 or TextureFormat.ARGB32 or TextureFormat.BGRA32 or TextureFormat.Alpha8;

    // What the format can hold of a colour.
    private Color32 Fit(Color32 c) => textureFormat switch
    {
        TextureFormat.RGB24 => new Color32(c.r, c.g, c.b, 255),
        TextureFormat.Alpha8 => new Color32(255, 255, 255, c.a),
        TextureFormat.R8 => new Color32(c.r, 0, 0, 255),
        TextureFormat.RG16 => new Color32(c.r, c.g, 0, 255),
        _ => c,
    };

    private int Index(int x, int y)
    {
        CheckReadable();
        x = Wrap(x, w, wrapModeU);
        y = Wrap(y, h, wrapModeV);
        return y * w + x;
    }

    private static int Wrap(int v, int size, TextureWrapMode mode)
    {
        if (mode == TextureWrapMode.Repeat)
            return ((v % size) + size) % size;
        return Math.Clamp(v, 0, size - 1);
    }

    private void CheckBlock(int x, int y, int bw, int bh)
    {
        // Compared as what is left of the texture, so that a block far out (x near int.MaxValue) cannot wrap inside.
        if (x < 0 || y < 0 || bw < 0 || bh < 0 || bw > w - x || bh > h - y)
            throw new ArgumentException("The block " + x + "," + y + " " + bw + "x" + bh + " is outside the " + w + "x" + h + " texture");
    }

    private void CheckReadable()
    {
        if (!readable)
            throw new InvalidOperationException("Texture '" + name + "' is not readable: its pixels were handed to the graphics device only");
    }

    private static void CheckFormat(TextureFormat format)
    {
        if (!TextureFormatInfo.IsSupported(format))
            throw new ArgumentException("Texture format " + format + " is not supported for CPU textures", nameof(format));
    }
}
