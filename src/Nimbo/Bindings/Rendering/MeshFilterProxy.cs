/*
 * Lets scripts read and replace the shared mesh of a live mesh filter.
 */
using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.MeshFilter".</summary>
[ScriptClass(typeof(MeshFilter))]
public static partial class MeshFilterProxy
{
    [ScriptInstance] private static Mesh? GetSharedMesh(MeshFilter filter) => Live(filter).sharedMesh;

    /// <summary>
    /// The filter must pass Live, but the mesh may be nil, which leaves the filter without one.
    /// </summary>
    [ScriptInstance] private static void SetSharedMesh(MeshFilter filter, Mesh? mesh) => Live(filter).sharedMesh = LiveOrNull(mesh);
}
