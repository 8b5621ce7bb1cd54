using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>
/// Script class "NimboEngine.MaterialPropertyBlock": the one block scripts can have. Every <c>TheOne</c> call
/// empties and returns that same block, so a script that kept it from an earlier call loses what it stored then;
/// a script fills it just before handing it to a renderer.
/// </summary>
[ScriptClass(typeof(MaterialPropertyBlock))]
public static partial class MaterialPropertyBlockProxy
{
    /// <summary>The shared block, made on first use and kept for the rest of the process (across reloads too).</summary>
    internal static MaterialPropertyBlock? Block;

    [ScriptStatic]
    private static MaterialPropertyBlock TheOne()
    {
        if (Block != null)
            Block.Clear();
        else
            Block = new MaterialPropertyBlock();
        return Block;
    }

    [ScriptInstance] private static bool GetIsEmpty(MaterialPropertyBlock block) => block.isEmpty;

    [ScriptInstance] private static void Clear(MaterialPropertyBlock block) => block.Clear();

    [ScriptInstance] private static void SetColor(MaterialPropertyBlock block, int property, Color colour) => block.SetColor(property, colour);

    [ScriptInstance] private static void SetFloat(MaterialPropertyBlock block, int property, float value) => block.SetFloat(property, value);

    [ScriptInstance] private static void SetTexture(MaterialPropertyBlock block, int property, Texture? texture) => block.SetTexture(property, LiveOrNull(texture));

    [ScriptInstance] private static void SetVector(MaterialPropertyBlock block, int property, Vector4 vector) => block.SetVector(property, vector);

    [ScriptInstance] private static float GetFloat(MaterialPropertyBlock block, int property) => block.GetFloat(property);

    [ScriptInstance] private static Texture? GetTexture(MaterialPropertyBlock block, int property) => block.GetTexture(property);

    [ScriptInstance] private static Vector4 GetVector(MaterialPropertyBlock block, int property) => block.GetVector(property);

    [ScriptInstance]
    private static void SetColor32(MaterialPropertyBlock block, int property, long colour) => block.SetColor(property, MaterialProxy.Unpack(colour));
}
