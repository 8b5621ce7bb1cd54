namespace NimboEngine;

public sealed partial class Shader
{
    /// <summary>
    /// Image and projection programs of the engine: post-processing passes, projected shadows and mirrors. Their
    /// names, passes and properties are what materials of the game ask for; the back end draws each with a
    /// program of its own (content/FORMATS.md lists them).
    /// </summary>
    private static void RegisterEffectShaders()
    {
        const int Overlay = 4000, Geometry = 2000, Projection = 2450;
        Register("Hidden/ImageCopy", Overlay, 1, "_MainTex");
        Register("Hidden/Post FX/Uber Shader", Overlay, 1, "_MainTex", "_BlurData", "_BloomTex", "_BloomParams",
            "_ChromaticAmount", "_GradingParams", "_VignetteColor", "_VignetteCenter", "_VignetteParams");
        Register("Hidden/Post FX/Bloom", Overlay, 2, "_MainTex", "_Threshold", "_SampleScale");
        Register("Qarn/PostEffect/Qarn_RtMerge", Overlay, 1, "_MainTex", "_MergeRt");
        Register("Qarn/PostEffect/Flip", Overlay, 1, "_MainTex", "_DarkRate");
        Register("Qarn/PostEffect/GaussianBlur", Overlay, 2, "_MainTex", "_BlurSpread", "_BlurInterations");
        Register("Qarn/Projector/Shadow", Projection, 1, "_ShadowTex", "_Color");
        Register("Qarn/Shadow/Caster", Geometry, 1, "_Color");
        Register("Qarn/MirrorReflection", Geometry, 1, "_MainTex", "_ReflectionTex", "_Color");
    }
}
