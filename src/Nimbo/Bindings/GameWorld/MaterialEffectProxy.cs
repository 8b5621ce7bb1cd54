using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;
using NimboEngine;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>
/// Script class "MaterialEffect": switches the materials of one resource's recorded renderers and puts them back.
/// </summary>
[ScriptClass(typeof(MaterialEffect), "MaterialEffect")]
public static partial class MaterialEffectProxy
{
    /// <summary>
    /// The effect of the object, added when missing. When the object already has its <c>GameObjectRes</c> at that time,
    /// every <c>Stop4Recycle</c> undoes all changes and forgets the recorded renderers; destroying the effect undoes
    /// them too.
    /// </summary>
    [ScriptStatic] private static MaterialEffect Bind(GameObject? go) => MaterialEffect.Bind(Live(go));

    /// <summary>
    /// Records the renderers of the tree (inactive ones too) whose objects have the tag; with none, the first skinned
    /// mesh renderer, else the first mesh renderer, else it logs "不存在有效renderer！". Every other function fails with
    /// "状态无效！未记录renderer：…" until this ran, and a second call before a stop fails with "状态重复！".
    /// </summary>
    [ScriptInstance] private static void RecordRenderers(MaterialEffect effect, [StringId] string tag) => Live(effect).RecordRenderers(tag);

    /// <summary>
    /// Gives every recorded material a pooled copy with the shader and render queue of the first sample whose shader
    /// name, without a leading "Hidden/", starts with the material's shader name (a plain pooled copy when none fits).
    /// Kept until the resource is stopped or the effect destroyed (<c>Clear</c> keeps it); a second switch before that
    /// fails with "状态重复！".
    /// </summary>
    [ScriptInstance] private static void SwitchShader(MaterialEffect effect, Material?[] samples) => Live(effect).SwitchShader(samples);

    /// <summary>
    /// Sets the property block on every recorded renderer; an empty block counts as cleared. A nil block fails the
    /// call.
    /// </summary>
    [ScriptInstance] private static void SetPropertyBlock(MaterialEffect effect, MaterialPropertyBlock? block) => Live(effect).SetPropertyBlock(Given(block));

    /// <summary>Sets an empty property block on every recorded renderer.</summary>
    [ScriptInstance] private static void ClearPropertyBlock(MaterialEffect effect) => Live(effect).ClearPropertyBlock();

    /// <summary>
    /// Draws every recorded renderer with one more material, after its own (or switched) ones; a later call swaps that
    /// extra material. Fails with "状态无效！…" while a replaced shader or material is in force.
    /// </summary>
    [ScriptInstance] private static void SetOverlapMaterial(MaterialEffect effect, Material? material) => Live(effect).SetOverlapMaterial(Live(material));

    /// <summary>
    /// Gives the recorded renderers their own (or switched) materials back. Fails with "状态无效！…" while a replaced shader
    /// or material is in force.
    /// </summary>
    [ScriptInstance] private static void ClearOverlapMaterial(MaterialEffect effect) => Live(effect).ClearOverlapMaterial();

    /// <summary>
    /// Draws every recorded renderer with one copy of its first material that has the given material's shader (nothing
    /// for a renderer without one). Fails with "状态无效！…" while another replacement is in force; a nil material fails the
    /// call.
    /// </summary>
    [ScriptInstance] private static void SetReplaceShader(MaterialEffect effect, Material? material) => Live(effect).SetReplaceShader(Live(material));

    /// <summary>
    /// Destroys the copies of <c>SetReplaceShader</c> and gives the renderers their own (or switched) materials back;
    /// fails with "状态无效！…" when no replaced shader is in force.
    /// </summary>
    [ScriptInstance] private static void ClearReplaceShader(MaterialEffect effect) => Live(effect).ClearReplaceShader();

    /// <summary>
    /// Draws every recorded renderer with the given material alone (nil: none). Fails with "状态无效！…" while another
    /// replacement is in force.
    /// </summary>
    [ScriptInstance] private static void SetReplaceMaterial(MaterialEffect effect, Material? material) => Live(effect).SetReplaceMaterial(Live(material));

    /// <summary>
    /// Gives the recorded renderers their own (or switched) materials back; fails with "状态无效！…" when no replaced
    /// material is in force.
    /// </summary>
    [ScriptInstance] private static void ClearReplaceMaterial(MaterialEffect effect) => Live(effect).ClearReplaceMaterial();

    /// <summary>
    /// Undoes the replaced shader or material in force, or else the overlap material, then a property block; the shader
    /// switch stays. Does nothing when nothing is in force.
    /// </summary>
    [ScriptInstance] private static void Clear(MaterialEffect effect) => Live(effect).Clear();
}
