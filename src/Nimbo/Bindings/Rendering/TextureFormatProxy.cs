/*
 * Names the engine's texture formats for scripts, which pass them for example to
 * Texture2DProxy.New2. There are no functions, only constants, each taken from the enum member of
 * the same name. Removing a member from the enum therefore breaks the build here, unlike the plain
 * numbers in GraphicsDeviceTypeProxy. The order of the constants matters where several share a
 * value, since the last one decides the name read back.
 */
using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>
/// Script class "TextureFormat" (also found as "NimboEngine.TextureFormat"): the texture formats scripts name. The
/// four aliases of -127 come last, so -127 reads back as the last of them.
/// </summary>
[ScriptClass(typeof(TextureFormat), "TextureFormat")]
public static partial class TextureFormatProxy
{
    /// <summary>
    /// Constants are copied in at compile time, so a renumbered enum takes effect only after this
    /// code is rebuilt.
    /// </summary>
    [ScriptValue] public const TextureFormat Alpha8 = TextureFormat.Alpha8;
    [ScriptValue] public const TextureFormat ARGB4444 = TextureFormat.ARGB4444;
    [ScriptValue] public const TextureFormat RGB24 = TextureFormat.RGB24;
    [ScriptValue] public const TextureFormat RGBA32 = TextureFormat.RGBA32;
    [ScriptValue] public const TextureFormat ARGB32 = TextureFormat.ARGB32;
    [ScriptValue] public const TextureFormat RGB565 = TextureFormat.RGB565;
    [ScriptValue] public const TextureFormat R16 = TextureFormat.R16;
    /// <summary>
    /// DXT1 stores each 4x4 pixel block in 8 bytes, which is 4 bits a pixel; DXT5 uses 16 bytes,
    /// which is 8 bits a pixel.
    /// </summary>
    [ScriptValue] public const TextureFormat DXT1 = TextureFormat.DXT1;
    [ScriptValue] public const TextureFormat DXT5 = TextureFormat.DXT5;
    [ScriptValue] public const TextureFormat RGBA4444 = TextureFormat.RGBA4444;
    [ScriptValue] public const TextureFormat BGRA32 = TextureFormat.BGRA32;
    /// <summary>
    /// Half formats use 16 bits a channel and Float formats 32, so an RGBAHalf pixel takes 8 bytes
    /// and an RGBAFloat pixel 16.
    /// </summary>
    [ScriptValue] public const TextureFormat RHalf = TextureFormat.RHalf;
    [ScriptValue] public const TextureFormat RGHalf = TextureFormat.RGHalf;
    [ScriptValue] public const TextureFormat RGBAHalf = TextureFormat.RGBAHalf;
    [ScriptValue] public const TextureFormat RFloat = TextureFormat.RFloat;
    [ScriptValue] public const TextureFormat RGFloat = TextureFormat.RGFloat;
    [ScriptValue] public const TextureFormat RGBAFloat = TextureFormat.RGBAFloat;
    [ScriptValue] public const TextureFormat YUY2 = TextureFormat.YUY2;
    [ScriptValue] public const TextureFormat BC6H = TextureFormat.BC6H;
    [ScriptValue] public const TextureFormat BC7 = TextureFormat.BC7;
    [ScriptValue] public const TextureFormat BC4 = TextureFormat.BC4;
    [ScriptValue] public const TextureFormat BC5 = TextureFormat.BC5;
    [ScriptValue] public const TextureFormat DXT1Crunched = TextureFormat.DXT1Crunched;
    [ScriptValue] public const TextureFormat DXT5Crunched = TextureFormat.DXT5Crunched;
    [ScriptValue] public const TextureFormat PVRTC_RGB2 = TextureFormat.PVRTC_RGB2;
    [ScriptValue] public const TextureFormat PVRTC_RGBA2 = TextureFormat.PVRTC_RGBA2;
    [ScriptValue] public const TextureFormat PVRTC_RGB4 = TextureFormat.PVRTC_RGB4;
    [ScriptValue] public const TextureFormat PVRTC_RGBA4 = TextureFormat.PVRTC_RGBA4;
    [ScriptValue] public const TextureFormat ETC_RGB4 = TextureFormat.ETC_RGB4;
    [ScriptValue] public const TextureFormat ATC_RGB4 = TextureFormat.ATC_RGB4;
    [ScriptValue] public const TextureFormat ATC_RGBA8 = TextureFormat.ATC_RGBA8;
    [ScriptValue] public const TextureFormat EAC_R = TextureFormat.EAC_R;
    [ScriptValue] public const TextureFormat EAC_R_SIGNED = TextureFormat.EAC_R_SIGNED;
    [ScriptValue] public const TextureFormat EAC_RG = TextureFormat.EAC_RG;
    [ScriptValue] public const TextureFormat EAC_RG_SIGNED = TextureFormat.EAC_RG_SIGNED;
    [ScriptValue] public const TextureFormat ETC2_RGB = TextureFormat.ETC2_RGB;
    [ScriptValue] public const TextureFormat ETC2_RGBA1 = TextureFormat.ETC2_RGBA1;
    [ScriptValue] public const TextureFormat ETC2_RGBA8 = TextureFormat.ETC2_RGBA8;
    /// <summary>
    /// An ASTC block takes 16 bytes whatever its size in pixels, so larger blocks mean smaller
    /// textures: 4x4 costs 128/16 = 8 bits a pixel, 12x12 only 128/144, or about 0.89.
    /// </summary>
    [ScriptValue] public const TextureFormat ASTC_RGB_4x4 = TextureFormat.ASTC_RGB_4x4;
    [ScriptValue] public const TextureFormat ASTC_RGB_5x5 = TextureFormat.ASTC_RGB_5x5;
    [ScriptValue] public const TextureFormat ASTC_RGB_6x6 = TextureFormat.ASTC_RGB_6x6;
    [ScriptValue] public const TextureFormat ASTC_RGB_8x8 = TextureFormat.ASTC_RGB_8x8;
    [ScriptValue] public const TextureFormat ASTC_RGB_10x10 = TextureFormat.ASTC_RGB_10x10;
    [ScriptValue] public const TextureFormat ASTC_RGB_12x12 = TextureFormat.ASTC_RGB_12x12;
    [ScriptValue] public const TextureFormat ASTC_RGBA_4x4 = TextureFormat.ASTC_RGBA_4x4;
    [ScriptValue] public const TextureFormat ASTC_RGBA_5x5 = TextureFormat.ASTC_RGBA_5x5;
    [ScriptValue] public const TextureFormat ASTC_RGBA_6x6 = TextureFormat.ASTC_RGBA_6x6;
    [ScriptValue] public const TextureFormat ASTC_RGBA_8x8 = TextureFormat.ASTC_RGBA_8x8;
    [ScriptValue] public const TextureFormat ASTC_RGBA_10x10 = TextureFormat.ASTC_RGBA_10x10;
    [ScriptValue] public const TextureFormat ASTC_RGBA_12x12 = TextureFormat.ASTC_RGBA_12x12;
    [ScriptValue] public const TextureFormat ETC_RGB4_3DS = TextureFormat.ETC_RGB4_3DS;
    [ScriptValue] public const TextureFormat ETC_RGBA8_3DS = TextureFormat.ETC_RGBA8_3DS;
    /// <summary>
    /// From here on the constants share the value -127. A new constant with a value of its own can
    /// go anywhere, but it is best put above this group, which keeps the aliases together at the
    /// end.
    /// </summary>
    [ScriptValue] public const TextureFormat PVRTC_4BPP_RGB = TextureFormat.PVRTC_4BPP_RGB;
    [ScriptValue] public const TextureFormat PVRTC_4BPP_RGBA = TextureFormat.PVRTC_4BPP_RGBA;
    [ScriptValue] public const TextureFormat PVRTC_2BPP_RGB = TextureFormat.PVRTC_2BPP_RGB;
    /// <summary>
    /// As the last alias, this is the name -127 reads back as: a script that passes PVRTC_4BPP_RGB
    /// and looks the value up again finds PVRTC_2BPP_RGBA. Reordering these four lines would change
    /// that answer.
    /// </summary>
    [ScriptValue] public const TextureFormat PVRTC_2BPP_RGBA = TextureFormat.PVRTC_2BPP_RGBA;
}
