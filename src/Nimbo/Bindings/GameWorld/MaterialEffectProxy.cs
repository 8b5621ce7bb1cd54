using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;
using NimboEngine;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>
/// Script class "MaterialEffect": switches the materials of one resource's recorded renderers and puts them back.
/// </summary>
[ScriptClass(typeof(MaterialEffect), "MaterialEffect")]
public static partial class MaterialEffectProxy
{
    [ScriptStatic] private static MaterialEffect Bind(GameObject? go) => MaterialEffect.Bind(go!);

    [ScriptInstance] private static void RecordRenderers(MaterialEffect effect, [StringId] string tag) => Live(effect).RecordRenderers(tag);

    [ScriptInstance] private static void SwitchShader(MaterialEffect effect, Material?[] samples) => Live(effect).SwitchShader(samples);

    [ScriptInstance] private static void SetPropertyBlock(MaterialEffect effect, MaterialPropertyBlock? block) => Live(effect).SetPropertyBlock(block!);

    [ScriptInstance] private static void ClearPropertyBlock(MaterialEffect effect) => Live(effect).ClearPropertyBlock();

    [ScriptInstance] private static void SetOverlapMaterial(MaterialEffect effect, Material? material) => Live(effect).SetOverlapMaterial(material!);

    [ScriptInstance] private static void ClearOverlapMaterial(MaterialEffect effect) => Live(effect).ClearOverlapMaterial();

    [ScriptInstance] private static void SetReplaceShader(MaterialEffect effect, Material? material) => Live(effect).SetReplaceShader(material!);

    [ScriptInstance] private static void ClearReplaceShader(MaterialEffect effect) => Live(effect).ClearReplaceShader();

    [ScriptInstance] private static void SetReplaceMaterial(MaterialEffect effect, Material? material) => Live(effect).SetReplaceMaterial(material!);

    [ScriptInstance] private static void ClearReplaceMaterial(MaterialEffect effect) => Live(effect).ClearReplaceMaterial();

    [ScriptInstance] private static void Clear(MaterialEffect effect) => Live(effect).Clear();
}
