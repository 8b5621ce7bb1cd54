namespace NimboEngine;

public sealed partial class GameObject
{
    /// <summary>A new scene object with the mesh and renderer of a built-in primitive shape.</summary>
    public static GameObject CreatePrimitive(PrimitiveType type) => PrimitiveFactory.CreatePrimitive(type);
}
