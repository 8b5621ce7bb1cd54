/*
 * Runs a camera's post-processing through the engine's per-camera callbacks. OnEnable builds the
 * factories, the shared context and the effect components. In a frame, OnPreCull binds the
 * components to the profile's models, OnPreRender redirects the camera into a temporary texture,
 * and OnPostRender passes that image through QarnPostProcess and puts the camera's own target
 * back. The screen blur rewrites the camera's image itself, while the other effects set values and
 * keywords on one shared uber material that a single final blit applies. Ready guards the
 * callbacks, and OnDisable disposes the factories.
 */
using System.Collections.Generic;

namespace NimboEngine.PostProcessing;

/// <summary>
/// A camera's post-processing: while a profile is set, the camera draws into a temporary texture each frame and
/// the effects of the profile turn that image into what reaches the camera's own target (or the screen).
/// The program's additions are the full-screen blur, the fight blur and the merge texture (an image drawn over
/// the result, such as the focus camera's close-up layer).
/// </summary>
[RequireComponent(typeof(Camera))]
[DisallowMultipleComponent]
public sealed class PostProcessingBehaviour : OstraBehaviour
{
    public const string UberShader = "Hidden/Post FX/Uber Shader";
    public const string MergeShader = "Qarn/PostEffect/Qarn_RtMerge";
    public const string GammaKeyword = "GAMMA_COLORSPACE";

    private static readonly int MergeRtId = Shader.PropertyToID("_MergeRt");

    public PostProcessingProfile? profile;

    private PostProcessingContext m_Context = null!;
    private Camera? m_Camera;
    private MaterialFactory? m_MaterialFactory;
    private RenderTextureFactory? m_RenderTextureFactory;
    private readonly List<PostProcessingComponentBase> m_Components = new();

    private BloomComponent m_Bloom = null!;
    private ChromaticAberrationComponent m_ChromaticAberration = null!;
    private ColorGradingComponent m_ColorGrading = null!;
    private VignetteComponent m_Vignette = null!;
    public QarnBlurComponet? m_QarnBlur;

    /// <summary>Exists from construction, so its settings can be given before the first frame.</summary>
    public readonly QarnFightBlurComponent m_QarnFightBlur = new();

    /// <summary>
    /// Only sampled here and never released, so whoever sets it keeps ownership and must keep it
    /// alive while it is set.
    /// </summary>
    public RenderTexture? m_MergeRt;
    public RenderTexture? m_RenderTexture;
    /// <summary>
    /// The target the camera had before OnPreRender replaced it; null stands for the screen.
    /// </summary>
    public RenderTexture? originTargetTexture;
    /// <summary>
    /// True from a successful OnEnable until OnDisable. The fields declared with null! are filled
    /// only on that path, so the callbacks test this before touching them.
    /// </summary>
    public bool Ready;

    public void SetBlurCenter(float x, float y) => m_QarnFightBlur?.SetBlurCenter(x, y);

    public void SetBlurSampleDistance(float d) => m_QarnFightBlur?.SetBlurSampleDistance(d);

    public void SetBlurSampleStrength(float s) => m_QarnFightBlur?.SetBlurSampleStrength(s);

    public void SetBlurEnable(bool enable) => m_QarnFightBlur?.SetBlurEnable(enable);

    /// <summary>The image drawn over each frame's result; null switches merging off.</summary>
    public void SetMergetTexture(RenderTexture? texture) => m_MergeRt = texture;

    /// <summary>The effects in the order they were added (bloom, chromatic aberration, colour grading, vignette, blur).</summary>
    public IReadOnlyList<PostProcessingComponentBase> components => m_Components;

    protected override void OnEnable()
    {
        // Half-float and HDR surfaces carry the effects' intermediate images. The stack needs no half-float 2D
        // texture (its colour grading works without a lookup texture), so only the surfaces are asked about.
        if ((!SystemInfo.SupportsRenderTextureFormat(RenderTextureFormat.ARGBHalf) ||
             !SystemInfo.SupportsRenderTextureFormat(RenderTextureFormat.DefaultHDR)) && Application.isPlaying)
        {
            // Ready is still false at this point, so the other callbacks, OnDisable included,
            // return without touching fields that were never built.
            enabled = false;
            return;
        }
        Ready = true;
        m_Context = new PostProcessingContext();
        m_MaterialFactory = new MaterialFactory();
        m_RenderTextureFactory = new RenderTextureFactory();
        m_Context.materialFactory = m_MaterialFactory;
        m_Context.renderTextureFactory = m_RenderTextureFactory;
        m_Camera = GetComponent<Camera>();
        m_Components.Clear();
        m_Bloom = Add(new BloomComponent());
        m_ChromaticAberration = Add(new ChromaticAberrationComponent());
        m_ColorGrading = Add(new ColorGradingComponent());
        m_Vignette = Add(new VignetteComponent());
        m_QarnBlur = Add(new QarnBlurComponet());
    }

    /// <summary>
    /// Hands over the context before the component is listed; the order of the calls in OnEnable is
    /// the order that components reports.
    /// </summary>
    private T Add<T>(T component) where T : PostProcessingComponentBase
    {
        component.context = m_Context;
        m_Components.Add(component);
        return component;
    }

    protected override void OnDisable()
    {
        if (!Ready)
            return;
        foreach (PostProcessingComponentBase c in m_Components)
            c.OnDisable();
        m_Components.Clear();
        if (m_RenderTexture != null)
        {
            // The camera must let go of the temporary texture before it returns to the pool, where
            // another user could receive it.
            if (m_Camera)
                m_Camera!.targetTexture = originTargetTexture;
            RenderTexture.ReleaseTemporary(m_RenderTexture);
            m_RenderTexture = null;
        }
        m_MaterialFactory?.Dispose();
        m_RenderTextureFactory?.Dispose();
        m_MaterialFactory = null;
        m_RenderTextureFactory = null;
        m_QarnBlur = null;
        Ready = false;
    }

    protected override void OnPreCull()
    {
        if (!Ready)
            return;
        m_Camera = GetComponent<Camera>();
        // The engine object's own truth test also covers a destroyed profile, which ?. would not
        // notice; turning it into a real null makes the lookups below yield null models, and so
        // inactive effects.
        PostProcessingProfile? p = profile ? profile : null;
        // Must come before the Init calls: it clears interrupted, which active reads, so an
        // interruption lasts only until the next cull. It also clears the profile and camera,
        // hence the two assignments after it.
        m_Context.Reset();
        m_Context.profile = p;
        m_Context.camera = m_Camera;
        m_Bloom.Init(m_Context, p?.bloom);
        m_ChromaticAberration.Init(m_Context, p?.chromaticAberration);
        m_ColorGrading.Init(m_Context, p?.colorGrading);
        m_Vignette.Init(m_Context, p?.vignette);
        m_QarnBlur!.Init(m_Context, p?.qarnBlur);
    }

    protected override void OnPreRender()
    {
        if (!Ready || !profile || !m_Camera)
            return;
        RenderTexture? target = m_Camera!.targetTexture ? m_Camera.targetTexture : null;
        if (target != null)
        {
            // Size, depth, format and anti-aliasing follow the real target, so the scene renders
            // as it would have done there.
            m_RenderTexture = RenderTexture.GetTemporary(target.width, target.height, target.depth, target.format,
                RenderTextureReadWrite.Default, target.antiAliasing);
            originTargetTexture = target;
        }
        else
        {
            int aa = QualitySettings.antiAliasing;
            m_RenderTexture = aa != 0
                ? RenderTexture.GetTemporary(ScreenWidth, ScreenHeight, 24, RenderTextureFormat.ARGB32, RenderTextureReadWrite.Default, aa)
                : RenderTexture.GetTemporary(ScreenWidth, ScreenHeight, 24);
            originTargetTexture = null;
        }
        m_Camera.targetTexture = m_RenderTexture;
    }

    protected override void OnPostRender()
    {
        if (!Ready || !profile || !m_Camera || m_RenderTexture == null)
            return;
        RenderTexture source = m_Camera!.targetTexture ? m_Camera.targetTexture! : m_RenderTexture;
        try
        {
            QarnPostProcess(source, originTargetTexture);
        }
        finally
        {
            // A failing effect must not leave the camera drawing into a texture that went back to the pool.
            m_Camera.targetTexture = originTargetTexture;
            // The camera's target was put back on the line before, so nothing draws into this
            // texture once the pool has it.
            RenderTexture.ReleaseTemporary(m_RenderTexture);
            m_RenderTexture = null;
            // Finds nothing left after a normal run, since QarnPostProcess releases its textures
            // itself; it matters when an effect threw halfway.
            m_RenderTextureFactory?.ReleaseAll();
        }
    }

    /// <summary>Turns one frame's image into what reaches <paramref name="destination"/> (null: the screen).</summary>
    public void QarnPostProcess(RenderTexture source, RenderTexture? destination)
    {
        if (!profile || !m_Camera || !Ready)
        {
            Graphics.Blit(source, destination);
            return;
        }
        Material? uber = m_MaterialFactory!.Get(UberShader);
        if (uber is null)
        {
            Debug.LogError("Failed to load shader " + UberShader);
            Graphics.Blit(source, destination);
            return;
        }
        // The factory caches this material, so keywords from the previous frame are still on it.
        // Without the reset, an effect switched off since then would keep drawing.
        uber.shaderKeywords = System.Array.Empty<string>();

        // The blur writes its result back into source, so it needs no uber pass. Running before
        // the merge keeps the merged layer sharp, while the effects below see both.
        if (m_QarnBlur!.active)
            m_QarnBlur.Prepare(source);

        // The picture the later steps read: source itself, or the merged copy. If the merge shader
        // is missing it stays source, and the frame goes on without the layer.
        RenderTexture image = source;
        if (m_MergeRt)
        {
            Material? merge = m_MaterialFactory.Get(MergeShader);
            if (merge is null)
            {
                Debug.LogError("Failed to load shader " + MergeShader);
            }
            else
            {
                RenderTexture merged = m_RenderTextureFactory!.Get(source);
                merge.SetTexture(MergeRtId, m_MergeRt);
                Graphics.Blit(source, merged, merge, 0);
                image = merged;
            }
        }

        // Stays false when no effect has touched the uber material; a plain copy then does the
        // job.
        bool uberNeeded = false;
        if (m_QarnFightBlur.active)
        {
            m_QarnFightBlur.Prepare(uber);
            uberNeeded = true;
        }
        if (m_Bloom.active)
        {
            // Bloom has its own Prepare because it must read the image, merged layer included, to
            // find the bright parts.
            m_Bloom.Prepare(image, uber);
            uberNeeded = true;
        }
        // The |= operator does not short-circuit, so each effect is prepared even when an earlier
        // one has already asked for the uber pass.
        uberNeeded |= TryPrepare(m_ChromaticAberration, uber);
        uberNeeded |= TryPrepare(m_ColorGrading, uber);
        uberNeeded |= TryPrepare(m_Vignette, uber);

        if (uberNeeded)
        {
            if (QualitySettings.activeColorSpace != ColorSpace.Linear)
                uber.EnableKeyword(GammaKeyword);
            Graphics.Blit(image, destination, uber, 0);
        }
        else
        {
            Graphics.Blit(image, destination);
        }
        // Has to wait until the final blit, which may still read the merged image and the bloom
        // texture, both taken from this factory.
        m_RenderTextureFactory!.ReleaseAll();
    }

    /// <summary>
    /// At least one pixel, because a minimised window may report zero and a texture cannot be
    /// empty.
    /// </summary>
    private static int ScreenWidth => System.Math.Max(1, Screen.width);

    private static int ScreenHeight => System.Math.Max(1, Screen.height);

    /// <summary>
    /// Tests active first, since Prepare reads the model without a null check; an inactive effect
    /// leaves the material alone and returns false.
    /// </summary>
    private static bool TryPrepare<T>(PostProcessingComponentRenderTexture<T> component, Material uber) where T : PostProcessingModel =>
        component.active && component.Prepare(uber);
}
