using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.LineRenderer": the line's start and end colours.</summary>
[ScriptClass(typeof(LineRenderer))]
public static partial class LineRendererProxy
{
    [ScriptInstance] private static void SetColors(LineRenderer line, Color start, Color end) => Live(line).SetColors(start, end);
}
