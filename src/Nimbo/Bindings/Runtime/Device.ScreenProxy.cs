using NimboEngine;
using SafeArea = global::Lua4Nimbo.Device.Screen;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo.Device;

/// <summary>Script class "Lua4Nimbo.Device.Screen": the display's rounded corners and cut-out, for safe-area layout.</summary>
[ScriptClass(typeof(SafeArea))]
public static partial class ScreenProxy
{
    /// <summary>The query's answer followed by its three outputs: flags, model, scale, then the size's four numbers.</summary>
    [ScriptStatic]
    private static (SafeArea.Specific, string, float, Vector4) GetSafeInset()
    {
        SafeArea.Specific found = SafeArea.GetSafeInset(out string model, out float scale, out Vector4 size);
        return (found, model, scale, size);
    }
}
