using System;

namespace NimboEngine.PostProcessing;

/// <summary>Base of every effect's settings: a switch and a way back to the defaults.</summary>
[Serializable]
public abstract class PostProcessingModel
{
    private bool m_Enabled;

    public bool enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value)
                return;
            m_Enabled = value;
            OnValidate();
        }
    }

    public abstract void Reset();

    public virtual void OnValidate()
    {
    }
}

/// <summary>An effect's settings: a value with the defaults a model starts from and goes back to.</summary>
public interface IModelSettings<TSelf> where TSelf : struct, IModelSettings<TSelf>
{
    static abstract TSelf defaultSettings { get; }
}

/// <summary>A model whose settings are one value, replaced as a whole, that <see cref="Reset"/> sets back to its defaults.</summary>
[Serializable]
public abstract class PostProcessingModel<TSettings> : PostProcessingModel where TSettings : struct, IModelSettings<TSettings>
{
    private TSettings m_Settings = TSettings.defaultSettings;

    public TSettings settings
    {
        get => m_Settings;
        set => m_Settings = value;
    }

    public override void Reset() => m_Settings = TSettings.defaultSettings;
}

/// <summary>Scene fog as the camera image shows it; the engine's own fog (<see cref="RenderSettings"/>) draws it.</summary>
[Serializable]
public sealed class FogModel : PostProcessingModel<FogModel.Settings>
{
    public struct Settings : IModelSettings<Settings>
    {
        public bool excludeSkybox;

        public static Settings defaultSettings => new() { excludeSkybox = true };
    }
}

/// <summary>Bright parts of the image bleed light around them.</summary>
[Serializable]
public sealed class BloomModel : PostProcessingModel<BloomModel.Settings>
{
    public struct BloomSettings
    {
        public float intensity;
        public float threshold;
        public float softKnee;
        public float radius;

        public static BloomSettings defaultSettings => new() { intensity = 0.5f, threshold = 1.1f, softKnee = 0.5f, radius = 4f };
    }

    public struct Settings : IModelSettings<Settings>
    {
        public BloomSettings bloom;

        public static Settings defaultSettings => new() { bloom = BloomSettings.defaultSettings };
    }
}

/// <summary>Colour fringes that grow towards the image's edges.</summary>
[Serializable]
public sealed class ChromaticAberrationModel : PostProcessingModel<ChromaticAberrationModel.Settings>
{
    public struct Settings : IModelSettings<Settings>
    {
        public float intensity;

        public static Settings defaultSettings => new() { intensity = 0.1f };
    }
}

/// <summary>Exposure, saturation and contrast of the final image.</summary>
[Serializable]
public sealed class ColorGradingModel : PostProcessingModel<ColorGradingModel.Settings>
{
    public struct BasicSettings
    {
        public float postExposure;
        public float saturation;
        public float contrast;

        public static BasicSettings defaultSettings => new() { postExposure = 0f, saturation = 1f, contrast = 1f };
    }

    public struct Settings : IModelSettings<Settings>
    {
        public BasicSettings basic;

        public static Settings defaultSettings => new() { basic = BasicSettings.defaultSettings };
    }
}

/// <summary>Darkens the image towards its edges.</summary>
[Serializable]
public sealed class VignetteModel : PostProcessingModel<VignetteModel.Settings>
{
    public struct Settings : IModelSettings<Settings>
    {
        public Color color;
        public Vector2 center;
        public float intensity;
        public float smoothness;

        public static Settings defaultSettings => new()
        {
            color = new Color(0f, 0f, 0f, 1f), center = new Vector2(0.5f, 0.5f), intensity = 0.45f, smoothness = 0.2f,
        };
    }
}

/// <summary>The program's full-screen blur: a half-size copy blurred over a few widening iterations.</summary>
[Serializable]
public sealed class QarnBlurModel : PostProcessingModel<QarnBlurModel.Settings>
{
    public struct BlurSetting
    {
        public int iterations;
        public float blurSpread;
        public float blurTime;
        public float darkRate;

        public static BlurSetting defaultSettings => new() { iterations = 2, blurSpread = 0.6f, blurTime = 0f, darkRate = 1f };
    }

    public struct Settings : IModelSettings<Settings>
    {
        public BlurSetting blur;

        public static Settings defaultSettings => new() { blur = BlurSetting.defaultSettings };
    }
}

/// <summary>
/// What a camera's post-processing shows: one slot per effect, each holding a model object that several profiles
/// may share. An empty slot is an effect switched off.
/// </summary>
public sealed class PostProcessingProfile : NimboEngine.Object
{
    public FogModel? fog = new();
    public BloomModel? bloom = new();
    public ColorGradingModel? colorGrading = new();
    public ChromaticAberrationModel? chromaticAberration = new();
    public VignetteModel? vignette = new();
    public QarnBlurModel? qarnBlur = new();
}
