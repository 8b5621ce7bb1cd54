/*
 * Binds each effect to its settings for the frame and turns those settings into shader state. Init
 * stores the context and model, then compares active with its previous value to call the enable
 * and disable hooks. Prepare relies on active being true, because it reads the model without a
 * null check. It writes values and a keyword to the uber material, which the caller blits
 * afterwards; bloom first renders working textures of its own.
 */
namespace NimboEngine.PostProcessing;

/// <summary>One effect of the stack, bound to its model for the frame.</summary>
public abstract class PostProcessingComponentBase
{
    /// <summary>
    /// Assigned when the component is added and again by Init; active reads it, so it must be set
    /// before an enabled model is tested.
    /// </summary>
    public PostProcessingContext context = null!;

    /// <summary>Whether the effect runs this frame.</summary>
    public abstract bool active { get; }

    public virtual void OnEnable()
    {
    }

    /// <summary>
    /// Called by Init when the effect goes inactive, and by the behaviour's own OnDisable whether
    /// or not the effect was running, so an override must cope with an effect that is already off.
    /// </summary>
    public virtual void OnDisable()
    {
    }

    public abstract PostProcessingModel? GetModel();
}

public abstract class PostProcessingComponent<T> : PostProcessingComponentBase where T : PostProcessingModel
{
    /// <summary>
    /// The value of active at the last Init, kept so that the hooks fire on a change and not on
    /// each frame.
    /// </summary>
    private bool wasActive;

    public T? model { get; internal set; }

    /// <summary>
    /// Context and model are stored before active is read, because active is computed from both;
    /// the hooks can therefore use them too. Replacing one active model with another leaves active
    /// true and calls neither hook.
    /// </summary>
    public virtual void Init(PostProcessingContext pcontext, T? pmodel)
    {
        context = pcontext;
        model = pmodel;
        // Switching on again (in the profile or by a new model) is an enable of the effect.
        bool now = active;
        if (now && !wasActive)
            OnEnable();
        else if (!now && wasActive)
            OnDisable();
        wasActive = now;
    }

    public override PostProcessingModel? GetModel() => model;
}

/// <summary>An effect that draws into the camera's image or readies the uber material for it.</summary>
public abstract class PostProcessingComponentRenderTexture<T> : PostProcessingComponent<T> where T : PostProcessingModel
{
    /// <summary>
    /// The null test comes first, so an empty profile slot simply means inactive. Overrides call
    /// this before they read model!.settings.
    /// </summary>
    public override bool active => model != null && model.enabled && !context.interrupted;

    /// <summary>Sets what the uber material needs of this effect; false when the effect adds nothing.</summary>
    public virtual bool Prepare(Material uberMaterial) => false;
}

internal static class Uniforms
{
    internal static readonly int MainTex = Shader.PropertyToID("_MainTex");
    internal static readonly int BloomTex = Shader.PropertyToID("_BloomTex");
    internal static readonly int BloomSettings = Shader.PropertyToID("_BloomParams");
    internal static readonly int Threshold = Shader.PropertyToID("_Threshold");
    internal static readonly int SampleScale = Shader.PropertyToID("_SampleScale");
    internal static readonly int ChromaticAmount = Shader.PropertyToID("_ChromaticAmount");
    internal static readonly int GradingParams = Shader.PropertyToID("_GradingParams");
    internal static readonly int VignetteColor = Shader.PropertyToID("_VignetteColor");
    internal static readonly int VignetteCenter = Shader.PropertyToID("_VignetteCenter");
    internal static readonly int VignetteSettings = Shader.PropertyToID("_VignetteParams");
}

/// <summary>Bloom: the bright part of a half-size copy, blurred, added back by the uber pass.</summary>
public sealed class BloomComponent : PostProcessingComponentRenderTexture<BloomModel>
{
    public const string BloomShader = "Hidden/Post FX/Bloom";

    /// <summary>
    /// Zero intensity would add nothing, so the two bloom passes are skipped altogether.
    /// </summary>
    public override bool active => base.active && model!.settings.bloom.intensity > 0f;

    /// <summary>
    /// An overload rather than an override, as it needs the image as well as the material. If the
    /// bloom shader is missing, the BLOOM keyword stays off and the uber pass runs without bloom.
    /// </summary>
    public void Prepare(RenderTexture source, Material uberMaterial)
    {
        BloomModel.BloomSettings bloom = model!.settings.bloom;
        Material? material = context.materialFactory.Get(BloomShader);
        if (material is null)
        {
            Debug.LogError("Failed to load shader " + BloomShader);
            return;
        }
        // Half size with integer division: 1920 x 1080 gives 960 x 540, and a one-pixel side stays
        // at 1 instead of becoming 0.
        int w = System.Math.Max(1, source.width / 2), h = System.Math.Max(1, source.height / 2);
        // Neither texture is released here: the uber pass samples blurred after this method
        // returns, and the factory's ReleaseAll collects both.
        RenderTexture bright = context.renderTextureFactory.Get(w, h, 0, RenderTextureFormat.Default);
        RenderTexture blurred = context.renderTextureFactory.Get(w, h, 0, RenderTextureFormat.Default);
        material.SetVector(Uniforms.Threshold, new Vector4(bloom.threshold, bloom.softKnee, 0f, 0f));
        // Pass 0 extracts the bright parts into bright; pass 1 below blurs them into blurred.
        Graphics.Blit(source, bright, material, 0);
        material.SetFloat(Uniforms.SampleScale, bloom.radius);
        Graphics.Blit(bright, blurred, material, 1);
        uberMaterial.SetTexture(Uniforms.BloomTex, blurred);
        uberMaterial.SetVector(Uniforms.BloomSettings, new Vector4(bloom.intensity, bloom.threshold, 0f, 0f));
        uberMaterial.EnableKeyword("BLOOM");
    }
}

public sealed class ChromaticAberrationComponent : PostProcessingComponentRenderTexture<ChromaticAberrationModel>
{
    public override bool active => base.active && model!.settings.intensity > 0f;

    public override bool Prepare(Material uberMaterial)
    {
        // Scales the setting down for the shader: the default intensity of 0.1 becomes 0.005.
        uberMaterial.SetFloat(Uniforms.ChromaticAmount, model!.settings.intensity * 0.05f);
        uberMaterial.EnableKeyword("CHROMATIC_ABERRATION");
        return true;
    }
}

public sealed class ColorGradingComponent : PostProcessingComponentRenderTexture<ColorGradingModel>
{
    /// <summary>
    /// There is no strength test, so an enabled model asks for the uber pass even with its neutral
    /// defaults.
    /// </summary>
    public override bool Prepare(Material uberMaterial)
    {
        ColorGradingModel.BasicSettings b = model!.settings.basic;
        // Exposure is given in stops and sent as a factor: 0 gives 1, 1 gives 2, and -1 gives 0.5.
        uberMaterial.SetVector(Uniforms.GradingParams, new Vector4(System.MathF.Pow(2f, b.postExposure), b.saturation, b.contrast, 0f));
        uberMaterial.EnableKeyword("COLOR_GRADING");
        return true;
    }
}

public sealed class VignetteComponent : PostProcessingComponentRenderTexture<VignetteModel>
{
    public override bool Prepare(Material uberMaterial)
    {
        VignetteModel.Settings s = model!.settings;
        uberMaterial.SetColor(Uniforms.VignetteColor, s.color);
        uberMaterial.SetVector(Uniforms.VignetteCenter, new Vector4(s.center.x, s.center.y, 0f, 0f));
        // Widens the settings to the shader's range: the defaults of 0.45 and 0.2 become 1.35 and
        // 1.
        uberMaterial.SetVector(Uniforms.VignetteSettings, new Vector4(s.intensity * 3f, s.smoothness * 5f, 0f, 0f));
        uberMaterial.EnableKeyword("VIGNETTE");
        return true;
    }
}
