using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace NimboEngine;

/// <summary>
/// Makes the rendering assets the engine has of its own known to <see cref="Resources"/>, so scene files can name
/// them as "builtin:Cube" and the like: the meshes of the primitive shapes and the default material.
/// </summary>
internal static class RenderingBuiltins
{
    // Registration only stores factories; nothing is made before a scene or a caller asks for it. It has to be in
    // place before the first scene file is checked, whatever engine type that file happens to touch first.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The engine registers its own built-in assets at load.")]
    internal static void Register()
    {
        foreach (PrimitiveType type in new[]
                 {
                     PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Capsule, PrimitiveType.Cylinder,
                     PrimitiveType.Plane, PrimitiveType.Quad,
                 })
        {
            PrimitiveType shape = type;
            Resources.RegisterBuiltin(shape.ToString(), () => PrimitiveMeshes.Get(shape));
        }
        Resources.RegisterBuiltin("Default-Material", () => PrimitiveFactory.DefaultMaterial);
    }
}
