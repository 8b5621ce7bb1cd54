namespace NimboEngine;

/// <summary>Makes game objects of the built-in shapes.</summary>
public static class PrimitiveFactory
{
    private static Material? defaultMaterial;

    /// <summary>
    /// A new object named after the shape, with a filter holding the shared built-in mesh and a renderer with the
    /// default lit material. Primitives get no collider here: colliders belong to the physics layer.
    /// </summary>
    public static GameObject CreatePrimitive(PrimitiveType type)
    {
        Mesh mesh = PrimitiveMeshes.Get(type);
        var go = new GameObject(type.ToString());
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = DefaultMaterial;
        return go;
    }

    /// <summary>The white lit material primitives start with, shared by all of them.</summary>
    public static Material DefaultMaterial
    {
        get
        {
            if (!defaultMaterial)
                defaultMaterial = new Material(Shader.Find("Standard")!) { name = "Default-Material" };
            return defaultMaterial!;
        }
    }
}
