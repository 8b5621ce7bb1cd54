/*
 * Lets scripts create materials and read or change them. The two creating functions are static;
 * the others take the material first and pass it through Live before touching it. Optional
 * textures go through LiveOrNull, so nil can be assigned, while a source material or a shader must
 * pass Live. Most properties are addressed by the integer id that ShaderProxy.PropertyToID
 * returns. Pack and Unpack convert between an engine colour and one integer; ShaderProxy and
 * MaterialPropertyBlockProxy call Unpack too, so a change of byte layout reaches all three
 * classes.
 */
using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>
/// Script class "NimboEngine.Material": copies and shader-named materials, keywords, queue, shader, textures and
/// property values by property id (a few by name), and colours packed as 0xRRGGBBAA.
/// </summary>
[ScriptClass(typeof(Material))]
public static partial class MaterialProxy
{
    [ScriptStatic] private static Material New(Material? source) => new(Live(source));

    /// <summary>
    /// Finds the shader by name and builds a material on it. An unknown name is logged and gives
    /// nil instead of an error, so the script has to test the result before using it.
    /// </summary>
    [ScriptStatic]
    private static Material? NewByShaderName([StringId] string shader)
    {
        Shader? found = Shader.Find(shader);
        // This test uses the engine type's own truth conversion, not a plain comparison with null.
        if (!found)
        {
            // The logged text says that the shader does not exist, followed by the requested name.
            Debug.LogError("shader不存在！" + shader);
            return null;
        }

        return new Material(Live(found));
    }

    [ScriptInstance] private static Texture? GetMainTexture(Material material) => Live(material).mainTexture;

    [ScriptInstance] private static void SetMainTexture(Material material, Texture? texture) => Live(material).mainTexture = LiveOrNull(texture);

    [ScriptInstance] private static void DisableKeyword(Material material, string keyword) => Live(material).DisableKeyword(keyword);

    [ScriptInstance] private static void EnableKeyword(Material material, string keyword) => Live(material).EnableKeyword(keyword);

    [ScriptInstance] private static bool IsKeywordEnabled(Material material, string keyword) => Live(material).IsKeywordEnabled(keyword);

    [ScriptInstance] private static bool SetPass(Material material, int pass) => Live(material).SetPass(pass);

    [ScriptInstance] private static int GetRenderQueue(Material material) => Live(material).renderQueue;

    [ScriptInstance] private static void SetRenderQueue(Material material, int queue) => Live(material).renderQueue = queue;

    [ScriptInstance] private static Shader GetShader(Material material) => Live(material).shader;

    /// <summary>
    /// Unlike the texture setters, this one passes its value through Live, not LiveOrNull: a
    /// material's shader cannot be cleared with nil.
    /// </summary>
    [ScriptInstance] private static void SetShader(Material material, Shader? shader) => Live(material).shader = Live(shader);

    [ScriptInstance] private static void CopyPropertiesFromMaterial(Material material, Material? source) => Live(material).CopyPropertiesFromMaterial(Live(source));

    [ScriptInstance] private static Vector2 GetMainTextureOffset(Material material) => Live(material).mainTextureOffset;

    [ScriptInstance] private static void SetMainTextureOffset(Material material, Vector2 offset) => Live(material).mainTextureOffset = offset;

    [ScriptInstance] private static void SetTextureOffset(Material material, string name, Vector2 offset) => Live(material).SetTextureOffset(name, offset);

    /// <summary>
    /// Takes the property's name, whereas GetTexture below takes its id. The setter that matches
    /// GetTexture's argument is SetTextureById.
    /// </summary>
    [ScriptInstance] private static void SetTexture(Material material, string name, Texture? texture) => Live(material).SetTexture(name, LiveOrNull(texture));

    [ScriptInstance] private static Texture? GetTexture(Material material, int property) => Live(material).GetTexture(property);

    [ScriptInstance] private static Color GetColor(Material material, int property) => Live(material).GetColor(property);

    [ScriptInstance] private static void SetColor(Material material, int property, Color colour) => Live(material).SetColor(property, colour);

    [ScriptInstance] private static float GetFloat(Material material, int property) => Live(material).GetFloat(property);

    [ScriptInstance] private static void SetFloat(Material material, int property, float value) => Live(material).SetFloat(property, value);

    [ScriptInstance] private static int GetInt(Material material, int property) => Live(material).GetInt(property);

    [ScriptInstance] private static void SetInt(Material material, int property, int value) => Live(material).SetInt(property, value);

    [ScriptInstance] private static bool HasProperty(Material material, int property) => Live(material).HasProperty(property);

    [ScriptInstance] private static Vector4 GetVector(Material material, int property) => Live(material).GetVector(property);

    [ScriptInstance] private static void SetVector(Material material, int property, Vector4 vector) => Live(material).SetVector(property, vector);

    /// <summary>
    /// Reading this way loses precision and range: Pack limits each component to 0..1 and keeps 8
    /// bits of it, so a component of 2.0 comes back as 255. GetColor returns the unreduced colour.
    /// </summary>
    [ScriptInstance] private static long GetColor32(Material material, int property) => Pack(Live(material).GetColor(property));

    [ScriptInstance] private static void SetColor32(Material material, int property, long colour) => Live(material).SetColor(property, Unpack(colour));

    [ScriptInstance] private static void SetTextureById(Material material, int property, Texture? texture) => Live(material).SetTexture(property, LiveOrNull(texture));

    /// <summary>A colour from 0xRRGGBBAA in the low 32 bits; anything above them is ignored.</summary>
    internal static Color Unpack(long packed)
    {
        // The unchecked cast keeps the low 32 bits even of a negative number, so -1 becomes
        // 0xFFFFFFFF, opaque white. Being unsigned, v shifts in zeros from the left, which is why
        // the red byte needs no mask. For example, 0xFF000080 gives red 1, green 0, blue 0 and
        // alpha 128/255.
        uint v = unchecked((uint)packed);
        return new Color((v >> 24) / 255f, ((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f);
    }

    /// <summary>0xRRGGBBAA, each component clamped and truncated to a byte (0.5 gives 127); never negative.</summary>
    internal static long Pack(Color c) =>
        ((long)Byte(c.r) << 24) | ((long)Byte(c.g) << 16) | ((long)Byte(c.b) << 8) | Byte(c.a);

    /// <summary>
    /// NaN is replaced by 0 first, because its conversion to an integer has no defined result. The
    /// clamp then keeps the product within 0..255, so no component can spill into its neighbour's
    /// bits in Pack. The cast truncates: 0.999 gives 254, and only 1 or more gives 255.
    /// </summary>
    private static uint Byte(float x) => (uint)(Mathf.Clamp01(float.IsNaN(x) ? 0f : x) * 255f);
}
