using System;

namespace NimboEngine;

public enum ShadowQuality
{
    Disable = 0,
    HardOnly = 1,
    All = 2,
}

public enum ColorSpace
{
    Uninitialized = -1,
    Gamma = 0,
    Linear = 1,
}

/// <summary>
/// The application's quality levels and the drawing settings of the current one. Every level starts from the
/// same defaults; switching levels keeps what was set on the level switched from, as each level is its own set.
/// </summary>
public static class QualitySettings
{
    private static readonly string[] LevelNames = { "Fastest", "Fast", "Simple", "Good", "Beautiful", "Fantastic" };
    private const int DefaultLevel = 3;

    private sealed class Level
    {
        public ShadowQuality Shadows = ShadowQuality.All;
        public float ShadowDistance = 40f;
        public int VSyncCount = 1;
        public int MasterTextureLimit;
        public int AntiAliasing;
        public int PixelLightCount = 2;
    }

    private static Level[] levels = NewLevels();
    private static int current = DefaultLevel;

    private static Level[] NewLevels()
    {
        var list = new Level[LevelNames.Length];
        for (int i = 0; i < list.Length; i++)
            list[i] = new Level();
        return list;
    }

    /// <summary>Raised after the level or a setting that drawing reads has changed.</summary>
    public static event Action? changed;

    public static string[] names => (string[])LevelNames.Clone();

    public static int GetQualityLevel() => current;

    /// <summary>Switches to the level with that 0-based index; an index outside the list is refused and logged.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        if (index < 0 || index >= LevelNames.Length)
        {
            Debug.LogError("QualitySettings.SetQualityLevel: no quality level " + index);
            return;
        }
        current = index;
        changed?.Invoke();
    }

    public static ShadowQuality shadows
    {
        get => levels[current].Shadows;
        set { levels[current].Shadows = Enum.IsDefined(value) ? value : ShadowQuality.Disable; changed?.Invoke(); }
    }

    public static float shadowDistance
    {
        get => levels[current].ShadowDistance;
        set { levels[current].ShadowDistance = float.IsFinite(value) ? Math.Max(0f, value) : 0f; changed?.Invoke(); }
    }

    /// <summary>Vertical blanks waited for between frames, 0 to 4; 0 is no vertical sync.</summary>
    public static int vSyncCount
    {
        get => levels[current].VSyncCount;
        set { levels[current].VSyncCount = Math.Clamp(value, 0, 4); changed?.Invoke(); }
    }

    /// <summary>How many of the highest mip levels every texture drops, 0 (full size) to 3.</summary>
    public static int masterTextureLimit
    {
        get => levels[current].MasterTextureLimit;
        set { levels[current].MasterTextureLimit = Math.Clamp(value, 0, 3); changed?.Invoke(); }
    }

    /// <summary>Multisample count: 0 (off), 2, 4 or 8; other values go to the nearest of these below.</summary>
    public static int antiAliasing
    {
        get => levels[current].AntiAliasing;
        set
        {
            levels[current].AntiAliasing = value >= 8 ? 8 : value >= 4 ? 4 : value >= 2 ? 2 : 0;
            changed?.Invoke();
        }
    }

    public static int pixelLightCount
    {
        get => levels[current].PixelLightCount;
        set { levels[current].PixelLightCount = Math.Max(0, value); changed?.Invoke(); }
    }

    /// <summary>This engine draws in gamma space.</summary>
    public static ColorSpace activeColorSpace => ColorSpace.Gamma;

    public static ColorSpace desiredColorSpace => ColorSpace.Gamma;

    /// <summary>Back to the start-up levels (test fixtures start from a clean slate).</summary>
    internal static void Reset()
    {
        levels = NewLevels();
        current = DefaultLevel;
    }
}

/// <summary>The scene's fog and ambient light, which the engine's lit and unlit shaders honour.</summary>
public static class RenderSettings
{
    public static bool fog { get; set; }

    public static Color fogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    public static FogMode fogMode { get; set; } = FogMode.Linear;

    public static float fogDensity { get; set; } = 0.01f;

    public static float fogStartDistance { get; set; }

    public static float fogEndDistance { get; set; } = 300f;

    public static Color ambientLight { get; set; } = new(0.35f, 0.35f, 0.38f, 1f);

    public static float ambientIntensity { get; set; } = 1f;

    /// <summary>The sky the skybox cameras draw; null clears them to their background colour.</summary>
    public static Material? skybox { get; set; }

    /// <summary>The fog factor at a distance from the eye: 1 is no fog, 0 is the fog colour only.</summary>
    public static float FogFactor(float distance)
    {
        if (!fog)
            return 1f;
        float f = fogMode switch
        {
            FogMode.Exponential => MathF.Exp(-fogDensity * distance),
            FogMode.ExponentialSquared => MathF.Exp(-(fogDensity * distance) * (fogDensity * distance)),
            _ => fogEndDistance - fogStartDistance == 0f
                ? (distance < fogEndDistance ? 1f : 0f)
                : (fogEndDistance - distance) / (fogEndDistance - fogStartDistance),
        };
        return Math.Clamp(f, 0f, 1f);
    }

    internal static void Reset()
    {
        fog = false;
        fogColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        fogMode = FogMode.Linear;
        fogDensity = 0.01f;
        fogStartDistance = 0f;
        fogEndDistance = 300f;
        ambientLight = new Color(0.35f, 0.35f, 0.38f, 1f);
        ambientIntensity = 1f;
        skybox = null;
    }
}

public enum FogMode
{
    Linear = 1,
    Exponential = 2,
    ExponentialSquared = 3,
}
