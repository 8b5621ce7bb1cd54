/*
 * Maps a time in 0..1 to a colour from two key lists, one for RGB and one for alpha. The key
 * setters copy and sort what they are given, and SetKeys goes through them. Evaluate clamps the
 * time, then searches each list by itself, relying on that ascending order to find the two keys
 * around the time.
 */
using System;

namespace NimboEngine;

public struct GradientColorKey
{
    public Color color;
    public float time;

    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }
}

public struct GradientAlphaKey
{
    public float alpha;
    public float time;

    public GradientAlphaKey(float alpha, float time)
    {
        this.alpha = alpha;
        this.time = time;
    }
}

public enum GradientMode
{
    Blend = 0,
    Fixed = 1,
}

/// <summary>A colour over 0..1: colour keys and alpha keys, each blended (or held) on its own.</summary>
[Serializable]
public sealed class Gradient
{
    [SerializeField]
    private GradientColorKey[] colors = { new(Color.white, 0f), new(Color.white, 1f) };
    [SerializeField]
    private GradientAlphaKey[] alphas = { new(1f, 0f), new(1f, 1f) };

    public GradientColorKey[] colorKeys
    {
        // The copy keeps callers from editing the keys in place: a changed array takes effect only
        // when assigned back.
        get => (GradientColorKey[])colors.Clone();
        set
        {
            // Null or empty input becomes a single white key, so reading colors[0] works after any
            // assignment. Cloning first keeps the sort from reordering the caller's array.
            colors = value is { Length: > 0 } ? (GradientColorKey[])value.Clone() : new[] { new GradientColorKey(Color.white, 0f) };
            Array.Sort(colors, static (a, b) => a.time.CompareTo(b.time));
        }
    }

    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])alphas.Clone();
        set
        {
            alphas = value is { Length: > 0 } ? (GradientAlphaKey[])value.Clone() : new[] { new GradientAlphaKey(1f, 0f) };
            Array.Sort(alphas, static (a, b) => a.time.CompareTo(b.time));
        }
    }

    [SerializeField]
    private GradientMode blendMode = GradientMode.Blend;

    public GradientMode mode
    {
        get => blendMode;
        set => blendMode = value;
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        this.colorKeys = colorKeys;
        this.alphaKeys = alphaKeys;
    }

    public Color Evaluate(float time)
    {
        time = Mathf.Clamp01(time);
        Color c = EvaluateColor(time);
        // Replaces whatever alpha the colour keys carried; only the alpha keys count.
        c.a = EvaluateAlpha(time);
        return c;
    }

    private Color EvaluateColor(float time)
    {
        if (time <= colors[0].time)
            return colors[0].color;
        for (int i = 1; i < colors.Length; i++)
        {
            if (time > colors[i].time)
                continue;
            // A fixed colour belongs to the stretch ending at its key: with red at 0.5 and blue at
            // 1, time 0.5 gives red and 0.51 gives blue.
            if (mode == GradientMode.Fixed)
                return colors[i].color;
            float span = colors[i].time - colors[i - 1].time;
            // For keys at 0.2 and 0.6, time 0.3 gives 0.1 / 0.4, a quarter of the way.
            return Color.Lerp(colors[i - 1].color, colors[i].color, span > 0f ? (time - colors[i - 1].time) / span : 1f);
        }
        return colors[^1].color;
    }

    /// <summary>
    /// Same search as EvaluateColor: before the first key or after the last, the end key's alpha
    /// holds.
    /// </summary>
    private float EvaluateAlpha(float time)
    {
        if (time <= alphas[0].time)
            return alphas[0].alpha;
        for (int i = 1; i < alphas.Length; i++)
        {
            if (time > alphas[i].time)
                continue;
            if (mode == GradientMode.Fixed)
                return alphas[i].alpha;
            float span = alphas[i].time - alphas[i - 1].time;
            return Mathf.Lerp(alphas[i - 1].alpha, alphas[i].alpha, span > 0f ? (time - alphas[i - 1].time) / span : 1f);
        }
        return alphas[^1].alpha;
    }
}
