/*
 * Gives scripts fixed integers to compare with a graphics device type. The numbers are written out
 * as plain int constants, not taken from the engine enum, so a change in the enum is not followed
 * here.
 */
using NimboEngine.Rendering;

namespace Lua4Nimbo.NimboClass.NimboEngine.Rendering;

/// <summary>
/// Script class "NimboEngine.Rendering.GraphicsDeviceType": the graphics interface numbers scripts compare against,
/// including those of devices this host never runs on.
/// </summary>
[ScriptClass(typeof(GraphicsDeviceType))]
public static partial class GraphicsDeviceTypeProxy
{
    [ScriptValue] public const int OpenGL2 = 0;
    [ScriptValue] public const int Direct3D9 = 1;
    [ScriptValue] public const int Direct3D11 = 2;
    [ScriptValue] public const int PlayStation3 = 3;
    [ScriptValue] public const int Null = 4;
    /// <summary>
    /// The numbering has gaps: 5, 7, 9, 10 and 20 have no constant. Each value therefore has to be
    /// stated, and cannot be worked out from its position in the list.
    /// </summary>
    [ScriptValue] public const int Xbox360 = 6;
    [ScriptValue] public const int OpenGLES2 = 8;
    [ScriptValue] public const int OpenGLES3 = 11;
    [ScriptValue] public const int PlayStationVita = 12;
    [ScriptValue] public const int PlayStation4 = 13;
    [ScriptValue] public const int XboxOne = 14;
    [ScriptValue] public const int PlayStationMobile = 15;
    [ScriptValue] public const int Metal = 16;
    [ScriptValue] public const int OpenGLCore = 17;
    [ScriptValue] public const int Direct3D12 = 18;
    [ScriptValue] public const int N3DS = 19;
    [ScriptValue] public const int Vulkan = 21;
}
