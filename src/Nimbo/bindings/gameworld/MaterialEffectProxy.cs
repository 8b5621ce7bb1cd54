/*
 * Gives Lua scripts control over the materials of one bound resource. Bind yields the
 * MaterialEffect, RecordRenderers tells it which renderers to work on, and the setters then change
 * how those look. The changes come in pairs, with a Clear function for each of the property block,
 * overlap material, replace shader and replace material.
 */
using NimboEngine;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>
/// Script class "MaterialEffect": switches the materials of one resource's recorded renderers and puts them back.
/// </summary>
[ScriptClass(typeof(MaterialEffect), "MaterialEffect")]
public static partial class MaterialEffectProxy
{
    /// <summary>
    /// The exclamation mark only quiets the compiler: a nil object arrives in MaterialEffect.Bind
    /// as null.
    /// </summary>
    [ScriptStatic] private static MaterialEffect Bind(GameObject? go) => MaterialEffect.Bind(go!);

    [ScriptInstance] private static void RecordRenderers(MaterialEffect effect, [StringId] string tag) => effect.RecordRenderers(tag);

    /// <summary>
    /// Entries may be null, so the callee has to cope with gaps in the array.
    /// </summary>
    [ScriptInstance] private static void SwitchShader(MaterialEffect effect, Material?[] samples) => effect.SwitchShader(samples);

    [ScriptInstance] private static void SetPropertyBlock(MaterialEffect effect, MaterialPropertyBlock? block) => effect.SetPropertyBlock(block!);

    [ScriptInstance] private static void ClearPropertyBlock(MaterialEffect effect) => effect.ClearPropertyBlock();

    [ScriptInstance] private static void SetOverlapMaterial(MaterialEffect effect, Material? material) => effect.SetOverlapMaterial(material!);

    [ScriptInstance] private static void ClearOverlapMaterial(MaterialEffect effect) => effect.ClearOverlapMaterial();

    [ScriptInstance] private static void SetReplaceShader(MaterialEffect effect, Material? material) => effect.SetReplaceShader(material!);

    [ScriptInstance] private static void ClearReplaceShader(MaterialEffect effect) => effect.ClearReplaceShader();

    [ScriptInstance] private static void SetReplaceMaterial(MaterialEffect effect, Material? material) => effect.SetReplaceMaterial(material!);

    [ScriptInstance] private static void ClearReplaceMaterial(MaterialEffect effect) => effect.ClearReplaceMaterial();

    /// <summary>
    /// Takes no selector, unlike the Clear functions above that each name one kind of change.
    /// </summary>
    [ScriptInstance] private static void Clear(MaterialEffect effect) => effect.Clear();
}
