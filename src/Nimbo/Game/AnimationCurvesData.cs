using NimboEngine;

/// <summary>A data asset of animation curves evaluated together; the result array is made once and reused.</summary>
public sealed class AnimationCurvesData : ScriptableObject
{
    public AnimationCurve[] curves = null!;

    public float[]? values;

    /// <summary>The same array on every call, overwritten with each curve's value at <paramref name="time"/>.</summary>
    public float[] EvaluateValues(float time)
    {
        values ??= new float[curves.Length];
        for (int i = 0; i < values.Length; i++)
            values[i] = curves[i].Evaluate(time);
        return values;
    }
}
