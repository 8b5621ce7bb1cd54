using System;
using System.Collections.Generic;

namespace NimboEngine;

/// <summary>
/// A texture that cameras draw into. The engine keeps its description; the back end creates the drawing
/// surface when it first draws into or samples it, and makes it anew after a size or format change.
/// </summary>
public class RenderTexture : Texture
{
    // A temporary texture nobody has asked for again within this many frames is let go.
    private const int TemporaryLifetimeFrames = 15;

    private static readonly List<RenderTexture> TemporaryPool = new();

    private int w;
    private int h;
    private int depthBits;
    private RenderTextureFormat fmt;
    private int samples = 1;
    private bool created;
    private bool inTemporaryPool;
    private bool temporaryInUse;
    private int lastReleasedFrame;

    public RenderTexture(int width, int height, int depth)
        : this(width, height, depth, RenderTextureFormat.Default, RenderTextureReadWrite.Default)
    {
    }

    public RenderTexture(int width, int height, int depth, RenderTextureFormat format)
        : this(width, height, depth, format, RenderTextureReadWrite.Default)
    {
    }

    public RenderTexture(int width, int height, int depth, RenderTextureFormat format, RenderTextureReadWrite readWrite)
    {
        try
        {
            CheckSize(width, height);
        }
        catch (ArgumentException)
        {
            Unmake();
            throw;
        }
        w = width;
        h = height;
        depthBits = NormalizeDepth(depth);
        fmt = format;
        this.readWrite = readWrite;
    }

    public override int width
    {
        get => w;
        set => Resize(value, h);
    }

    public override int height
    {
        get => h;
        set => Resize(w, value);
    }

    /// <summary>Bits of the depth buffer: 0, 16 or 24 (other requests round to the nearest of these).</summary>
    public int depth
    {
        get => depthBits;
        set
        {
            depthBits = NormalizeDepth(value);
            IncrementUpdateCount();
        }
    }

    public RenderTextureFormat format
    {
        get => fmt;
        set
        {
            fmt = value;
            IncrementUpdateCount();
        }
    }

    public RenderTextureReadWrite readWrite { get; }

    /// <summary>Anti-aliasing samples asked for (1, 2, 4 or 8). Back ends may draw with fewer.</summary>
    public int antiAliasing
    {
        get => samples;
        set
        {
            if (value != 1 && value != 2 && value != 4 && value != 8)
                throw new ArgumentOutOfRangeException(nameof(value), "antiAliasing must be 1, 2, 4 or 8");
            samples = value;
            IncrementUpdateCount();
        }
    }

    public bool useMipMap { get; set; }

    /// <summary>Marks a texture meant to be sampled as a power-of-two texture; kept as data.</summary>
    public bool isPowerOfTwo { get; set; }

    public bool autoGenerateMips { get; set; } = true;

    /// <summary>The render texture that immediate drawing goes to; null is the screen.</summary>
    public static RenderTexture? active { get; set; }

    public bool Create()
    {
        created = true;
        return true;
    }

    public void Release()
    {
        if (created)
            IncrementUpdateCount();
        created = false;
    }

    public bool IsCreated() => created;

    /// <summary>Back ends call this when they make the drawing surface, so <see cref="IsCreated"/> tells the truth.</summary>
    internal void MarkCreated() => created = true;

    public void DiscardContents()
    {
    }

    private void Resize(int newWidth, int newHeight)
    {
        CheckSize(newWidth, newHeight);
        if (newWidth == w && newHeight == h)
            return;
        w = newWidth;
        h = newHeight;
        // The surface of the old size is of no use any more; the back end makes a new one on next use.
        created = false;
        IncrementUpdateCount();
    }

    private static int NormalizeDepth(int bits) => bits <= 0 ? 0 : bits <= 16 ? 16 : 24;

    public static RenderTexture GetTemporary(int width, int height, int depthBuffer = 0,
        RenderTextureFormat format = RenderTextureFormat.Default,
        RenderTextureReadWrite readWrite = RenderTextureReadWrite.Default, int antiAliasing = 1)
    {
        CheckSize(width, height);
        if (antiAliasing != 1 && antiAliasing != 2 && antiAliasing != 4 && antiAliasing != 8)
            throw new ArgumentOutOfRangeException(nameof(antiAliasing), "antiAliasing must be 1, 2, 4 or 8");
        int depthBits = NormalizeDepth(depthBuffer);
        for (int i = 0; i < TemporaryPool.Count; i++)
        {
            RenderTexture rt = TemporaryPool[i];
            if (!rt || rt.temporaryInUse)
                continue;
            if (rt.w == width && rt.h == height && rt.depthBits == depthBits && rt.fmt == format &&
                rt.readWrite == readWrite && rt.samples == antiAliasing)
            {
                rt.temporaryInUse = true;
                return rt;
            }
        }

        var made = new RenderTexture(width, height, depthBits, format, readWrite)
        {
            name = "TempBuffer " + width + "x" + height,
            samples = antiAliasing,
            inTemporaryPool = true,
            temporaryInUse = true,
        };
        TemporaryPool.Add(made);
        return made;
    }

    /// <summary>Hands a temporary texture back to the pool. Anything else is left alone, with a warning.</summary>
    public static void ReleaseTemporary(RenderTexture? temp)
    {
        if (!temp)
            return;
        if (!temp!.inTemporaryPool)
        {
            Debug.LogWarning("RenderTexture.ReleaseTemporary was given a texture that is not temporary: " + temp.name);
            return;
        }
        temp.temporaryInUse = false;
        temp.lastReleasedFrame = Rendering.RenderPipeline.FrameCounter;
    }

    /// <summary>Frees temporary textures that have lain unused for a while; the render phase calls it each frame.</summary>
    internal static void AgeTemporaryPool(int frame)
    {
        for (int i = TemporaryPool.Count - 1; i >= 0; i--)
        {
            RenderTexture rt = TemporaryPool[i];
            if (!rt)
            {
                TemporaryPool.RemoveAt(i);
                continue;
            }
            if (!rt.temporaryInUse && frame - rt.lastReleasedFrame > TemporaryLifetimeFrames)
            {
                TemporaryPool.RemoveAt(i);
                rt.inTemporaryPool = false;
                rt.Release();
                DestroyImmediate(rt);
            }
        }
    }

    internal static int TemporaryPoolCount => TemporaryPool.Count;

    internal static void ClearTemporaryPool()
    {
        foreach (RenderTexture rt in TemporaryPool)
            if (rt)
                DestroyImmediate(rt);
        TemporaryPool.Clear();
    }
}
