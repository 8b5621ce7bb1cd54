using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;
using System.Threading;

namespace NimboEngine;

/// <summary>
/// Base of every engine object. Each object has a unique non-zero instance id; once destroyed it compares equal
/// to null and tests false, although the managed reference lives on.
/// </summary>
public partial class Object
{
    private static readonly object LooseMarker = new();

    // Objects that live outside any scene (materials, data assets, ...), held weakly so that FindObjectsOfType and
    // a world reset can reach them without keeping them alive.
    private static readonly ConditionalWeakTable<Object, object> looseObjects = new();

    private static int lastInstanceId;

    private int instanceId;
    private string objectName = string.Empty;

    public Object()
    {
        instanceId = Interlocked.Increment(ref lastInstanceId);
        if (this is not GameObject && this is not Component)
            looseObjects.AddOrUpdate(this, LooseMarker);
    }

    /// <summary>
    /// For a constructor that refuses its arguments after this base has run: the half-made object is never found
    /// (by FindObjectsOfType, a script's search) and counts as destroyed.
    /// </summary>
    private protected void Unmake()
    {
        looseObjects.Remove(this);
        IsDestroyed = true;
    }

    public virtual string name
    {
        get => objectName;
        set => objectName = value ?? string.Empty;
    }

    public HideFlags hideFlags { get; set; }

    /// <summary>True once the object has been destroyed.</summary>
    internal bool IsDestroyed { get; private protected set; }

    public int GetInstanceID() => instanceId;

    /// <summary>Whether the reference names a live engine object.</summary>
    public static bool IsAlive(Object? obj) => obj is not null && !obj.IsDestroyed;

    public static implicit operator bool(Object? obj) => IsAlive(obj);

    public static bool operator ==(Object? a, Object? b)
    {
        bool aLive = IsAlive(a), bLive = IsAlive(b);
        if (!aLive || !bLive)
            return aLive == bLive;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Object? a, Object? b) => !(a == b);

    public override bool Equals(object? other) => other is Object o ? this == o : other is null && !IsAlive(this);

    public override int GetHashCode() => instanceId;

    public override string ToString() => name + " (" + GetType().FullName + ")";

    /// <summary>Destroys the object at the end of the current frame, or of the next one when called between frames
    /// (a game object with its whole hierarchy).</summary>
    public static void Destroy(Object? obj) => Destroy(obj, 0f);

    /// <summary>Destroys the object at the end of the first frame at least <paramref name="t"/> seconds of scaled
    /// time from now.</summary>
    public static void Destroy(Object? obj, float t)
    {
        if (!IsAlive(obj))
            return;
        Lifecycle.ScheduleDestroy(obj!, t);
    }

    /// <summary>Destroys the object at once, running its disable and destroy callbacks before returning.</summary>
    public static void DestroyImmediate(Object? obj) => DestroyImmediate(obj, false);

    public static void DestroyImmediate(Object? obj, bool allowDestroyingAssets)
    {
        if (!IsAlive(obj))
            return;
        Lifecycle.DestroyNow(obj!);
    }

    /// <summary>Moves a root game object (or the root object of a component) out of the scene into the scene that
    /// survives scene loads.</summary>
    public static void DontDestroyOnLoad(Object target)
    {
        GameObject? go = target switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go is null || !IsAlive(go))
            return;
        if (go.transform.parent is not null)
        {
            Debug.LogWarning("Only a top-level game object can survive scene loads; '" + go.name + "' has a parent.", go);
            return;
        }
        SceneManagement.SceneRegistry.MoveRoot(go, SceneManagement.SceneRegistry.DontDestroyOnLoadScene);
    }

    /// <summary>Copies the object: a game object with its hierarchy and components, a component with the whole
    /// game object it is on (the copy's component is returned), any other object field by field.</summary>
    public static Object Instantiate(Object original) => ObjectCloner.Instantiate(original, null, false, null);

    /// <summary>Copies the object under <paramref name="parent"/>, keeping its local placement.</summary>
    public static Object Instantiate(Object original, Transform? parent) => ObjectCloner.Instantiate(original, parent, false, null);

    /// <summary>Copies the object under <paramref name="parent"/>; with <paramref name="instantiateInWorldSpace"/>
    /// the copy keeps the world placement of the original, otherwise its local placement.</summary>
    public static Object Instantiate(Object original, Transform? parent, bool instantiateInWorldSpace)
        => ObjectCloner.Instantiate(original, parent, instantiateInWorldSpace, null);

    /// <summary>Copies the object to the top of the active scene, placed at <paramref name="position"/> and
    /// <paramref name="rotation"/>.</summary>
    public static Object Instantiate(Object original, Vector3 position, Quaternion rotation)
        => ObjectCloner.Instantiate(original, null, false, (position, rotation));

    /// <summary>Copies the object under <paramref name="parent"/>, placed at the world <paramref name="position"/>
    /// and <paramref name="rotation"/>.</summary>
    public static Object Instantiate(Object original, Vector3 position, Quaternion rotation, Transform? parent)
        => ObjectCloner.Instantiate(original, parent, false, (position, rotation));

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : Object
        => (T)Instantiate((Object)original, position, rotation);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : Object
        => (T)Instantiate((Object)original, position, rotation, parent);

    public static T Instantiate<T>(T original) where T : Object => (T)Instantiate((Object)original);

    public static T Instantiate<T>(T original, Transform? parent) where T : Object => (T)Instantiate((Object)original, parent);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : Object
        => (T)Instantiate((Object)original, parent, worldPositionStays);

    public static T? FindObjectOfType<T>() where T : Object => (T?)FindObjectOfType(typeof(T), false);

    public static T? FindObjectOfType<T>(bool includeInactive) where T : Object => (T?)FindObjectOfType(typeof(T), includeInactive);

    public static T[] FindObjectsOfType<T>() where T : Object => FindObjectsOfType<T>(false);

    public static T[] FindObjectsOfType<T>(bool includeInactive) where T : Object
    {
        var found = new List<Object>();
        ObjectSearch.Collect(typeof(T), includeInactive, found, false);
        var result = new T[found.Count];
        for (int i = 0; i < result.Length; i++)
            result[i] = (T)found[i];
        return result;
    }

    public static Object? FindObjectOfType(Type type) => FindObjectOfType(type, false);

    public static Object? FindObjectOfType(Type type, bool includeInactive)
    {
        ArgumentNullException.ThrowIfNull(type);
        var found = new List<Object>(1);
        ObjectSearch.Collect(type, includeInactive, found, true);
        return found.Count > 0 ? found[0] : null;
    }

    public static Object[] FindObjectsOfType(Type type) => FindObjectsOfType(type, false);

    public static Object[] FindObjectsOfType(Type type, bool includeInactive)
    {
        ArgumentNullException.ThrowIfNull(type);
        var found = new List<Object>();
        ObjectSearch.Collect(type, includeInactive, found, false);
        return found.ToArray();
    }

    /// <summary>Throws when the object has been destroyed: using a destroyed object is a caller's fault that must
    /// not pass silently.</summary>
    internal void ThrowIfDestroyed()
    {
        if (IsDestroyed)
            throw new MissingReferenceException("The " + GetType().Name + " object '" + objectName + "' has been destroyed but is still being used.");
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        if (this is Transform t)
            t.ReleasePoseWord();
        looseObjects.Remove(this);
    }

    /// <summary>Called once when an object outside any scene is destroyed; owners of native or pooled resources
    /// release them here.</summary>
    internal virtual void OnLooseObjectDestroyed()
    {
    }

    /// <summary>Makes the copy of an object outside any scene. The default copies every field (shallowly) and gives
    /// the copy its own instance id; types holding mutable containers override it.</summary>
    internal virtual Object CloneLooseObject()
    {
        var copy = (Object)MemberwiseClone();
        copy.instanceId = Interlocked.Increment(ref lastInstanceId);
        copy.IsDestroyed = false;
        looseObjects.AddOrUpdate(copy, LooseMarker);
        return copy;
    }

    internal static void CollectLooseObjects(Type type, List<Object> into, bool firstOnly)
    {
        foreach (KeyValuePair<Object, object> entry in looseObjects)
        {
            if (entry.Key.IsDestroyed || !type.IsInstanceOfType(entry.Key))
                continue;
            into.Add(entry.Key);
            if (firstOnly)
                return;
        }
    }

    internal static void DestroyAllLooseObjects()
    {
        var all = new List<Object>();
        foreach (KeyValuePair<Object, object> entry in looseObjects)
            all.Add(entry.Key);
        foreach (Object obj in all)
            Lifecycle.DestroyNow(obj);
    }
}
