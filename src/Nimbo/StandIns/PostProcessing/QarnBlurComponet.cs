namespace NimboEngine.PostProcessing;

/// <summary>
/// The full-screen blur: a darkened half-size copy of the image, blurred back and forth between two half-size
/// buffers with a spread that grows each iteration, then scaled back up into the image.
/// </summary>
public sealed class QarnBlurComponet : PostProcessingComponentRenderTexture<QarnBlurModel>
{
    public const string BlurShader = "Qarn/PostEffect/GaussianBlur";
    public const string FlipShader = "Qarn/PostEffect/Flip";

    public static class Uniforms
    {
        public static readonly int _BlurSpread = Shader.PropertyToID("_BlurSpread");
        public static readonly int _BlurInterations = Shader.PropertyToID("_BlurInterations");
        public static readonly int _DarkRate = Shader.PropertyToID("_DarkRate");
    }

    public RenderTexture? m_BlurBuffer0;
    public RenderTexture? m_BlurBuffer1;

    /// <summary>Real time since start-up when the blur was last switched on; the spread ramps in from there.</summary>
    public float enableTick;

    public override void OnEnable() => enableTick = Time.realtimeSinceStartup;

    public void Prepare(RenderTexture source)
    {
        Material? blur = context.materialFactory.Get(BlurShader);
        if (blur is null)
        {
            Debug.LogError("Failed to load shader " + BlurShader);
            return;
        }
        RenderTextureFactory factory = context.renderTextureFactory;
        int w = source.width / 2, h = source.height / 2;
        // A source narrower than two pixels still gets a one-pixel buffer: a texture cannot be empty.
        w = w < 1 ? 1 : w;
        h = h < 1 ? 1 : h;
        m_BlurBuffer0 = factory.Get(w, h, 0, RenderTextureFormat.Default, RenderTextureReadWrite.Default, FilterMode.Bilinear,
            TextureWrapMode.Clamp, "FactoryTempTexture");
        m_BlurBuffer1 = factory.Get(w, h, 0, RenderTextureFormat.Default, RenderTextureReadWrite.Default, FilterMode.Bilinear,
            TextureWrapMode.Clamp, "FactoryTempTexture");
        m_BlurBuffer0.filterMode = FilterMode.Bilinear;
        m_BlurBuffer1.filterMode = FilterMode.Bilinear;

        Material? flip = context.materialFactory.Get(FlipShader);
        if (flip is null)
        {
            Debug.LogError("Failed to load shader " + FlipShader);
            ReleaseBuffers(factory);
            return;
        }
        QarnBlurModel.BlurSetting settings = model!.settings.blur;
        flip.SetFloat(Uniforms._DarkRate, settings.darkRate);
        Graphics.Blit(source, m_BlurBuffer0, flip, 0);

        float spread = settings.blurSpread;
        float elapsed = Time.realtimeSinceStartup - enableTick;
        if (settings.blurTime > 0.01f && elapsed < settings.blurTime)
            spread = settings.blurSpread * elapsed / settings.blurTime;

        blur.SetFloat(Uniforms._BlurInterations, settings.iterations);
        for (int i = 0; i < settings.iterations; i++)
        {
            blur.SetFloat(Uniforms._BlurSpread, spread * i);
            Graphics.Blit(m_BlurBuffer0, m_BlurBuffer1, blur, 0);
            Graphics.Blit(m_BlurBuffer1, m_BlurBuffer0, blur, 1);
        }
        Graphics.Blit(m_BlurBuffer0, source);
        ReleaseBuffers(factory);
    }

    private void ReleaseBuffers(RenderTextureFactory factory)
    {
        factory.Release(m_BlurBuffer0);
        factory.Release(m_BlurBuffer1);
        m_BlurBuffer0 = null;
        m_BlurBuffer1 = null;
    }
}
