using System;
using NimboEngine;
using Helper = global::NimboHelper;

namespace Lua4Nimbo.NimboClass;

/// <summary>
/// Script class "NimboHelper": searches and slots in the scene, skinned-mesh copies, device information files and
/// the version-information map. Object arguments are required unless the operation itself answers for a missing one.
/// </summary>
[ScriptClass(typeof(Helper))]
public static partial class NimboHelperProxy
{
    [ScriptStatic]
    private static GameObject? FindObjectRecursively(GameObject obj, string name, bool includeInactive) =>
        Helper.FindObjectRecursively(obj, name, includeInactive);

    [ScriptStatic]
    private static Transform? FindTransformRecursively(Transform transform, string name, bool includeInactive) =>
        Helper.FindTransformRecursively(transform, name, includeInactive);

    [ScriptStatic] private static GameObject? GetOneSlot(GameObject parent, int index) => Helper.GetOneSlot(parent, index);

    [ScriptStatic]
    private static GameObject? GetOneSlotByPrefab(GameObject parent, int indexName, GameObject prefab) =>
        Helper.GetOneSlotByPrefab(parent, indexName, prefab);

    [ScriptStatic] private static Vector3 CalculateRelativeWidgetBounds(Transform trans) => Helper.CalculateRelativeWidgetBounds(trans);

    [ScriptStatic] private static void HandlesAnimtorOptimize(GameObject animtorObj, Action handle) => Helper.HandlesAnimtorOptimize(animtorObj, handle);

    [ScriptStatic] private static void ReplaceSkinRenderBone(Transform root, SkinnedMeshRenderer? renderer) => Helper.ReplaceSkinRenderBone(root, renderer);

    [ScriptStatic] private static Vector3 GetDirFromAngle(float angle, float offset) => Helper.GetDirFromAngle(angle, offset);

    [ScriptStatic] private static void SetEscCallback(Action callback) => global::RuVev.MyApplication.EscEvent = callback ?? throw new ArgumentNullException(nameof(callback));

    [ScriptStatic] private static GameObject? FindGameObjectByTag(string tag, string name) => Helper.FindGameObjectByTag(tag, name);

    [ScriptStatic] private static string? GetAndroidCpuInfo() => Helper.GetAndroidCpuInfo();

    [ScriptStatic] private static string? GetAnrdoidMemInfo() => Helper.GetAnrdoidMemInfo();

    [ScriptStatic] private static void SetVersionInfo(string key, string value) => Helper.SetVersionInfo(key, value);

    [ScriptStatic] private static void ClearVersionInfo() => Helper.ClearVersionInfo();

    [ScriptStatic]
    private static GameObject? AddSkinRender(GameObject root, SkinnedMeshRenderer sample, int layer) => Helper.AddSkinRender(root, sample, layer);

    [ScriptStatic] private static bool IsFormalVersion(string version) => Helper.IsFormalVersion(version);

    [ScriptStatic] private static Helper New() => new Helper();
}
