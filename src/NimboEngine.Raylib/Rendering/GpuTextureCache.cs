using System;
using System.Collections.Generic;
using Raylib_cs;
using RlRenderTexture = Raylib_cs.RenderTexture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace NimboEngine.Raylib.Rendering;

/// <summary>
/// Device copies of engine textures: pixels of 2D textures uploaded on first use and again when their update
/// count moves; render textures as framebuffers, made anew when their size or format changes.
/// </summary>
internal sealed class GpuTextureCache : IDisposable
{
    private sealed class Entry
    {
        internal NimboEngine.Texture Source = null!;
        internal uint UpdateCount;
        internal int Limit;
        internal RlTexture Texture;
        internal RlRenderTexture Target;
        internal bool IsTarget;
        internal int LastUsedFrame;
    }

    private readonly Dictionary<int, Entry> entries = new();
    private readonly List<int> scratch = new();
    private readonly HashSet<int> warned = new();

    /// <summary>Device textures made for 2D textures so far (window tests: a changed texture keeps its own).</summary>
    internal int TexturesMade { get; private set; }

    /// <summary>The 1×1 white texture drawn where a material has none.</summary>
    internal static RlTexture White => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>The texture to sample for an engine texture; white when it cannot be had.</summary>
    internal RlTexture Sample(NimboEngine.Texture? texture, int frame)
    {
        if (!texture)
            return White;
        if (texture is NimboEngine.RenderTexture rt)
            return Target(rt, frame).Texture;
        Entry? e = Current(texture!, frame);
        if (e is null)
        {
            e = Upload(texture!, frame);
            if (e is null)
                return White;
        }
        return e.Texture;
    }

    /// <summary>The framebuffer of a render texture, made (or made anew) as needed.</summary>
    internal RlRenderTexture Target(NimboEngine.RenderTexture rt, int frame)
    {
        Entry? e = Current(rt, frame);
        if (e is null)
        {
            Forget(rt.GetInstanceID());
            RlRenderTexture target = Raylib_cs.Raylib.LoadRenderTexture(rt.width, rt.height);
            ApplySampling(target.Texture, rt);
            e = new Entry
            {
                Source = rt,
                UpdateCount = rt.updateCount,
                Target = target,
                Texture = target.Texture,
                IsTarget = true,
                LastUsedFrame = frame,
            };
            entries[rt.GetInstanceID()] = e;
            rt.MarkCreated();
        }
        return e.Target;
    }

    private Entry? Current(NimboEngine.Texture texture, int frame)
    {
        if (entries.TryGetValue(texture.GetInstanceID(), out Entry? e) && e.UpdateCount == texture.updateCount &&
            ReferenceEquals(e.Source, texture) && (e.IsTarget || e.Limit == QualitySettings.masterTextureLimit))
        {
            e.LastUsedFrame = frame;
            return e;
        }
        return null;
    }

    private unsafe Entry? Upload(NimboEngine.Texture texture, int frame)
    {
        int id = texture.GetInstanceID();
        if (!TextureData.TryGetRgba(texture, out ReadOnlySpan<byte> rgba, out int w, out int h))
        {
            if (warned.Add(id))
                Debug.LogWarning("Texture '" + texture.name + "' has no pixels to upload; drawing white instead");
            return null;
        }
        int limit = QualitySettings.masterTextureLimit;
        if (limit > 0 && Downscale(rgba, ref w, ref h, limit) is { } smaller)
            rgba = smaller;
        bool mipmaps = texture.mipmapCount > 1 || texture.filterMode == FilterMode.Trilinear;

        // Changed pixels of the same size (a font's glyph sheet growing, a painted texture) go into the device
        // texture it already has, with no copy made on the way.
        if (entries.TryGetValue(id, out Entry? kept) && !kept.IsTarget && ReferenceEquals(kept.Source, texture) &&
            kept.Limit == limit && kept.Texture.Width == w && kept.Texture.Height == h && kept.Texture.Mipmaps > 1 == mipmaps)
        {
            if (mipmaps)
            {
                using MipChain chain = MipChain.Of(rgba, w, h);
                fixed (byte* p = chain.Bytes)
                {
                    Gl.BindTexture(Gl.Texture2D, kept.Texture.Id);
                    for (int level = 0, at = 0, lw = w, lh = h; level < chain.Levels; level++)
                    {
                        Gl.TexSubImage2D(Gl.Texture2D, level, 0, 0, lw, lh, Gl.Rgba, Gl.UnsignedByte, p + at);
                        at += lw * lh * 4;
                        (lw, lh) = (Math.Max(1, lw / 2), Math.Max(1, lh / 2));
                    }
                    Gl.BindTexture(Gl.Texture2D, 0);
                }
            }
            else
            {
                fixed (byte* p = rgba)
                    Rlgl.UpdateTexture(kept.Texture.Id, 0, 0, w, h, PixelFormat.UncompressedR8G8B8A8, p);
            }
            ApplySampling(kept.Texture, texture);
            kept.UpdateCount = texture.updateCount;
            kept.LastUsedFrame = frame;
            return kept;
        }

        Forget(id);
        TexturesMade++;
        RlTexture t;
        // The mip levels are made here rather than by the driver: a software driver's first mipmap generation
        // costs about a tenth of a second, which a window's first frame would otherwise wait for.
        using (MipChain chain = mipmaps ? MipChain.Of(rgba, w, h) : default)
        {
            fixed (byte* p = mipmaps ? chain.Bytes : rgba)
            {
                int levels = mipmaps ? chain.Levels : 1;
                t = new RlTexture
                {
                    Id = Rlgl.LoadTexture(p, w, h, PixelFormat.UncompressedR8G8B8A8, levels),
                    Width = w,
                    Height = h,
                    Mipmaps = levels,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
        }
        ApplySampling(t, texture);
        var e = new Entry { Source = texture, UpdateCount = texture.updateCount, Limit = limit, Texture = t, LastUsedFrame = frame };
        entries[id] = e;
        return e;
    }

    /// <summary>
    /// The texture at half size per level of the quality settings' texture limit (each pixel the average of the
    /// block it covers), never below one pixel; null when that is the size it has.
    /// </summary>
    private static byte[]? Downscale(ReadOnlySpan<byte> rgba, ref int w, ref int h, int levels)
    {
        int f = 1 << levels;
        int nw = Math.Max(1, w / f), nh = Math.Max(1, h / f);
        if (nw == w && nh == h)
            return null;
        int bx = w / nw, by = h / nh;
        var result = new byte[nw * nh * 4];
        for (int y = 0; y < nh; y++)
            for (int x = 0; x < nw; x++)
                for (int c = 0; c < 4; c++)
                {
                    int sum = 0;
                    for (int yy = 0; yy < by; yy++)
                        for (int xx = 0; xx < bx; xx++)
                            sum += rgba[((y * by + yy) * w + x * bx + xx) * 4 + c];
                    result[(y * nw + x) * 4 + c] = (byte)(sum / (bx * by));
                }
        w = nw;
        h = nh;
        return result;
    }

    private static void ApplySampling(RlTexture t, NimboEngine.Texture source)
    {
        TextureFilter filter = source.filterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear when t.Mipmaps > 1 => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        };
        Raylib_cs.Raylib.SetTextureFilter(t, filter);
        TextureWrap wrap = source.wrapMode switch
        {
            TextureWrapMode.Clamp => TextureWrap.Clamp,
            TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
            TextureWrapMode.MirrorOnce => TextureWrap.MirrorClamp,
            _ => TextureWrap.Repeat,
        };
        Raylib_cs.Raylib.SetTextureWrap(t, wrap);
    }

    /// <summary>Frees copies of textures that were destroyed, released, or went unused for a while.</summary>
    internal void Collect(int frame, int maxIdleFrames)
    {
        scratch.Clear();
        foreach (var kv in entries)
        {
            Entry e = kv.Value;
            bool released = e.IsTarget && e.Source is NimboEngine.RenderTexture rt && rt && !rt.IsCreated();
            if (!e.Source || released || frame - e.LastUsedFrame > maxIdleFrames)
                scratch.Add(kv.Key);
        }
        foreach (int id in scratch)
            Forget(id);
    }

    private void Forget(int id)
    {
        if (!entries.Remove(id, out Entry? e))
            return;
        if (e.IsTarget)
            Raylib_cs.Raylib.UnloadRenderTexture(e.Target);
        else
            Raylib_cs.Raylib.UnloadTexture(e.Texture);
    }

    public void Dispose()
    {
        scratch.Clear();
        scratch.AddRange(entries.Keys);
        foreach (int id in scratch)
            Forget(id);
    }
}
