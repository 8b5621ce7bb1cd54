/*
 * Gives scripts shader look-up and the global shader state. All functions are static and act on
 * values shared by the whole process, so there is no instance to check; only the texture argument
 * goes through a guard. Scripts normally turn a property name into an id once with PropertyToID,
 * then pass that id to the setters here and to the material and property block functions.
 */
using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.Shader": shader look-up, property ids and the global keywords, level of detail and values.</summary>
[ScriptClass(typeof(Shader))]
public static partial class ShaderProxy
{
    [ScriptStatic] private static void DisableKeyword(string keyword) => Shader.DisableKeyword(keyword);

    [ScriptStatic] private static void EnableKeyword(string keyword) => Shader.EnableKeyword(keyword);

    /// <summary>
    /// The result may be nil for an unknown name, and nothing is logged here, unlike in
    /// MaterialProxy.NewByShaderName.
    /// </summary>
    [ScriptStatic] private static Shader? Find(string name) => Shader.Find(name);

    [ScriptStatic] private static bool IsKeywordEnabled(string keyword) => Shader.IsKeywordEnabled(keyword);

    [ScriptStatic] private static void WarmupAllShaders() => Shader.WarmupAllShaders();

    [ScriptStatic] private static int GetGlobalMaximumLOD() => Shader.globalMaximumLOD;

    [ScriptStatic] private static void SetGlobalMaximumLOD(int lod) => Shader.globalMaximumLOD = lod;

    [ScriptStatic] private static int PropertyToID(string name) => Shader.PropertyToID(name);

    [ScriptStatic] private static void SetGlobalColor(int property, Color colour) => Shader.SetGlobalColor(property, colour);

    [ScriptStatic] private static void SetGlobalFloat(int property, float value) => Shader.SetGlobalFloat(property, value);

    [ScriptStatic] private static void SetGlobalInt(int property, int value) => Shader.SetGlobalInt(property, value);

    /// <summary>
    /// Nil is allowed and is passed on as null.
    /// </summary>
    [ScriptStatic] private static void SetGlobalTexture(int property, Texture? texture) => Shader.SetGlobalTexture(property, LiveOrNull(texture));

    [ScriptStatic] private static void SetGlobalVector(int property, Vector4 vector) => Shader.SetGlobalVector(property, vector);

    [ScriptStatic] private static Vector4 GetGlobalVector(int property) => Shader.GetGlobalVector(property);

    /// <summary>
    /// Takes the name and four plain numbers, so the script needs neither an id nor a vector value.
    /// </summary>
    [ScriptStatic]
    private static void SetGlobalVectorByName(string name, float x, float y, float z, float w) => Shader.SetGlobalVector(name, new Vector4(x, y, z, w));

    /// <summary>
    /// The colour is packed as 0xRRGGBBAA: 0xFF0000FF sets opaque red (1, 0, 0, 1).
    /// </summary>
    [ScriptStatic] private static void SetGlobalColor32(int property, long colour) => Shader.SetGlobalColor(property, MaterialProxy.Unpack(colour));
}
