using System;
using NimboEngine;
using RuVev.Lua;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>
/// Script class "NimboEngine.Renderer": the renderer base, whose functions every registered renderer class
/// inherits. A list of materials is a count and a table; a nil material leaves its key empty.
/// </summary>
[ScriptClass(typeof(Renderer))]
public static partial class RendererProxy
{
    [ScriptInstance] private static void GetPropertyBlock(Renderer renderer, MaterialPropertyBlock? block) => Live(renderer).GetPropertyBlock(Given(block));

    [ScriptInstance] private static void SetPropertyBlock(Renderer renderer, MaterialPropertyBlock? block) => Live(renderer).SetPropertyBlock(block);

    [ScriptInstance] private static Material? GetSharedMaterial(Renderer renderer) => Live(renderer).sharedMaterial;

    [ScriptInstance] private static void SetSharedMaterial(Renderer renderer, Material? material) => Live(renderer).sharedMaterial = LiveOrNull(material);

    [ScriptInstance] private static Material?[] GetSharedMaterials(Renderer renderer) => Live(renderer).sharedMaterials;

    /// <summary>
    /// Entries 1 to the table's raw length, each read at index 3; a nil entry leaves its slot empty. Every entry is
    /// read before the renderer changes, so a bad entry leaves its materials as they were.
    /// </summary>
    [ScriptSignature("table of NimboEngine.Material materials (or nil entries)", "0")]
    [ScriptInstance, HandWritten]
    private static int SetSharedMaterials(IntPtr l)
    {
        // Index 1 is read first, so that a value of another class there is what the call reports; a nil renderer fails
        // at the end, once the entries are read, so that a bad entry is.
        _ = ProxyHelper.CheckObject<Renderer>(l, 1);
        int n = lua.luaA_rawlen(l, 2);
        // A string or a handle has a raw length too, but no entries to read.
        if (n > 0 && lua.luaA_type(l, 2) != (int)BasicType.LUA_TTABLE)
            throw new ArgumentException(ObjectHelper.StackTypeError(l, 2, BasicType.LUA_TTABLE));
        var materials = new Material?[n];
        for (int k = 0; k < n; k++)
        {
            // The argument is a table (checked above) and a host frame has LUA_MINSTACK free slots: the read pushes.
            _ = lua.luaA_rawgeti32(l, 2, k + 1);
            if (!ObjectHelper.ToObject(l, 3, out Material? material))
                throw new ArgumentException(ObjectHelper.StackTypeError(l, 3, typeof(Material)));
            materials[k] = LiveOrNull(material);
            lua.luaA_settop(l, 2);
        }

#pragma warning disable CA2201 // scripts see a null-reference error here, as the failure a missing object makes
        Live(ProxyHelper.CheckObject<Renderer>(l, 1) ?? throw new NullReferenceException("no renderer")).sharedMaterials = materials;
#pragma warning restore CA2201
        return 0;
    }

    [ScriptInstance] private static int GetSortingOrder(Renderer renderer) => Live(renderer).sortingOrder;

    [ScriptInstance] private static void SetSortingOrder(Renderer renderer, int order) => Live(renderer).sortingOrder = order;

    [ScriptInstance] private static bool GetEnabled(Renderer renderer) => Live(renderer).enabled;

    [ScriptInstance] private static void SetEnabled(Renderer renderer, bool enabled) => Live(renderer).enabled = enabled;
}
