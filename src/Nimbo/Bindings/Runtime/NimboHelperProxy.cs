using System;
using NimboEngine;
using Helper = global::NimboHelper;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>
/// Script class "NimboHelper": searches and slots in the scene, skinned-mesh copies, device information files and
/// the version-information map. Object arguments are required unless the operation itself answers for a missing one.
/// </summary>
[ScriptClass(typeof(Helper))]
public static partial class NimboHelperProxy
{
    /// <summary>
    /// The first descendant named exactly <c>name</c>, depth first in child order, inactive ones included; the object
    /// itself is never compared. A miss gives nil and, unless <c>notCheck</c>, logs the object's name, "中不存在子节点:" and
    /// the name.
    /// </summary>
    [ScriptStatic]
    private static GameObject? FindObjectRecursively(GameObject obj, string name, bool notCheck) =>
        Helper.FindObjectRecursively(Live(obj), name, notCheck);

    /// <summary>As <c>FindObjectRecursively</c>, on transforms.</summary>
    [ScriptStatic]
    private static Transform? FindTransformRecursively(Transform transform, string name, bool notCheck) =>
        Helper.FindTransformRecursively(Live(transform), name, notCheck);

    /// <summary>
    /// A slot under <c>parent</c>: its first inactive child, activated, or else a copy of its first child; named after
    /// <c>index</c> in three digits ("007"), or after the frame count when it is 0, and put at the parent's origin at
    /// scale one. A parent without children fails with "没有可复制的子节点：" and its name.
    /// </summary>
    [ScriptStatic] private static GameObject? GetOneSlot(GameObject parent, int index) => Helper.GetOneSlot(Live(parent), index);

    /// <summary>
    /// As <c>GetOneSlot</c>, but reuses only inactive children whose names end with the template's name and otherwise
    /// copies the template (the first child, when the template is gone); the slot's name ends with the template's name.
    /// </summary>
    [ScriptStatic]
    private static GameObject? GetOneSlotByPrefab(GameObject parent, int indexName, GameObject prefab) =>
        Helper.GetOneSlotByPrefab(Live(parent), indexName, Live(prefab));

    /// <summary>
    /// The size of the bounds of the widgets on and under the transform, in the transform's own space; zero when there
    /// are none.
    /// </summary>
    [ScriptStatic] private static Vector3 CalculateRelativeWidgetBounds(Transform trans) => Helper.CalculateRelativeWidgetBounds(Live(trans));

    /// <summary>Gives the animated object's bones back as scene transforms, then calls <c>handle</c> at once.</summary>
    [ScriptStatic] private static void HandlesAnimtorOptimize(GameObject animtorObj, Action handle) => Helper.HandlesAnimtorOptimize(Live(animtorObj), handle);

    /// <summary>
    /// Binds each bone of the renderer to the active transform of the same name under <c>root</c> (root included; of
    /// several, the last in the engine's order), and has the renderer update off screen. A bone without a match stays
    /// and logs "notfind" and its name; a nil renderer logs the root's name and "没有SkinMeshRender组件".
    /// </summary>
    [ScriptStatic] private static void ReplaceSkinRenderBone(Transform root, [NilLogged] SkinnedMeshRenderer? renderer) => Helper.ReplaceSkinRenderBone(Live(root), renderer);

    /// <summary>
    /// The unit direction <c>angle</c> degrees round from the forward (z) axis towards x, and <c>offset</c> degrees
    /// above the horizontal plane.
    /// </summary>
    [ScriptStatic] private static Vector3 GetDirFromAngle(float angle, float offset) => Helper.GetDirFromAngle(angle, offset);

    /// <summary>
    /// Makes the function the one back-key handler, called in the frame Escape goes down; the one set before is
    /// dropped.
    /// </summary>
    [ScriptStatic] private static void SetEscCallback(Action callback) => global::RuVev.MyApplication.EscEvent = callback ?? throw new ArgumentNullException(nameof(callback));

    /// <summary>
    /// The first active object with the tag whose name is exactly <c>name</c>; nil when there is none. A tag the
    /// project does not define is a failure, logged.
    /// </summary>
    [ScriptStatic] private static GameObject? FindGameObjectByTag(string tag, string name) => Helper.FindGameObjectByTag(tag, name);

    /// <summary>The text of "/proc/cpuinfo", each line ended by a line feed; "" when it cannot be read.</summary>
    [ScriptStatic] private static string? GetAndroidCpuInfo() => Helper.GetAndroidCpuInfo();

    /// <summary>The text of "/proc/meminfo", each line ended by a line feed; "" when it cannot be read.</summary>
    [ScriptStatic] private static string? GetAnrdoidMemInfo() => Helper.GetAnrdoidMemInfo();

    /// <summary>
    /// Sets a key of the version information that error reports carry: every pair goes into the crash reporter's user
    /// id, and the key "account" into script-error records. The map outlives reloads.
    /// </summary>
    [ScriptStatic] private static void SetVersionInfo(string key, string value) => Helper.SetVersionInfo(key, value);

    /// <summary>Empties the version information.</summary>
    [ScriptStatic] private static void ClearVersionInfo() => Helper.ClearVersionInfo();

    /// <summary>
    /// A new object under <c>root</c>, named, tagged and placed like <c>sample</c> on the given layer, with a
    /// skinned-mesh renderer drawn like the sample's, but with no bones yet (<c>ReplaceSkinRenderBone</c> binds them)
    /// and no shadows received.
    /// </summary>
    [ScriptStatic]
    private static GameObject? AddSkinRender(GameObject root, SkinnedMeshRenderer sample, int layer) => Helper.AddSkinRender(Live(root), Live(sample), layer);

    /// <summary>
    /// True when the application's version is at most the given one, both read as dotted versions of two to four
    /// numbers ("1.2.3"); a text that is no version is a failure, logged.
    /// </summary>
    [ScriptStatic] private static bool IsFormalVersion(string version) => Helper.IsFormalVersion(version);

    /// <summary>An object of the class; its functions are all static.</summary>
    [ScriptStatic] private static Helper New() => new Helper();
}
