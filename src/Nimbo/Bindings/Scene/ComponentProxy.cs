/*
 * Gives scripts what any component can reach: its scene object and transform, component lookups,
 * messages, tag and activation. Each function checks the component through Live first, then
 * forwards to the engine, or to ComponentHelper for cloning. Lookups take a Type and come in
 * single and array forms, where a name ending in 2 adds a flag for inactive objects.
 */
using System;
using NimboEngine;
using NimboExt;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>
/// Script class "NimboEngine.Component": a component's scene object and transform, the component lookups beside
/// it, messages, and the tag and active flag of its scene object. Every bound component class inherits these.
/// </summary>
[ScriptClass(typeof(Component))]
public static partial class ComponentProxy
{
    [CustomMethodWrap]
    [ScriptStatic] private static Component CloneGameObject(Component? component) => ComponentHelper.CloneGameObject(Live(component));

    [ScriptInstance] private static GameObject GetGameObject(Component? c) => Live(c).gameObject;

    [ScriptInstance] private static Transform GetTransform(Component? c) => Live(c).transform;

    /// <summary>
    /// RequireReceiver makes the engine report an error when no script on the object handles the
    /// message.
    /// </summary>
    [ScriptInstance]
    private static void SendMessage(Component? c, string methodName) =>
        Live(c).SendMessage(methodName, SendMessageOptions.RequireReceiver);

    /// <summary>
    /// Gives null when the object has no component of that type, so scripts must check the result.
    /// </summary>
    [ScriptInstance] private static Component? GetComponent(Component? c, Type type) => Live(c).GetComponent(type);

    /// <summary>
    /// The search starts with the component's own object, then goes down, so a match beside it wins
    /// over one in a child.
    /// </summary>
    [ScriptInstance]
    private static Component? GetComponentInChildren(Component? c, Type type) => Live(c).GetComponentInChildren(type);

    [ScriptInstance]
    private static Component? GetComponentInParent(Component? c, Type type) => Live(c).GetComponentInParent(type);

    /// <summary>
    /// No match gives an empty array, not null.
    /// </summary>
    [ScriptInstance] private static Component[] GetComponents(Component? c, Type type) => Live(c).GetComponents(type);

    [ScriptInstance]
    private static Component[] GetComponentsInChildren(Component? c, Type type) => Live(c).GetComponentsInChildren(type);

    /// <summary>
    /// With includeInactive false this matches GetComponentsInChildren, which skips inactive
    /// objects.
    /// </summary>
    [ScriptInstance]
    private static Component[] GetComponentsInChildren2(Component? c, Type type, bool includeInactive) =>
        Live(c).GetComponentsInChildren(type, includeInactive);

    [ScriptInstance]
    private static Component[] GetComponentsInParent(Component? c, Type type) => Live(c).GetComponentsInParent(type);

    [ScriptInstance]
    private static Component[] GetComponentsInParent2(Component? c, Type type, bool includeInactive) =>
        Live(c).GetComponentsInParent(type, includeInactive);

    [CustomMethodWrap]
    [ScriptInstance] private static bool CompareTag(Component? c, [StringId] string tag) => Live(c).CompareTag(tag);

    /// <summary>
    /// The tag belongs to the scene object, so the change shows through all of its components.
    /// </summary>
    [CustomMethodWrap]
    [ScriptInstance] private static void SetTag(Component? c, [StringId] string tag) => Live(c).tag = tag;

    /// <summary>The scene object's own flag; the component's enabled flag is left as it is.</summary>
    [CustomMethodWrap]
    [ScriptInstance] private static void SetActive(Component? c, bool value) => Live(c).gameObject.SetActive(value);
}
