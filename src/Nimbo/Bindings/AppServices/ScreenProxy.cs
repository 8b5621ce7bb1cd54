using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.Screen": the window's size and resolution.</summary>
[ScriptClass(typeof(Screen))]
public static partial class ScreenProxy
{
    [ScriptStatic] private static void SetResolution(int width, int height, bool fullscreen) => Screen.SetResolution(width, height, fullscreen);

    [ScriptStatic] private static int GetWidth() => Screen.width;

    [ScriptStatic] private static int GetHeight() => Screen.height;

    /// <summary>Width and height from one reading of the current resolution.</summary>
    [ScriptStatic]
    private static (int, int) GetResolution()
    {
        Resolution current = Screen.currentResolution;
        return (current.width, current.height);
    }
}
