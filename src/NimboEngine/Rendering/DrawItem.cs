namespace NimboEngine.Rendering;

/// <summary>One submesh of one renderer, with the material to draw it with.</summary>
public readonly struct DrawItem
{
    internal DrawItem(Renderer renderer, Mesh mesh, int subMeshIndex, Material material, Matrix4x4 localToWorld,
        MaterialPropertyBlock? propertyBlock, int renderQueue, float distance, int sequence)
    {
        Sequence = sequence;
        this.renderer = renderer;
        this.mesh = mesh;
        this.subMeshIndex = subMeshIndex;
        this.material = material;
        this.localToWorld = localToWorld;
        this.propertyBlock = propertyBlock;
        this.renderQueue = renderQueue;
        this.distance = distance;
    }

    public Renderer renderer { get; }

    public Mesh mesh { get; }

    public int subMeshIndex { get; }

    public Material material { get; }

    public Matrix4x4 localToWorld { get; }

    /// <summary>The renderer's own values over the material's; null when it has none.</summary>
    public MaterialPropertyBlock? propertyBlock { get; }

    public int renderQueue { get; }

    /// <summary>Distance from the camera to the centre of the renderer's bounds.</summary>
    public float distance { get; }

    public int sortingOrder => renderer.sortingOrder;

    /// <summary>Place in gathering order, which keeps the order of otherwise equal draws stable.</summary>
    internal int Sequence { get; }

    /// <summary>Queues above this draw blended, back to front.</summary>
    public const int TransparentQueueStart = 2501;

    public bool isTransparent => renderQueue >= TransparentQueueStart;
}
