using NimboEngine;
using NimboEngine.AI;

namespace Nimbo.Desktop;

/// <summary>
/// Makes the sample arena's navigation mesh the one every query uses while the arena is there: the engine
/// reads meshes from text, and the scene names the text.
/// </summary>
public sealed class SampleNavMesh : OstraBehaviour
{
    public TextAsset? navMesh;

    protected override void OnEnable()
    {
        if (navMesh != null)
            NavMesh.LoadFromJson(navMesh.text);
    }

    protected override void OnDisable() => NavMesh.RemoveAllNavMeshData();
}
