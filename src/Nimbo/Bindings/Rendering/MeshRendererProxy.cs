using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.MeshRenderer": its type only; the renderer functions come from its base.</summary>
[ScriptClass(typeof(MeshRenderer))]
public static partial class MeshRendererProxy;
