using System;
using System.Collections;
using System.Collections.Generic;
using NimboEngine.SceneManagement;

namespace NimboEngine;

/// <summary>
/// Position, rotation and scale of a game object, and its place in the hierarchy. Local values are stored; world
/// values are derived through the parent chain and cached until something above or at this transform changes.
/// Left-handed coordinates: x right, y up, z forward; rotations follow the engine's Euler convention.
/// </summary>
public class Transform : Component, IEnumerable
{
    internal Transform? parentTransform;
    internal readonly List<Transform> children = new();

    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.identity;
    private Vector3 localScaleValue = Vector3.one;

    private bool worldDirty = true;
    private Matrix4x4 localToWorld;
    private Quaternion worldRotation;

    // Bumped whenever the world placement may have changed; a transform that carries colliders also tells the
    // physics layer, which then refreshes only what moved.
    internal int worldVersion;
    internal bool hasColliders;
    internal bool physicsQueued;

    // A host's copy of the pose outside managed memory: cleared (written 0) wherever the pose may change. Never
    // copied to a clone: only the transform the host armed may write the word.
    [NonSerialized]
    private unsafe uint* poseWord;

    /// <summary>Set whenever this transform or one above it changes; cleared only by its users.</summary>
    public bool hasChanged { get; set; } = true;

    // ---- hierarchy --------------------------------------------------------------------------------------------

    public Transform? parent
    {
        get
        {
            ThrowIfDestroyed();
            return parentTransform;
        }
        set => SetParent(value, true);
    }

    /// <summary>The topmost transform above this one (itself when it is a root).</summary>
    public Transform root
    {
        get
        {
            ThrowIfDestroyed();
            Transform t = this;
            while (t.parentTransform is not null)
                t = t.parentTransform;
            return t;
        }
    }

    public int childCount
    {
        get
        {
            ThrowIfDestroyed();
            return children.Count;
        }
    }

    public void SetParent(Transform? p) => SetParent(p, true);

    /// <summary>
    /// Moves this transform under <paramref name="p"/> (null: to the top of its scene), as the last child. With
    /// <paramref name="worldPositionStays"/> the world placement is kept and the local values change; otherwise the
    /// local values are kept. Activation follows the new parent; the object moves to the parent's scene.
    /// </summary>
    public void SetParent(Transform? p, bool worldPositionStays)
    {
        ThrowIfDestroyed();
        if (p is not null)
        {
            p.ThrowIfDestroyed();
            if (ReferenceEquals(p, this) || p.IsChildOf(this))
                throw new ArgumentException("A transform cannot become a child of itself or of one of its own children (" + name + ").", nameof(p));
        }
        if (ReferenceEquals(p, parentTransform))
            return;
        GameObject go = owner!;
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }
        bool wasActive = go.activeInHierarchyFlag;

        if (parentTransform is not null)
            parentTransform.children.Remove(this);
        else
            SceneRegistry.RemoveRoot(go);
        parentTransform = p;
        if (p is not null)
        {
            p.children.Add(this);
            SceneRegistry.AssignScene(go, p.owner!.sceneData);
        }
        else
        {
            SceneRegistry.AddRoot(go, go.sceneData ?? SceneRegistry.Active);
        }
        Invalidate();

        if (worldPositionStays)
        {
            if (p is null)
            {
                localPositionValue = worldPos;
                localRotationValue = worldRot;
                localScaleValue = worldScale;
            }
            else
            {
                localPositionValue = p.InverseTransformPoint(worldPos);
                localRotationValue = Quaternion.Inverse(p.rotation) * worldRot;
                Vector3 ps = p.lossyScale;
                localScaleValue = new Vector3(DivideScale(worldScale.x, ps.x, localScaleValue.x),
                    DivideScale(worldScale.y, ps.y, localScaleValue.y), DivideScale(worldScale.z, ps.z, localScaleValue.z));
            }
            Invalidate();
        }

        bool nowActive = go.activeSelfFlag && (p is null ? go.sceneData is not null : p.owner!.activeInHierarchyFlag);
        if (nowActive && !wasActive)
            Lifecycle.Activate(go);
        else if (!nowActive && wasActive)
            Lifecycle.Deactivate(go);
    }

    public Transform GetChild(int index)
    {
        ThrowIfDestroyed();
        if ((uint)index >= (uint)children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), "there is no child at the index " + index);
        return children[index];
    }

    /// <summary>Finds a descendant by a relative path of names separated by "/" ("arm/hand"), inactive ones included.</summary>
    public Transform? Find(string n)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(n);
        return FindPath(this, n, 0);
    }

    public bool IsChildOf(Transform parent)
    {
        for (Transform? t = this; t is not null; t = t.parentTransform)
        {
            if (ReferenceEquals(t, parent))
                return true;
        }
        return false;
    }

    public int GetSiblingIndex()
    {
        ThrowIfDestroyed();
        return parentTransform is not null ? parentTransform.children.IndexOf(this) : SceneRegistry.RootIndex(owner!);
    }

    public void SetSiblingIndex(int index)
    {
        ThrowIfDestroyed();
        if (parentTransform is not null)
            MoveWithin(parentTransform.children, this, index);
        else
            SceneRegistry.MoveRootTo(owner!, index);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Moves every child to the top of the scene, keeping its world placement.</summary>
    public void DetachChildren()
    {
        ThrowIfDestroyed();
        while (children.Count > 0)
            children[0].SetParent(null, true);
    }

    public IEnumerator GetEnumerator()
    {
        ThrowIfDestroyed();
        return children.ToArray().GetEnumerator();
    }

    // ---- local and world placement ----------------------------------------------------------------------------

    public Vector3 localPosition
    {
        get
        {
            ThrowIfDestroyed();
            return localPositionValue;
        }
        set
        {
            ThrowIfDestroyed();
            RequireFinite(value, nameof(localPosition));
            localPositionValue = value;
            Invalidate();
        }
    }

    public Quaternion localRotation
    {
        get
        {
            ThrowIfDestroyed();
            return localRotationValue;
        }
        set
        {
            ThrowIfDestroyed();
            if (!float.IsFinite(value.x) || !float.IsFinite(value.y) || !float.IsFinite(value.z) || !float.IsFinite(value.w))
                throw new ArgumentException("localRotation must be a finite rotation.", nameof(value));
            localRotationValue = Quaternion.Normalize(value);
            Invalidate();
        }
    }

    public Vector3 localScale
    {
        get
        {
            ThrowIfDestroyed();
            return localScaleValue;
        }
        set
        {
            ThrowIfDestroyed();
            RequireFinite(value, nameof(localScale));
            localScaleValue = value;
            Invalidate();
        }
    }

    public Vector3 localEulerAngles
    {
        get => localRotation.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    public Vector3 position
    {
        get
        {
            ThrowIfDestroyed();
            UpdateWorld();
            return new Vector3(localToWorld.m03, localToWorld.m13, localToWorld.m23);
        }
        set
        {
            ThrowIfDestroyed();
            RequireFinite(value, nameof(position));
            localPosition = parentTransform is null ? value : parentTransform.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get
        {
            ThrowIfDestroyed();
            UpdateWorld();
            return worldRotation;
        }
        set => localRotation = parentTransform is null ? value : Quaternion.Inverse(parentTransform.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>The world scale, read from the world matrix with the world rotation taken out; exact without skew.</summary>
    public Vector3 lossyScale
    {
        get
        {
            ThrowIfDestroyed();
            UpdateWorld();
            if (parentTransform is null)
                return localScaleValue;
            Quaternion inverse = Quaternion.Inverse(worldRotation);
            Vector3 c0 = inverse * new Vector3(localToWorld.m00, localToWorld.m10, localToWorld.m20);
            Vector3 c1 = inverse * new Vector3(localToWorld.m01, localToWorld.m11, localToWorld.m21);
            Vector3 c2 = inverse * new Vector3(localToWorld.m02, localToWorld.m12, localToWorld.m22);
            return new Vector3(c0.x, c1.y, c2.z);
        }
    }

    public Vector3 forward
    {
        get => rotation * Vector3.forward;
        set => rotation = Quaternion.LookRotation(value);
    }

    public Vector3 right
    {
        get => rotation * Vector3.right;
        set => rotation = Quaternion.FromToRotation(Vector3.right, value);
    }

    public Vector3 up
    {
        get => rotation * Vector3.up;
        set => rotation = Quaternion.FromToRotation(Vector3.up, value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            ThrowIfDestroyed();
            UpdateWorld();
            return localToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix => localToWorldMatrix.inverse;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        this.position = position;
        this.rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 localPosition, Quaternion localRotation)
    {
        this.localPosition = localPosition;
        this.localRotation = localRotation;
    }

    public void GetPositionAndRotation(out Vector3 position, out Quaternion rotation)
    {
        position = this.position;
        rotation = this.rotation;
    }

    // ---- conversions ------------------------------------------------------------------------------------------

    public Vector3 TransformPoint(Vector3 position) => localToWorldMatrix.MultiplyPoint3x4(position);

    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));

    public Vector3 InverseTransformPoint(Vector3 position) => worldToLocalMatrix.MultiplyPoint3x4(position);

    public Vector3 InverseTransformPoint(float x, float y, float z) => InverseTransformPoint(new Vector3(x, y, z));

    /// <summary>Rotates a direction from local to world space; scale does not touch it.</summary>
    public Vector3 TransformDirection(Vector3 direction) => rotation * direction;

    public Vector3 TransformDirection(float x, float y, float z) => TransformDirection(new Vector3(x, y, z));

    public Vector3 InverseTransformDirection(Vector3 direction) => Quaternion.Inverse(rotation) * direction;

    public Vector3 InverseTransformDirection(float x, float y, float z) => InverseTransformDirection(new Vector3(x, y, z));

    /// <summary>Transforms a vector from local to world space, with rotation and scale but no translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => localToWorldMatrix.MultiplyVector(vector);

    public Vector3 TransformVector(float x, float y, float z) => TransformVector(new Vector3(x, y, z));

    public Vector3 InverseTransformVector(Vector3 vector) => worldToLocalMatrix.MultiplyVector(vector);

    public Vector3 InverseTransformVector(float x, float y, float z) => InverseTransformVector(new Vector3(x, y, z));

    // ---- movement ---------------------------------------------------------------------------------------------

    public void Translate(Vector3 translation) => Translate(translation, Space.Self);

    public void Translate(Vector3 translation, Space relativeTo)
    {
        if (relativeTo == Space.World)
            position += translation;
        else
            position += TransformDirection(translation);
    }

    public void Translate(float x, float y, float z) => Translate(new Vector3(x, y, z), Space.Self);

    public void Translate(float x, float y, float z, Space relativeTo) => Translate(new Vector3(x, y, z), relativeTo);

    /// <summary>Moves along the axes of <paramref name="relativeTo"/> (world axes when it is null).</summary>
    public void Translate(Vector3 translation, Transform? relativeTo)
    {
        if (relativeTo is not null)
            position += relativeTo.TransformDirection(translation);
        else
            position += translation;
    }

    public void Translate(float x, float y, float z, Transform? relativeTo) => Translate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 eulers) => Rotate(eulers, Space.Self);

    /// <summary>Rotates by Euler angles about the local axes (<see cref="Space.Self"/>) or the world axes.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo)
    {
        Quaternion q = Quaternion.Euler(eulers);
        if (relativeTo == Space.Self)
            localRotation = localRotation * q;
        else
            rotation = q * rotation;
    }

    public void Rotate(float xAngle, float yAngle, float zAngle) => Rotate(new Vector3(xAngle, yAngle, zAngle), Space.Self);

    public void Rotate(float xAngle, float yAngle, float zAngle, Space relativeTo) => Rotate(new Vector3(xAngle, yAngle, zAngle), relativeTo);

    public void Rotate(Vector3 axis, float angle) => Rotate(axis, angle, Space.Self);

    /// <summary>Rotates by <paramref name="angle"/> degrees about an axis given in local or world space.</summary>
    public void Rotate(Vector3 axis, float angle, Space relativeTo)
    {
        if (relativeTo == Space.Self)
            localRotation = localRotation * Quaternion.AngleAxis(angle, axis);
        else
            rotation = Quaternion.AngleAxis(angle, axis) * rotation;
    }

    /// <summary>Rotates about a world axis through a world point; both position and rotation change.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        Quaternion q = Quaternion.AngleAxis(angle, axis);
        position = point + q * (position - point);
        rotation = q * rotation;
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.up);

    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.up);

    /// <summary>Turns the forward axis toward a world point; nothing happens when the point is where this is.</summary>
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        Vector3 direction = worldPosition - position;
        if (direction.sqrMagnitude < 1e-12f)
            return;
        rotation = Quaternion.LookRotation(direction, worldUp);
    }

    // ---- a host's copy of the pose -----------------------------------------------------------------------------

    /// <summary>
    /// Lets a host keep a copy of this transform's pose (local or world, or anything derived from them) outside
    /// managed memory and learn without a call that it went stale: the next time the pose may change (its own
    /// setters, any ancestor's change or scale, reparenting) or the transform is destroyed, the engine writes 0 to
    /// the 32-bit word at <paramref name="word"/> and forgets it. One word per transform: a different word replaces
    /// the one watched, which is written 0 first, since its copy is no longer looked after. The word's memory must
    /// stay valid until then or until <see cref="UnwatchPose"/>. Transforms belong to the main thread, and so does
    /// the word: the engine writes it without any synchronisation.
    /// </summary>
    public unsafe void WatchPose(IntPtr word)
    {
        uint* next = (uint*)word;
        if (poseWord == next)
            return;
        if (poseWord != null)
            *poseWord = 0;
        poseWord = next;
    }

    /// <summary>Forgets the word without writing it, when it is the one watched: its memory is about to go.</summary>
    public unsafe void UnwatchPose(IntPtr word)
    {
        if (poseWord == (uint*)word)
            poseWord = null;
    }

    /// <summary>The word watched now (zero when none).</summary>
    public unsafe IntPtr WatchedPoseWord => (IntPtr)poseWord;

    internal unsafe void ReleasePoseWord()
    {
        if (poseWord == null)
            return;
        *poseWord = 0;
        poseWord = null;
    }

    // ---- engine internals -------------------------------------------------------------------------------------

    /// <summary>Links a fresh copy under its copied parent, before anything of the copy runs.</summary>
    internal void LinkUnder(Transform newParent)
    {
        parentTransform = newParent;
        newParent.children.Add(this);
        Invalidate();
    }

    internal void CopyPlacementFrom(Transform source)
    {
        localPositionValue = source.localPositionValue;
        localRotationValue = source.localRotationValue;
        localScaleValue = source.localScaleValue;
        Invalidate();
    }

    /// <summary>Takes over the placement and hierarchy links of the transform this one replaces.</summary>
    internal void TakeOver(Transform old)
    {
        hasColliders = old.hasColliders;
        CopyPlacementFrom(old);
        parentTransform = old.parentTransform;
        if (parentTransform is not null)
        {
            int i = parentTransform.children.IndexOf(old);
            parentTransform.children[i] = this;
        }
        children.AddRange(old.children);
        foreach (Transform child in children)
            child.parentTransform = this;
        old.children.Clear();
        old.parentTransform = null;
    }

    internal void DetachForDestroy()
    {
        if (parentTransform is not null)
        {
            parentTransform.children.Remove(this);
            parentTransform = null;
        }
        else
        {
            SceneRegistry.RemoveRoot(owner!);
        }
    }

    internal override void CopyStateFrom(Component source, CloneContext context)
    {
        CopyPlacementFrom((Transform)source);
        hasChanged = true;
    }

    private unsafe void Invalidate()
    {
        worldVersion++;
        if (hasColliders && !physicsQueued)
            PhysicsWorld.QueueMoved(this);
        worldDirty = true;
        hasChanged = true;
        if (poseWord != null)
            ReleasePoseWord();
        for (int i = 0; i < children.Count; i++)
            children[i].Invalidate();
    }

    private void UpdateWorld()
    {
        if (!worldDirty)
            return;
        Matrix4x4 local = Matrix4x4.TRS(localPositionValue, localRotationValue, localScaleValue);
        if (parentTransform is null)
        {
            localToWorld = local;
            worldRotation = localRotationValue;
        }
        else
        {
            parentTransform.UpdateWorld();
            localToWorld = parentTransform.localToWorld * local;
            worldRotation = Quaternion.Normalize(parentTransform.worldRotation * localRotationValue);
        }
        worldDirty = false;
    }

    private static Transform? FindPath(Transform from, string path, int start)
    {
        int slash = path.IndexOf('/', start);
        int end = slash < 0 ? path.Length : slash;
        if (end == start)
            return slash < 0 ? from : FindPath(from, path, slash + 1);
        ReadOnlySpan<char> segment = path.AsSpan(start, end - start);
        foreach (Transform child in from.children)
        {
            if (!segment.SequenceEqual(child.name))
                continue;
            if (slash < 0)
                return child;
            Transform? found = FindPath(child, path, slash + 1);
            if (found is not null)
                return found;
        }
        return null;
    }

    internal static void MoveWithin<T>(List<T> list, T item, int index) where T : class
    {
        int current = list.IndexOf(item);
        if (current < 0)
            return;
        int target = Math.Clamp(index, 0, list.Count - 1);
        if (target == current)
            return;
        list.RemoveAt(current);
        list.Insert(target, item);
    }

    private static float DivideScale(float world, float parentScale, float fallback)
        => MathF.Abs(parentScale) < 1e-12f ? fallback : world / parentScale;

    private static void RequireFinite(Vector3 v, string what)
    {
        if (!float.IsFinite(v.x) || !float.IsFinite(v.y) || !float.IsFinite(v.z))
            throw new ArgumentException(what + " must be a finite vector, not " + v + ".");
    }
}
