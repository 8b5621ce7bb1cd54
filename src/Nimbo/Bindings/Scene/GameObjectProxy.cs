using System;
using NimboEngine;
using NimboExt;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>
/// Script class "NimboEngine.GameObject": creation and lookup of scene objects, their activation, layer, tag,
/// children and components, cloning, and the toolkit's input messages fired as if the user had touched the object.
/// </summary>
[ScriptClass(typeof(GameObject))]
public static partial class GameObjectProxy
{
    [ScriptStatic] private static GameObject? Find(string name) => GameObject.Find(name);

    [ScriptStatic] private static GameObject New(string name) => new GameObject(name);

    [CustomMethodWrap]
    [ScriptStatic] private static GameObject? FindGameObjectWithTag([StringId] string tag) => GameObject.FindGameObjectWithTag(tag);

    [CustomMethodWrap]
    [ScriptStatic] private static GameObject[] FindGameObjectsWithTag([StringId] string tag) => GameObject.FindGameObjectsWithTag(tag);

    [CustomMethodWrap]
    [ScriptStatic] private static GameObject Clone(GameObject? go) => GameObjectHelper.Clone(Live(go));

    /// <summary>Only the direct children follow the object onto the layer; deeper descendants keep theirs.</summary>
    [CustomMethodWrap]
    [ScriptStatic]
    private static void SetAllChildrenLayer(GameObject? go, string layerName)
    {
        GameObject target = Live(go);
        int layer = LayerMask.NameToLayer(layerName);
        Transform t = target.transform;
        for (int i = 0; i < t.childCount; i++)
            t.GetChild(i).gameObject.layer = layer;
        target.layer = layer;
    }

    [ScriptInstance] private static GameObject GetGameObject(GameObject? go) => Live(go);

    [ScriptInstance] private static bool GetActiveInHierarchy(GameObject? go) => Live(go).activeInHierarchy;

    [ScriptInstance] private static bool GetActiveSelf(GameObject? go) => Live(go).activeSelf;

    [ScriptInstance] private static int GetLayer(GameObject? go) => Live(go).layer;

    [ScriptInstance] private static void SetLayer(GameObject? go, int layer) => Live(go).layer = layer;

    [ScriptInstance] private static Transform GetTransform(GameObject? go) => Live(go).transform;

    [ScriptInstance] private static void SetActive(GameObject? go, bool value) => Live(go).SetActive(value);

    [ScriptInstance] private static Component AddComponent(GameObject? go, Type type) => Live(go).AddComponent(type);

    [ScriptInstance] private static Component? GetComponent(GameObject? go, Type type) => Live(go).GetComponent(type);

    [ScriptInstance]
    private static Component? GetComponentInChildren(GameObject? go, Type type) => Live(go).GetComponentInChildren(type);

    [ScriptInstance]
    private static Component? GetComponentInParent(GameObject? go, Type type) => Live(go).GetComponentInParent(type);

    [ScriptInstance] private static Component[] GetComponents(GameObject? go, Type type) => Live(go).GetComponents(type);

    [ScriptInstance]
    private static Component[] GetComponentsInChildren(GameObject? go, Type type, bool includeInactive) =>
        Live(go).GetComponentsInChildren(type, includeInactive);

    [ScriptInstance]
    private static Component[] GetComponentsInParent(GameObject? go, Type type) => Live(go).GetComponentsInParent(type);

    [ScriptInstance]
    private static Component[] GetComponentsInParent2(GameObject? go, Type type, bool includeInactive) =>
        Live(go).GetComponentsInParent(type, includeInactive);

    [CustomMethodWrap]
    [ScriptInstance] private static bool CompareTag(GameObject? go, [StringId] string tag) => Live(go).CompareTag(tag);

    [CustomMethodWrap]
    [ScriptInstance] private static void SetTag(GameObject? go, [StringId] string tag) => Live(go).tag = tag;

    /// <summary>
    /// Puts the child under this object at its origin, as <c>Transform:AddChildGameObject</c>: the child's local
    /// position becomes 0, 0, 0, its local rotation none and its local scale 1, wherever it stood (a prefab instance
    /// at 10, 20 comes out at the parent's origin). Set its local position after the call to place it elsewhere; a nil
    /// child ends in the error return.
    /// </summary>
    [CustomMethodWrap]
    [ScriptInstance]
    private static void AddChild(GameObject? parent, GameObject? child) =>
        TransformProxy.AddChildGameObject(Live(parent).transform, Live(child));

    [CustomMethodWrap]
    [ScriptInstance] private static void ClearParent(GameObject? go) => Live(go).transform.parent = null;

    [CustomMethodWrap]
    [ScriptInstance] private static int GetChildCount(GameObject? go) => Live(go).transform.childCount;

    [CustomMethodWrap]
    [ScriptInstance]
    private static GameObject GetChild(GameObject? go, int index)
    {
        Transform t = Live(go).transform;
        if ((uint)index >= (uint)t.childCount)
            throw new ArgumentOutOfRangeException(nameof(index), "child index " + index + " outside 0.." + (t.childCount - 1));
        return t.GetChild(index).gameObject;
    }

    [CustomMethodWrap]
    [ScriptInstance] private static GameObject? FindChild(GameObject? go, string name) => Live(go).transform.Find(name)?.gameObject;

    // The trigger functions send nothing to nil or a destroyed object, and tell nobody: a widget that went away
    // between a script's decision and its call simply does not react.
    [CustomMethodWrap]
    [ScriptInstance] private static void TriggerOnClick(GameObject? go) => Send(go, "OnClick", null);

    [CustomMethodWrap]
    [ScriptInstance] private static void TriggerOnPress(GameObject? go, bool isPressed) => Send(go, "OnPress", isPressed);

    [CustomMethodWrap]
    [ScriptInstance] private static void TriggerOnDrag(GameObject? go, Vector2 delta) => Send(go, "OnDrag", delta);

    [CustomMethodWrap]
    [ScriptInstance] private static void TriggerOnDragStart(GameObject? go) => Send(go, "OnDragStart", null);

    [CustomMethodWrap]
    [ScriptInstance] private static void TriggerOnDragEnd(GameObject? go) => Send(go, "OnDragEnd", null);

    private static void Send(GameObject? go, string message, object? value)
    {
        if (global::NimboEngine.Object.IsAlive(go))
            Live(go).SendMessage(message, value, SendMessageOptions.DontRequireReceiver);
    }
}
