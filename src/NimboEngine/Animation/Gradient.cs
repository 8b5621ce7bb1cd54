using System;

namespace NimboEngine;

public struct GradientColorKey
{
    public GradientColorKey(Color col, float time)
    {
        color = col;
        this.time = time;
    }

    public Color color;
    public float time;
}

public struct GradientAlphaKey
{
    public GradientAlphaKey(float alpha, float time)
    {
        this.alpha = alpha;
        this.time = time;
    }

    public float alpha;
    public float time;
}

public enum GradientMode
{
    Blend = 0,
    Fixed = 1,
}

/// <summary>
/// A colour over a position from 0 to 1: colour and alpha keys, each blended between neighbours (or held up to
/// the next key in the fixed mode). With no keys the gradient is opaque white.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] colors =
        { new(Color.white, 0f), new(Color.white, 1f) };

    private GradientAlphaKey[] alphas = { new(1f, 0f), new(1f, 1f) };

    public GradientMode mode { get; set; } = GradientMode.Blend;

    public GradientColorKey[] colorKeys
    {
        get => (GradientColorKey[])colors.Clone();
        set
        {
            colors = (GradientColorKey[])(value ?? Array.Empty<GradientColorKey>()).Clone();
            Array.Sort(colors, (a, b) => a.time.CompareTo(b.time));
        }
    }

    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])alphas.Clone();
        set
        {
            alphas = (GradientAlphaKey[])(value ?? Array.Empty<GradientAlphaKey>()).Clone();
            Array.Sort(alphas, (a, b) => a.time.CompareTo(b.time));
        }
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        this.colorKeys = colorKeys;
        this.alphaKeys = alphaKeys;
    }

    public Color Evaluate(float time)
    {
        Color c = Color.white;
        if (colors.Length > 0)
        {
            int i = Span(colors.Length, k => colors[k].time, time, out float t);
            c = i < 0 ? colors[0].color : Color.Lerp(colors[i].color, colors[i + 1].color, t);
        }
        float a = 1f;
        if (alphas.Length > 0)
        {
            int i = Span(alphas.Length, k => alphas[k].time, time, out float t);
            a = i < 0 ? alphas[0].alpha : alphas[i].alpha + (alphas[i + 1].alpha - alphas[i].alpha) * t;
        }
        return new Color(c.r, c.g, c.b, a);
    }

    /// <summary>The key before <paramref name="time"/> and how far it is to the next; -1 before the first key.</summary>
    private int Span(int count, Func<int, float> timeOf, float time, out float t)
    {
        t = 0f;
        if (time <= timeOf(0))
            return -1;
        for (int i = 0; i < count - 1; i++)
        {
            float t0 = timeOf(i), t1 = timeOf(i + 1);
            if (time <= t1)
            {
                // A fixed gradient shows the colour of the key that the position has not yet passed.
                t = mode == GradientMode.Fixed ? 1f : t1 > t0 ? (time - t0) / (t1 - t0) : 1f;
                return i;
            }
        }
        // Past the last key: hold it.
        t = 1f;
        return count >= 2 ? count - 2 : -1;
    }
}
