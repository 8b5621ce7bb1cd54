namespace NimboEngine;

/// <summary>The shapes <see cref="PrimitiveFactory.CreatePrimitive"/> can make.</summary>
public enum PrimitiveType
{
    Sphere = 0,
    Capsule = 1,
    Cylinder = 2,
    Cube = 3,
    Plane = 4,
    Quad = 5,
}
