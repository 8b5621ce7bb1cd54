/*
 * Defines the option enums and the small value types that particle code passes around. MinMaxCurve
 * holds a number in one of four forms, and its mode decides which of its fields Evaluate and
 * Multiplier read. Burst describes a timed emission, and Particle carries the state of one
 * particle, which ParticleSystemRenderer turns into a quad. The three structs are copied on
 * assignment, so a change made to a copy has to be stored back to take effect.
 */
using System;

namespace NimboEngine;

public enum ParticleSystemScalingMode
{
    Hierarchy = 0,
    Local = 1,
    Shape = 2,
}

/// <summary>
/// ParticleSystemRenderer uses World positions as they are and passes Local ones through the
/// object's transform first.
/// </summary>
public enum ParticleSystemSimulationSpace
{
    Local = 0,
    World = 1,
}

public enum ParticleSystemStopBehavior
{
    StopEmittingAndClear = 0,
    StopEmitting = 1,
}

public enum ParticleSystemShapeType
{
    Sphere = 0,
    Hemisphere = 2,
    Cone = 4,
    Box = 5,
    Mesh = 6,
    Circle = 10,
    Edge = 12,
    MeshRenderer = 13,
    SkinnedMeshRenderer = 14,
}

public enum ParticleSystemSubEmitterType
{
    Birth = 0,
    Collision = 1,
    Death = 2,
}

[Flags]
public enum ParticleSystemSubEmitterProperties
{
    InheritNothing = 0,
    /// <summary>
    /// All five bits below together: 1 + 2 + 4 + 8 + 16 = 31.
    /// </summary>
    InheritEverything = 31,
    InheritColor = 1,
    InheritSize = 2,
    InheritRotation = 4,
    InheritLifetime = 8,
    InheritDuration = 16,
}

public enum ParticleSystemCurveMode
{
    Constant = 0,
    Curve = 1,
    TwoCurves = 2,
    TwoConstants = 3,
}

/// <summary>
/// In ParticleSystemRenderer, None leaves the mesh empty and HorizontalBillboard lays quads along
/// the world X and Z axes instead of the camera's.
/// </summary>
public enum ParticleSystemRenderMode
{
    Billboard = 0,
    Stretch = 1,
    HorizontalBillboard = 2,
    VerticalBillboard = 3,
    Mesh = 4,
    None = 5,
}

/// <summary>A number given as a constant, a random pick between two, or a curve over the system's cycle.</summary>
[Serializable]
public struct MinMaxCurve
{
    public ParticleSystemCurveMode mode;
    public float constantMin;
    public float constantMax;
    public float curveMultiplier;
    /// <summary>
    /// Read only in TwoCurves mode; a missing curve counts as 0 in Evaluate.
    /// </summary>
    public AnimationCurve? curveMin;
    public AnimationCurve? curveMax;

    public MinMaxCurve(float constant)
    {
        mode = ParticleSystemCurveMode.Constant;
        constantMin = constant;
        constantMax = constant;
        curveMultiplier = 1f;
        curveMin = null;
        curveMax = null;
    }

    public MinMaxCurve(float min, float max)
    {
        mode = ParticleSystemCurveMode.TwoConstants;
        constantMin = min;
        constantMax = max;
        curveMultiplier = 1f;
        curveMin = null;
        curveMax = null;
    }

    /// <summary>
    /// The single curve goes in curveMax, the one Curve mode reads. With multiplier 5, a curve
    /// value of 0.5 evaluates to 2.5.
    /// </summary>
    public MinMaxCurve(float multiplier, AnimationCurve curve)
    {
        mode = ParticleSystemCurveMode.Curve;
        constantMin = 0f;
        constantMax = 0f;
        curveMultiplier = multiplier;
        curveMin = null;
        curveMax = curve;
    }

    /// <summary>
    /// Reads the upper constant and writes both. The mode stays as it was, so in a curve mode
    /// setting this does not change what Evaluate returns.
    /// </summary>
    public float constant
    {
        get => constantMax;
        set
        {
            constantMin = value;
            constantMax = value;
        }
    }

    /// <summary>
    /// Yields a whole new value in Constant mode, so assigning a float drops any earlier curves and
    /// mode.
    /// </summary>
    public static implicit operator MinMaxCurve(float constant) => new(constant);

    /// <summary>The value at a point of the cycle (0..1) for a random pick (0..1).</summary>
    public float Evaluate(float time, float lerp = 0f) => mode switch
    {
        ParticleSystemCurveMode.TwoConstants => constantMin + (constantMax - constantMin) * lerp,
        ParticleSystemCurveMode.Curve => (curveMax?.Evaluate(time) ?? 0f) * curveMultiplier,
        ParticleSystemCurveMode.TwoCurves => Mathf.Lerp(curveMin?.Evaluate(time) ?? 0f, curveMax?.Evaluate(time) ?? 0f, lerp) * curveMultiplier,
        _ => constantMax,
    };

    /// <summary>The scale of the value: the constant, or the curves' multiplier.</summary>
    internal float Multiplier
    {
        get => mode is ParticleSystemCurveMode.Curve or ParticleSystemCurveMode.TwoCurves ? curveMultiplier : constantMax;
        set
        {
            if (mode is ParticleSystemCurveMode.Curve or ParticleSystemCurveMode.TwoCurves)
            {
                curveMultiplier = value;
            }
            else if (mode == ParticleSystemCurveMode.TwoConstants && constantMax != 0f)
            {
                // Keeps the ratio of the two constants: 2 to 4 set to 6 becomes 3 to 6. The
                // minimum must be scaled before constantMax is overwritten.
                constantMin *= value / constantMax;
                constantMax = value;
            }
            else
            {
                // Also reached by two constants with a maximum of 0, which give no ratio to scale
                // by; both then become the value.
                constant = value;
            }
        }
    }
}

/// <summary>Particles emitted at once at a time of the cycle, possibly repeated.</summary>
[Serializable]
public struct Burst
{
    public float time;
    public short minCount;
    public short maxCount;
    public int cycleCount;
    public float repeatInterval;

    public Burst(float time, short count)
    {
        this.time = time;
        minCount = count;
        maxCount = count;
        cycleCount = 1;
        repeatInterval = 0.01f;
    }

    /// <summary>
    /// The burst happens once unless cycleCount is raised afterwards.
    /// </summary>
    public Burst(float time, short minCount, short maxCount)
    {
        this.time = time;
        this.minCount = minCount;
        this.maxCount = maxCount;
        cycleCount = 1;
        repeatInterval = 0.01f;
    }
}

/// <summary>One live particle, in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startLifetime;
    public float remainingLifetime;
    /// <summary>
    /// Full edge length of the drawn quad; the renderer goes half of it each way from the centre.
    /// </summary>
    public float startSize;
    public Vector3 startSize3D;
    /// <summary>
    /// In degrees; the renderer converts it to radians.
    /// </summary>
    public float rotation;
    public Vector3 rotation3D;
    public Color32 startColor;
    public uint randomSeed;

    public float GetCurrentSize(ParticleSystem system) => startSize;

    public Color32 GetCurrentColor(ParticleSystem system) => startColor;
}
