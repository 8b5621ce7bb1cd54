/*
 * Pins what the binding registry holds for the rendering classes and enumerations, without a
 * script host or engine objects. Each theory case names one entry, `Class` finds it, and its names
 * or values are joined with spaces and compared with the expected text. Because the order is part
 * of that text, a missing, extra, renamed or moved entry fails the case. Whoever changes a binding
 * table has to change the matching string here at the same position.
 */
using System.Linq;
using Lua4Nimbo;
using Xunit;

namespace Nimbo.Tests.Bindings.Rendering;

/// <summary>The rendering classes' script names, functions and values in the registry, in registration order.</summary>
public sealed class RenderingRegistryTests
{
    /// <summary>
    /// Static, so one collection serves all cases although xUnit creates a new test object for
    /// each; the tests just read it.
    /// </summary>
    private static readonly ClassCollection Registry = new();

    /// <summary>
    /// `Assert.Single` returns the one match and fails on none or on several, so a class that is
    /// unregistered or registered twice is caught before its contents are compared.
    /// </summary>
    private static ClassInfo Class(string scriptName) => Assert.Single(Registry.Ordered, c => c.ScriptName == scriptName);

    /// <summary>
    /// The first list holds the functions called on the class, the second those called on an
    /// object. `Material` shows the split: `New` and `NewByShaderName` stand in the first,
    /// `SetColor` in the second. Functions are listed where they are registered and not on
    /// subclasses, so `GetSharedMaterial` appears under `Renderer` and not under `MeshRenderer`.
    /// </summary>
    [Theory]
    [InlineData("NimboEngine.Camera", "",
        "GetClearFlags SetClearFlags GetOrthographicSize SetOrthographicSize GetNearClipPlane SetNearClipPlane GetFarClipPlane SetFarClipPlane " +
        "GetFieldOfView SetFieldOfView WorldToScreenPoint ScreenToWorldPoint WorldToViewportPoint GetBackgroundColor SetBackgroundColor " +
        "GetPixelWidth GetPixelHeight GetCullingMask SetCullingMask GetDepth SetDepth GetLayerCullDistances SetLayerCullDistances " +
        "GetLayerCullSpherical SetLayerCullSpherical GetTargetTexture SetTargetTexture GetOrthographic SetOrthographic")]
    [InlineData("NimboEngine.Color", "GetR SetR GetG SetG GetB SetB GetA SetA", "")]
    [InlineData("NimboEngine.MaterialPropertyBlock", "TheOne",
        "GetIsEmpty Clear SetColor SetFloat SetTexture SetVector GetFloat GetTexture GetVector SetColor32")]
    [InlineData("NimboEngine.Material", "New NewByShaderName",
        "GetMainTexture SetMainTexture DisableKeyword EnableKeyword IsKeywordEnabled SetPass GetRenderQueue SetRenderQueue GetShader SetShader " +
        "CopyPropertiesFromMaterial GetMainTextureOffset SetMainTextureOffset SetTextureOffset SetTexture GetTexture GetColor SetColor " +
        "GetFloat SetFloat GetInt SetInt HasProperty GetVector SetVector GetColor32 SetColor32 SetTextureById")]
    [InlineData("NimboEngine.Shader",
        "DisableKeyword EnableKeyword Find IsKeywordEnabled WarmupAllShaders GetGlobalMaximumLOD SetGlobalMaximumLOD PropertyToID " +
        "SetGlobalColor SetGlobalFloat SetGlobalInt SetGlobalTexture SetGlobalVector GetGlobalVector SetGlobalVectorByName SetGlobalColor32", "")]
    [InlineData("NimboEngine.Renderer", "",
        "GetPropertyBlock SetPropertyBlock GetSharedMaterial SetSharedMaterial GetSharedMaterials SetSharedMaterials GetSortingOrder SetSortingOrder GetEnabled SetEnabled")]
    [InlineData("NimboEngine.LineRenderer", "", "SetColors")]
    [InlineData("NimboEngine.TrailRenderer", "", "Clear")]
    [InlineData("NimboEngine.SkinnedMeshRenderer", "", "GetUpdateWhenOffscreen SetUpdateWhenOffscreen")]
    [InlineData("NimboEngine.MeshFilter", "", "GetSharedMesh SetSharedMesh")]
    [InlineData("NimboEngine.Font", "", "")]
    [InlineData("NimboEngine.Mesh", "", "")]
    [InlineData("NimboEngine.MeshRenderer", "", "")]
    [InlineData("NimboEngine.ParticleSystemRenderer", "", "")]
    [InlineData("NimboEngine.Texture", "", "GetWidth SetWidth GetHeight SetHeight")]
    [InlineData("NimboEngine.Texture2D", "New New2 CopyPixels", "LoadImage")]
    [InlineData("NimboEngine.RenderTexture", "GetTemporary GetTemporaryEx ReleaseTemporary", "")]
    [InlineData("NimboEngine.QualitySettings",
        "GetNames GetShadows SetShadows GetVSyncCount SetVSyncCount GetQualityLevel GetMasterTextureLimit SetMasterTextureLimit " +
        "GetAntiAliasing SetAntiAliasing GetShadowDistance SetShadowDistance SetQualityLevel", "")]
    [InlineData("NimboEngine.RenderSettings",
        "GetFogStartDistance SetFogStartDistance GetFogEndDistance SetFogEndDistance GetFogColor SetFogColor GetFog SetFog", "")]
    [InlineData("NimboEngine.PostProcessing.PostProcessingBehaviour", "",
        "GetProfile SetProfile SetBlurCenter SetBlurSampleDistance SetBlurSampleStrength SetBlurEnable")]
    [InlineData("NimboEngine.PostProcessing.PostProcessingModel", "", "GetEnabled SetEnabled")]
    [InlineData("NimboEngine.PostProcessing.PostProcessingProfile", "",
        "GetBloom SetBloom GetColorGrading SetColorGrading GetChromaticAberration SetChromaticAberration GetVignette SetVignette GetQarnBlur SetQarnBlur")]
    [InlineData("NimboEngine.PostProcessing.BloomModel", "", "")]
    [InlineData("NimboEngine.PostProcessing.ChromaticAberrationModel", "", "")]
    [InlineData("NimboEngine.PostProcessing.ColorGradingModel", "", "")]
    [InlineData("NimboEngine.PostProcessing.QarnBlurModel", "", "")]
    [InlineData("NimboEngine.PostProcessing.VignetteModel", "", "")]
    public void A_class_registers_its_functions_in_table_order(string scriptName, string statics, string instances)
    {
        ClassInfo info = Class(scriptName);
        // Joining in stored order checks content, spelling and order at once, and a name
        // registered twice would appear twice and fail.
        Assert.Equal(statics, string.Join(" ", info.StaticMethods.Select(m => m.Name)));
        Assert.Equal(instances, string.Join(" ", info.InstanceMethods.Select(m => m.Name)));
        // Holds for subclasses too: the entry for `MeshRenderer` has no parent here, although its
        // scripts can call the renderer functions.
        Assert.Null(info.Parent);
    }

    /// <summary>
    /// Numbers may repeat and may have gaps, and both must survive. `SolidColor` and `Color` are
    /// both 2, and four PVRTC names share -127; a table keyed by number would lose some of them.
    /// Order matters for such aliases: the texture tests expect `TF[-127]` to give
    /// `PVRTC_2BPP_RGBA`, the last of the four listed. `TextureFormat` is registered under its
    /// short name, without the namespace the others carry.
    /// </summary>
    [Theory]
    [InlineData("NimboEngine.CameraClearFlags", "Skybox=1 SolidColor=2 Color=2 Depth=3 Nothing=4")]
    [InlineData("NimboEngine.NPOTSupport", "None=0 Restricted=1 Full=2")]
    [InlineData("NimboEngine.RenderTextureReadWrite", "Default=0 Linear=1 sRGB=2")]
    [InlineData("NimboEngine.RenderTextureFormat",
        "ARGB32=0 Depth=1 ARGBHalf=2 Shadowmap=3 RGB565=4 ARGB4444=5 ARGB1555=6 Default=7 ARGB2101010=8 DefaultHDR=9 ARGBFloat=11 " +
        "RGFloat=12 RGHalf=13 RFloat=14 RHalf=15 R8=16 ARGBInt=17 RGInt=18 RInt=19 BGRA32=20 RGB111110Float=22")]
    [InlineData("TextureFormat",
        "Alpha8=1 ARGB4444=2 RGB24=3 RGBA32=4 ARGB32=5 RGB565=7 R16=9 DXT1=10 DXT5=12 RGBA4444=13 BGRA32=14 RHalf=15 RGHalf=16 RGBAHalf=17 " +
        "RFloat=18 RGFloat=19 RGBAFloat=20 YUY2=21 BC6H=24 BC7=25 BC4=26 BC5=27 DXT1Crunched=28 DXT5Crunched=29 PVRTC_RGB2=30 PVRTC_RGBA2=31 " +
        "PVRTC_RGB4=32 PVRTC_RGBA4=33 ETC_RGB4=34 ATC_RGB4=35 ATC_RGBA8=36 EAC_R=41 EAC_R_SIGNED=42 EAC_RG=43 EAC_RG_SIGNED=44 ETC2_RGB=45 " +
        "ETC2_RGBA1=46 ETC2_RGBA8=47 ASTC_RGB_4x4=48 ASTC_RGB_5x5=49 ASTC_RGB_6x6=50 ASTC_RGB_8x8=51 ASTC_RGB_10x10=52 ASTC_RGB_12x12=53 " +
        "ASTC_RGBA_4x4=54 ASTC_RGBA_5x5=55 ASTC_RGBA_6x6=56 ASTC_RGBA_8x8=57 ASTC_RGBA_10x10=58 ASTC_RGBA_12x12=59 ETC_RGB4_3DS=60 " +
        "ETC_RGBA8_3DS=61 PVRTC_4BPP_RGB=-127 PVRTC_4BPP_RGBA=-127 PVRTC_2BPP_RGB=-127 PVRTC_2BPP_RGBA=-127")]
    [InlineData("NimboEngine.ShadowQuality", "Disable=0 HardOnly=1 All=2")]
    [InlineData("NimboEngine.Rendering.GraphicsDeviceType",
        "OpenGL2=0 Direct3D9=1 Direct3D11=2 PlayStation3=3 Null=4 Xbox360=6 OpenGLES2=8 OpenGLES3=11 PlayStationVita=12 PlayStation4=13 " +
        "XboxOne=14 PlayStationMobile=15 Metal=16 OpenGLCore=17 Direct3D12=18 N3DS=19 Vulkan=21")]
    public void An_enumeration_registers_its_values_as_integers_in_table_order(string scriptName, string values)
    {
        ClassInfo info = Class(scriptName);
        // The value is turned into text as it is stored, so an enum constant kept in place of its
        // number would print its name and fail.
        Assert.Equal(values, string.Join(" ", info.StaticValues.Select(v => v.Name + "=" + v.Value)));
        // The text comparison cannot tell an `int` from another integer type with the same digits,
        // so the declared type is checked separately. `Assert.All` passes on an empty list, but
        // the comparison above has already required the values.
        Assert.All(info.StaticValues, v => Assert.Equal(ValueType.Int32, v.ValueType));
        // An enumeration entry carries values alone; a function of either kind would mean that the
        // script name leads to the wrong entry.
        Assert.Empty(info.StaticMethods);
        Assert.Empty(info.InstanceMethods);
    }
}
