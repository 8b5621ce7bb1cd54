/*
 * Lets scripts read and replace the effect models of a post-processing profile. Each function
 * passes the profile through Live, then reads or assigns one reference. A script usually gets a
 * model here and switches it with PostProcessingModelProxy; since the profile holds that same
 * object, nothing has to be assigned back.
 */
using NimboEngine.PostProcessing;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine.PostProcessing;

/// <summary>
/// Script class "NimboEngine.PostProcessing.PostProcessingProfile": the profile's effect models, handed over as
/// they are held, so a model a script has and the profile holding it are one object.
/// </summary>
[ScriptClass(typeof(PostProcessingProfile))]
public static partial class PostProcessingProfileProxy
{
    [ScriptInstance] private static BloomModel? GetBloom(PostProcessingProfile profile) => Live(profile).bloom;

    /// <summary>
    /// The model is stored as given, nil included, with no LiveOrNull as a texture or mesh would
    /// get. The other setters here do the same.
    /// </summary>
    [ScriptInstance] private static void SetBloom(PostProcessingProfile profile, BloomModel? model) => Live(profile).bloom = model;

    [ScriptInstance] private static ColorGradingModel? GetColorGrading(PostProcessingProfile profile) => Live(profile).colorGrading;

    [ScriptInstance] private static void SetColorGrading(PostProcessingProfile profile, ColorGradingModel? model) => Live(profile).colorGrading = model;

    [ScriptInstance] private static ChromaticAberrationModel? GetChromaticAberration(PostProcessingProfile profile) => Live(profile).chromaticAberration;

    [ScriptInstance]
    private static void SetChromaticAberration(PostProcessingProfile profile, ChromaticAberrationModel? model) => Live(profile).chromaticAberration = model;

    [ScriptInstance] private static VignetteModel? GetVignette(PostProcessingProfile profile) => Live(profile).vignette;

    [ScriptInstance] private static void SetVignette(PostProcessingProfile profile, VignetteModel? model) => Live(profile).vignette = model;

    [ScriptInstance] private static QarnBlurModel? GetQarnBlur(PostProcessingProfile profile) => Live(profile).qarnBlur;

    /// <summary>
    /// Assigning one model to two profiles makes them share it, so switching it through either one
    /// changes both.
    /// </summary>
    [ScriptInstance] private static void SetQarnBlur(PostProcessingProfile profile, QarnBlurModel? model) => Live(profile).qarnBlur = model;
}
