using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.LineRenderer": the line's start and end colours.</summary>
[ScriptClass(typeof(LineRenderer))]
public static partial class LineRendererProxy
{
    [ScriptInstance] private static void SetColors(LineRenderer line, Color start, Color end) => line.SetColors(start, end);
}
