using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>
/// Script class "NimboEngine.Renderer": the renderer base, whose functions every registered renderer class
/// inherits. A list of materials is a count and a table; a nil material leaves its key empty.
/// </summary>
[ScriptClass(typeof(Renderer))]
public static partial class RendererProxy
{
    [ScriptInstance] private static void GetPropertyBlock(Renderer renderer, MaterialPropertyBlock? block) => renderer.GetPropertyBlock(block!);

    [ScriptInstance] private static void SetPropertyBlock(Renderer renderer, MaterialPropertyBlock? block) => renderer.SetPropertyBlock(block);

    [ScriptInstance] private static Material? GetSharedMaterial(Renderer renderer) => renderer.sharedMaterial;

    [ScriptInstance] private static void SetSharedMaterial(Renderer renderer, Material? material) => renderer.sharedMaterial = material;

    [ScriptInstance] private static Material?[] GetSharedMaterials(Renderer renderer) => renderer.sharedMaterials;

    // Every entry is read before the renderer changes, so a bad entry leaves its materials as they were.
    [ScriptInstance] private static void SetSharedMaterials(Renderer renderer, Material?[] materials) => renderer.sharedMaterials = materials;

    [ScriptInstance] private static int GetSortingOrder(Renderer renderer) => renderer.sortingOrder;

    [ScriptInstance] private static void SetSortingOrder(Renderer renderer, int order) => renderer.sortingOrder = order;

    [ScriptInstance] private static bool GetEnabled(Renderer renderer) => renderer.enabled;

    [ScriptInstance] private static void SetEnabled(Renderer renderer, bool enabled) => renderer.enabled = enabled;
}
