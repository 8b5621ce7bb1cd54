namespace NimboEngine.Rendering;

/// <summary>A copy of one draw: which submesh of which renderer, and the material values it would use.</summary>
public sealed class RecordedDraw
{
    internal RecordedDraw(DrawItem d)
    {
        renderer = d.renderer;
        objectName = d.renderer.gameObject.name;
        mesh = d.mesh;
        vertexCount = d.mesh.vertexCount;
        subMeshIndex = d.subMeshIndex;
        indexCount = d.mesh.SubmeshView(d.subMeshIndex).Length;
        material = d.material;
        shaderName = d.material.shader.name;
        color = d.propertyBlock != null && d.propertyBlock.Properties.TryGetColor(Material.ColorId, out Color c)
            ? c
            : d.material.color;
        mainTexture = d.propertyBlock?.GetTexture(Material.MainTexId) ?? d.material.mainTexture;
        renderQueue = d.renderQueue;
        sortingOrder = d.sortingOrder;
        localToWorld = d.localToWorld;
    }

    public Renderer renderer { get; }

    public string objectName { get; }

    public Mesh mesh { get; }

    public int vertexCount { get; }

    public int subMeshIndex { get; }

    /// <summary>Indices of the drawn submesh (three per triangle).</summary>
    public int indexCount { get; }

    public Material material { get; }

    public string shaderName { get; }

    /// <summary>The colour the draw uses: the renderer's property block over the material's "_Color".</summary>
    public Color color { get; }

    /// <summary>The texture the draw uses: the property block's over the material's "_MainTex".</summary>
    public Texture? mainTexture { get; }

    public int renderQueue { get; }

    public int sortingOrder { get; }

    public Matrix4x4 localToWorld { get; }
}
