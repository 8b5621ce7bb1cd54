/*
 * Lets scripts read, place and re-parent transforms, mostly by forwarding one call to the engine.
 * The transform being acted on goes through Live, so null or a destroyed object fails the call
 * before anything is read or written; a parent or reference that may be left out goes through
 * LiveOrNull. The class keeps no state of its own, and the public methods can also be called from
 * host code under the same checks.
 */
using System;
using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>
/// Script class "NimboEngine.Transform": placement in world and local space, the hierarchy, conversions between
/// spaces, relative moves and turns, and a few compositions of the game's own (placing a child at a parent's origin,
/// reading and clearing the change flag at once, heading-only offsets, the reach of a target along a direction).
/// </summary>
[ScriptClass(typeof(Transform))]
public static partial class TransformProxy
{
    /// <summary>
    /// Also the exclusive upper bound for the index of GetChild.
    /// </summary>
    [ScriptInstance] private static int GetChildCount(Transform? t) => Live(t).childCount;

    [ScriptInstance, NativeFront(PoseCopy.EulerAngles)] private static Vector3 GetEulerAngles(Transform? t) => Live(t).eulerAngles;

    [ScriptInstance] private static void SetEulerAngles(Transform? t, Vector3 euler) => Live(t).eulerAngles = euler;

    [ScriptInstance, NativeFront(PoseCopy.Forward)] private static Vector3 GetForward(Transform? t) => Live(t).forward;

    [ScriptInstance] private static void SetForward(Transform? t, Vector3 forward) => Live(t).forward = forward;

    [ScriptInstance] private static Vector3 GetLocalEulerAngles(Transform? t) => Live(t).localEulerAngles;

    [ScriptInstance] private static void SetLocalEulerAngles(Transform? t, Vector3 euler) => Live(t).localEulerAngles = euler;

    [ScriptInstance, NativeFront(PoseCopy.LocalPosition)] private static Vector3 GetLocalPosition(Transform? t) => Live(t).localPosition;

    [ScriptInstance, NativeFront] private static void SetLocalPosition(Transform? t, Vector3 position) => Live(t).localPosition = position;

    [ScriptInstance, NativeFront(PoseCopy.LocalRotation)] private static Quaternion GetLocalRotation(Transform? t) => Live(t).localRotation;

    [ScriptInstance, NativeFront] private static void SetLocalRotation(Transform? t, Quaternion rotation) => Live(t).localRotation = rotation;

    [ScriptInstance] private static Vector3 GetLocalScale(Transform? t) => Live(t).localScale;

    [ScriptInstance] private static void SetLocalScale(Transform? t, Vector3 scale) => Live(t).localScale = scale;

    [ScriptInstance] private static Vector3 GetLossyScale(Transform? t) => Live(t).lossyScale;

    /// <summary>
    /// Null means the top of the scene, and SetParent accepts the same null to put a transform
    /// there.
    /// </summary>
    [ScriptInstance] private static Transform? GetParent(Transform? t) => Live(t).parent;

    /// <summary>
    /// A null parent moves the transform to the top of the scene. A destroyed parent fails the call
    /// instead of being taken for null, which would silently detach the transform.
    /// </summary>
    [ScriptInstance] private static void SetParent(Transform? t, Transform? parent) => Live(t).parent = LiveOrNull(parent);

    [ScriptInstance, NativeFront(PoseCopy.Position)] private static Vector3 GetPosition(Transform? t) => Live(t).position;

    [ScriptInstance, NativeFront] private static void SetPosition(Transform? t, Vector3 position) => Live(t).position = position;

    [ScriptInstance] private static Vector3 GetRight(Transform? t) => Live(t).right;

    [ScriptInstance] private static void SetRight(Transform? t, Vector3 right) => Live(t).right = right;

    [ScriptInstance] private static Transform GetRoot(Transform? t) => Live(t).root;

    [ScriptInstance, NativeFront(PoseCopy.Rotation)] private static Quaternion GetRotation(Transform? t) => Live(t).rotation;

    [ScriptInstance, NativeFront] private static void SetRotation(Transform? t, Quaternion rotation) => Live(t).rotation = rotation;

    [ScriptInstance] private static Vector3 GetUp(Transform? t) => Live(t).up;

    [ScriptInstance] private static void SetUp(Transform? t, Vector3 up) => Live(t).up = up;

    [ScriptInstance] private static void DetachChildren(Transform? t) => Live(t).DetachChildren();

    /// <summary>
    /// The result can be null, so a script has to test it before use.
    /// </summary>
    [ScriptInstance] private static Transform? Find(Transform? t, string name) => Live(t).Find(name);

    /// <summary>
    /// Takes a 0-based index and tests it here, so a bad one fails with a message naming the index
    /// and the allowed range.
    /// </summary>
    [ScriptInstance]
    private static Transform GetChild(Transform? t, int index)
    {
        Transform self = Live(t);
        // The unsigned comparison covers both ends in one test: -1 becomes 4294967295, which is
        // never below the count. With no children every index fails, and the message then reads
        // "outside 0..-1".
        if ((uint)index >= (uint)self.childCount)
            throw new ArgumentOutOfRangeException(nameof(index), "child index " + index + " outside 0.." + (self.childCount - 1));
        return self.GetChild(index);
    }

    /// <summary>
    /// Leaves the flag as it is; CheckAndResetHasChanged reads and clears it in one call.
    /// </summary>
    [ScriptInstance] private static bool GetHasChanged(Transform? t) => Live(t).hasChanged;

    [ScriptInstance] private static void SetHasChanged(Transform? t, bool value) => Live(t).hasChanged = value;

    [ScriptInstance] private static void SetAsLastSibling(Transform? t) => Live(t).SetAsLastSibling();

    [ScriptInstance] private static void SetChildLayer(Transform? t, int layer) => TesselTools.SetChildLayer(Live(t), layer);

    [ScriptInstance]
    private static Vector3 InverseTransformDirection(Transform? t, Vector3 direction) => Live(t).InverseTransformDirection(direction);

    [ScriptInstance]
    private static Vector3 InverseTransformPoint(Transform? t, Vector3 point) => Live(t).InverseTransformPoint(point);

    [ScriptInstance]
    private static Vector3 InverseTransformVector(Transform? t, Vector3 vector) => Live(t).InverseTransformVector(vector);

    [ScriptInstance]
    private static Vector3 TransformDirection(Transform? t, Vector3 direction) => Live(t).TransformDirection(direction);

    [ScriptInstance] private static Vector3 TransformPoint(Transform? t, Vector3 point) => Live(t).TransformPoint(point);

    [ScriptInstance] private static Vector3 TransformVector(Transform? t, Vector3 vector) => Live(t).TransformVector(vector);

    [ScriptInstance] private static void Translate(Transform? t, Vector3 translation) => Live(t).Translate(translation);

    /// <summary>Only 1 means the transform's own axes; every other number means world axes.</summary>
    [ScriptInstance]
    private static void TranslateSpace(Transform? t, Vector3 translation, int space) =>
        Live(t).Translate(translation, space == (int)Space.Self ? Space.Self : Space.World);

    /// <summary>
    /// A null reference is handed on to the engine, while a destroyed one fails the call, so a lost
    /// reference is not mistaken for one left out.
    /// </summary>
    [ScriptInstance]
    private static void TranslateReletiveTo(Transform? t, Vector3 translation, Transform? relativeTo) =>
        Live(t).Translate(translation, LiveOrNull(relativeTo));

    /// <summary>
    /// Reads the space number as TranslateSpace does: a value other than that of Space.Self, even
    /// one outside the enum, turns about world axes.
    /// </summary>
    [ScriptInstance]
    private static void Rotate(Transform? t, Vector3 axis, float angle, int space) =>
        Live(t).Rotate(axis, angle, space == (int)Space.Self ? Space.Self : Space.World);

    [ScriptInstance] private static void LookAt(Transform? t, Vector3 worldPosition) => Live(t).LookAt(worldPosition);

    /// <summary>The offset turned by the full world rotation; position and scale take no part.</summary>
    [CustomMethodWrap]
    [ScriptInstance]
    private static Vector3 LocalOffset2World(Transform? t, Vector3 offset) => Live(t).rotation * offset;

    /// <summary>The offset turned by the heading alone, so a horizontal offset stays horizontal.</summary>
    [CustomMethodWrap]
    [ScriptInstance]
    private static Vector3 LocalOffset2WorldV(Transform? t, Vector3 offset)
    {
        // Keeps only the turn about the vertical axis and drops pitch and roll. With a heading of
        // 90 the offset (0, 0, 1) becomes (1, 0, 0), however far the transform is tilted.
        float heading = Live(t).rotation.eulerAngles.y;
        return Quaternion.Euler(0f, heading, 0f) * offset;
    }

    /// <summary>Puts the child under the parent (nil: at the top of the scene) at the parent's origin, turned and scaled as the parent.</summary>
    [CustomMethodWrap]
    [ScriptInstance]
    public static void AddChildGameObject(Transform? parent, GameObject? child)
    {
        // Both objects are tested before the first write, so a failing call leaves the child where
        // it was.
        Transform? p = LiveOrNull(parent);
        Transform c = Live(child).transform;
        // The parent has to be set first: the three local values below are relative to it, and
        // together they make the child coincide with the parent.
        c.parent = p;
        c.localPosition = Vector3.zero;
        c.localRotation = Quaternion.identity;
        c.localScale = Vector3.one;
    }

    /// <summary>
    /// Does what SetParent does with a null parent.
    /// </summary>
    [CustomMethodWrap]
    [ScriptInstance] public static void ClearParent(Transform? t) => Live(t).parent = null;

    /// <summary>
    /// Reports a change once: a second call returns false unless something has set the flag in
    /// between. Callers polling the same transform therefore take the signal from one another.
    /// </summary>
    [CustomMethodWrap]
    [ScriptInstance]
    public static bool CheckAndResetHasChanged(Transform? t)
    {
        Transform self = Live(t);
        // Must be read before the next line clears it, or the result would always be false.
        bool changed = self.hasChanged;
        self.hasChanged = false;
        return changed;
    }

    /// <summary>A point of <paramref name="from"/>'s local space expressed in <paramref name="t"/>'s local space.</summary>
    [CustomMethodWrap]
    [ScriptInstance]
    public static Vector3 InverseTransformPointFrom(Transform? t, Transform? from, Vector3 localPosition)
    {
        Transform self = Live(t);
        // Goes through world space. Without rotation or scaling, with from at (10, 0, 0) and t at
        // (4, 0, 0), the local point (1, 0, 0) becomes (11, 0, 0) in the world and (7, 0, 0) for
        // t.
        return self.InverseTransformPoint(Live(from).TransformPoint(localPosition));
    }

    /// <summary>
    /// dot(direction, target − t), neither normalised: positive when the target lies ahead along the direction.
    /// With <paramref name="isLocalSpace"/> the direction is taken in t's own axes.
    /// </summary>
    [CustomMethodWrap]
    [ScriptInstance]
    public static float TowardsDot(Transform? t, Transform? target, Vector3 direction, bool isLocalSpace)
    {
        Transform self = Live(t);
        // The target is needed for its position only; its rotation and scale do not affect the
        // result.
        Transform other = Live(target);
        if (isLocalSpace)
            direction = self.TransformDirection(direction);
        // The result grows with the length of the direction: (0, 0, 2) and an offset of (3, 0, 5)
        // give 10, though the target is 5 ahead. Pass a unit direction to get a distance. Zero
        // means the target is level with t along the direction, and a negative value means it is
        // behind.
        return Vector3.Dot(direction, other.position - self.position);
    }
}
