using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.MeshFilter".</summary>
[ScriptClass(typeof(MeshFilter))]
public static partial class MeshFilterProxy
{
    [ScriptInstance] private static Mesh? GetSharedMesh(MeshFilter filter) => filter.sharedMesh;

    [ScriptInstance] private static void SetSharedMesh(MeshFilter filter, Mesh? mesh) => filter.sharedMesh = mesh;
}
