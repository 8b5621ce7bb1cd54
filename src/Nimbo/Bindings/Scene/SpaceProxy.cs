using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "Space": world axes or an object's own axes.</summary>
[ScriptClass(typeof(Space), "Space")]
public static partial class SpaceProxy
{
    [ScriptValue] private const Space World = Space.World;
    [ScriptValue] private const Space Self = Space.Self;
}
