using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.Mesh": a mesh filter's mesh, so that it can be pushed.</summary>
[ScriptClass(typeof(Mesh))]
public static partial class MeshProxy;
