using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>
/// Script class "NimboEngine.Color": the components of a colour the scripts hold as four numbers. A setter cannot
/// change a script's four numbers in place, so it gives back the colour with that one component replaced.
/// </summary>
[ScriptClass(typeof(Color))]
public static partial class ColorProxy
{
    [ScriptStatic] private static float GetR(Color colour) => colour.r;

    [ScriptStatic] private static Color SetR(Color colour, float r) => new(r, colour.g, colour.b, colour.a);

    [ScriptStatic] private static float GetG(Color colour) => colour.g;

    [ScriptStatic] private static Color SetG(Color colour, float g) => new(colour.r, g, colour.b, colour.a);

    [ScriptStatic] private static float GetB(Color colour) => colour.b;

    [ScriptStatic] private static Color SetB(Color colour, float b) => new(colour.r, colour.g, b, colour.a);

    [ScriptStatic] private static float GetA(Color colour) => colour.a;

    [ScriptStatic] private static Color SetA(Color colour, float a) => new(colour.r, colour.g, colour.b, a);
}
