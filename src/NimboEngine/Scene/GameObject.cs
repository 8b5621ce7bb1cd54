/*
 * Holds one node of a scene: its identity fields, its component list and the transform through
 * which the hierarchy is walked. Construction and AddComponent build components through
 * Component.Create and list them; AddComponent then hands each new one to Lifecycle, which also
 * carries out the activity changes SetActive decides on. Searches scan component lists and follow
 * parentTransform or children to other objects, testing the cached activeInHierarchyFlag to leave
 * out inactive ones. Messages walk the same links but go through MessageDispatcher, whose delivery
 * counts decide whether a missing receiver is reported. The transform is held both in
 * transformComponent and in slot 0 of the list, and the two must change together.
 */
using System;
using System.Collections.Generic;
using NimboEngine.SceneManagement;

namespace NimboEngine;

/// <summary>
/// An object of a scene: a name, tag, layer and active flag, a transform that places it in the hierarchy, and the
/// components that give it behaviour. A new game object starts active, at the top of the active scene.
/// </summary>
public sealed partial class GameObject : Object
{
    /// <summary>
    /// Slot 0 is the transform, put there by both constructors and swapped in place by
    /// ReplaceTransform; AddComponent appends behind it. The order matters, since the single-result
    /// lookups return the first match.
    /// </summary>
    internal readonly List<Component> components = new(4);
    private Transform transformComponent;

    /// <summary>
    /// The object's own wish, which can be true while activeInHierarchyFlag is false because a
    /// parent is inactive.
    /// </summary>
    internal bool activeSelfFlag = true;
    /// <summary>
    /// Cached result of the own flag combined with the parents' activity, so searches need not
    /// climb the hierarchy for each test. SetActive compares against it and leaves the transition
    /// to Lifecycle.
    /// </summary>
    internal bool activeInHierarchyFlag;
    internal bool destroyScheduled;
    /// <summary>
    /// Once set, SetActive still records the own flag but no longer starts an activation or
    /// deactivation.
    /// </summary>
    internal bool destroying;
    /// <summary>
    /// Null while the object belongs to no scene; the scene property then reports handle 0, and
    /// SetActive will not activate a parentless object.
    /// </summary>
    internal SceneData? sceneData;

    private int layerValue;
    private string tagValue = TagRegistry.Untagged;

    public GameObject() : this("GameObject")
    {
    }

    public GameObject(string name) : this(name, Type.EmptyTypes)
    {
    }

    /// <summary>Makes a game object with the given components (a <see cref="RectTransform"/> in the list replaces
    /// the plain transform).</summary>
    public GameObject(string name, params Type[] components)
    {
        // The parameter named components hides the field of that name, which is why the field is
        // reached through "this" below.
        base.name = name;
        components ??= Type.EmptyTypes;
        // The transform kind is settled before anything is created, so a RectTransform anywhere in
        // the list avoids building a plain transform and replacing it afterwards. Only the exact
        // type counts here.
        bool rect = Array.IndexOf(components, typeof(RectTransform)) >= 0;
        transformComponent = (Transform)Component.Create(rect ? typeof(RectTransform) : typeof(Transform), this);
        // The transform does not pass through Lifecycle.OnAdded, so its awoken state is set by
        // hand.
        transformComponent.state |= ComponentState.Awoken;
        this.components.Add(transformComponent);
        // The object must be in a scene and flagged active before the loop adds components:
        // AddComponent runs the wake-up on an active object, and that code may look at the scene,
        // the transform or the activity.
        SceneRegistry.AddRoot(this, SceneRegistry.Active);
        activeInHierarchyFlag = true;
        foreach (Type t in components)
        {
            // Null entries are skipped, and so are transform types, as the object already has its
            // transform. For { RectTransform, null, Camera } only Camera reaches AddComponent.
            if (t is not null && !typeof(Transform).IsAssignableFrom(t))
                AddComponent(t);
        }
    }

    /// <summary>A game object outside every scene and not active in any hierarchy, for copies under construction.</summary>
    internal GameObject(string name, bool rectTransform)
    {
        // Unlike the public constructors, this leaves the object without a scene, inactive in the
        // hierarchy and with a transform not marked awoken. The code that builds the copy has to
        // bring those up to date when the copy is ready.
        base.name = name;
        transformComponent = (Transform)Component.Create(rectTransform ? typeof(RectTransform) : typeof(Transform), this);
        components.Add(transformComponent);
    }

    public Transform transform
    {
        get
        {
            // Outside callers get the destroyed check; the hierarchy walks in this class read
            // transformComponent directly and so skip it.
            ThrowIfDestroyed();
            return transformComponent;
        }
    }

    /// <summary>The object's own active flag; it is active in the hierarchy only when every parent is active too.</summary>
    public bool activeSelf
    {
        get
        {
            ThrowIfDestroyed();
            return activeSelfFlag;
        }
    }

    public bool activeInHierarchy
    {
        get
        {
            ThrowIfDestroyed();
            return activeInHierarchyFlag;
        }
    }

    /// <summary>The layer, 0 to 31.</summary>
    public int layer
    {
        get
        {
            ThrowIfDestroyed();
            return layerValue;
        }
        set
        {
            ThrowIfDestroyed();
            // The cast turns negative numbers into very large ones, so one comparison covers both
            // ends: -1 becomes 4294967295 and is refused, as is 32, while 0 and 31 pass.
            if ((uint)value > 31)
                throw new ArgumentOutOfRangeException(nameof(value), "A game object's layer must be in the range 0 to 31, not " + value + ".");
            layerValue = value;
        }
    }

    /// <summary>The tag; only defined tags can be set (the built-in ones and those given to
    /// <see cref="Engine.RegisterTag"/>).</summary>
    public string tag
    {
        get
        {
            ThrowIfDestroyed();
            return tagValue;
        }
        set
        {
            ThrowIfDestroyed();
            // The check comes before the assignment, so a refused tag leaves the old one in place.
            TagRegistry.Require(value);
            tagValue = value;
        }
    }

    public Scene scene
    {
        get
        {
            ThrowIfDestroyed();
            return new Scene(sceneData?.Handle ?? 0);
        }
    }

    /// <summary>This object itself, as components have it.</summary>
    public GameObject gameObject => this;

    public bool CompareTag(string tag)
    {
        ThrowIfDestroyed();
        // A null or undefined tag is logged and answered with false here, whereas the tag setter
        // and the tag searches hand the tag to TagRegistry.Require.
        if (tag is null || !TagRegistry.IsDefined(tag))
        {
            Debug.LogError("The tag '" + tag + "' is not defined.", this);
            return false;
        }
        return string.Equals(tagValue, tag, StringComparison.Ordinal);
    }

    /// <summary>Sets the object's own active flag; components below wake, enable or disable as the hierarchy's
    /// activity changes.</summary>
    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (activeSelfFlag == value)
            return;
        // The own flag is stored even when the hierarchy activity cannot follow, so the wish is
        // kept for when a parent's state changes.
        activeSelfFlag = value;
        if (destroying)
            return;
        Transform? p = transformComponent.parentTransform;
        // An object without a parent counts as having an active parent only when it is in a scene,
        // which keeps copies under construction asleep.
        bool parentActive = p is null ? sceneData is not null : p.owner!.activeInHierarchyFlag;
        bool shouldBeActive = value && parentActive;
        // Lifecycle is called only when the hierarchy activity really flips. Setting true below an
        // inactive parent gives shouldBeActive false while activeInHierarchyFlag is already false,
        // so neither branch runs and no component is woken.
        if (shouldBeActive && !activeInHierarchyFlag)
            Lifecycle.Activate(this);
        else if (!shouldBeActive && activeInHierarchyFlag)
            Lifecycle.Deactivate(this);
    }

    // ---- components -------------------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>
    /// Adds a component of <paramref name="componentType"/> (after the components it requires). On an active object
    /// the new component wakes (and is enabled) before this returns. Adding a <see cref="RectTransform"/> turns the
    /// transform into one.
    /// </summary>
    public Component AddComponent(Type componentType)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(componentType);
        // Abstract and open generic types cannot be instantiated, so they are refused here, before
        // required components have been added for them.
        if (!typeof(Component).IsAssignableFrom(componentType) || componentType.IsAbstract || componentType.ContainsGenericParameters)
            throw new ArgumentException("'" + componentType.FullName + "' is not a component type that can be added.", nameof(componentType));
        if (typeof(Transform).IsAssignableFrom(componentType))
        {
            // Asking for Transform succeeds on every object, since a RectTransform is also a
            // Transform; the existing one is returned. Only RectTransform on a plain transform
            // causes a replacement, and another transform type the object does not have is
            // refused.
            if (componentType.IsInstanceOfType(transformComponent))
                return transformComponent;
            if (componentType == typeof(RectTransform))
                return ReplaceTransform();
            throw new ArgumentException("A game object has exactly one transform; '" + componentType.FullName + "' cannot be added.", nameof(componentType));
        }
        BehaviourTypeInfo info = BehaviourTypeInfo.Get(componentType);
        // GetComponent also matches derived types, so an existing component of a subclass blocks
        // the addition as well. The caller receives that existing component rather than null.
        if (info.DisallowMultiple && GetComponent(componentType) is { } existing)
        {
            Debug.LogError("The game object '" + name + "' already has a " + componentType.Name + " and can carry only one.", this);
            return existing;
        }
        foreach (Type required in info.RequiredComponents)
        {
            // The lookup is repeated for each requirement because an earlier one may have brought
            // the next along through its own requirements. The recursive call runs the full
            // procedure, so required components are listed, and on an active object awake, before
            // the dependent one is constructed.
            if (GetComponent(required) is null)
                AddComponent(required);
        }
        Component c = Component.Create(componentType, this);
        // Listing comes before OnAdded so that the component's own wake-up code can already find
        // it with GetComponent. Its constructor runs earlier and cannot.
        components.Add(c);
        Lifecycle.OnAdded(c);
        return c;
    }

    public T? GetComponent<T>()
    {
        ThrowIfDestroyed();
        // T has no Component constraint, so interfaces work too. The first match in list order
        // wins: GetComponent<Component>() returns the transform from slot 0.
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t)
                return t;
        }
        return default;
    }

    public Component? GetComponent(Type type)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(type);
        for (int i = 0; i < components.Count; i++)
        {
            if (type.IsInstanceOfType(components[i]))
                return components[i];
        }
        return null;
    }

    /// <summary>Finds a component by the full or short name of its type.</summary>
    public Component? GetComponent(string type)
    {
        ThrowIfDestroyed();
        for (int i = 0; i < components.Count; i++)
        {
            Type t = components[i].GetType();
            // Compares the exact runtime type by name, so base types do not match: a component of
            // class Guard derived from Npc is found as "Guard" but not as "Npc". A null name
            // matches nothing and gives null.
            if (t.Name == type || t.FullName == type)
                return components[i];
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component)
    {
        // The result is null when this returns false, despite the non-nullable out type.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public bool TryGetComponent(Type type, out Component? component)
    {
        component = GetComponent(type);
        return component is not null;
    }

    public Component[] GetComponents(Type type)
    {
        var list = new List<Component>();
        CollectOwn(type, list);
        return list.ToArray();
    }

    public T[] GetComponents<T>()
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating a new array.</summary>
    public void GetComponents<T>(List<T> results)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(results);
        // The caller's list is emptied even if nothing matches, so results of an earlier query
        // never remain.
        results.Clear();
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t)
                results.Add(t);
        }
    }

    public Component? GetComponentInChildren(Type type) => GetComponentInChildren(type, false);

    /// <summary>Depth-first, this object first; inactive objects are skipped unless asked for.</summary>
    public Component? GetComponentInChildren(Type type, bool includeInactive)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(type);
        return FindInChildren(this, type, includeInactive);
    }

    public T? GetComponentInChildren<T>() => GetComponentInChildren<T>(false);

    public T? GetComponentInChildren<T>(bool includeInactive)
    {
        ThrowIfDestroyed();
        return FindInChildren<T>(this, includeInactive);
    }

    public Component[] GetComponentsInChildren(Type type) => GetComponentsInChildren(type, false);

    public Component[] GetComponentsInChildren(Type type, bool includeInactive)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(type);
        var list = new List<Component>();
        CollectInChildren(this, type, includeInactive, list);
        return list.ToArray();
    }

    public T[] GetComponentsInChildren<T>() => GetComponentsInChildren<T>(false);

    public T[] GetComponentsInChildren<T>(bool includeInactive)
    {
        var list = new List<T>();
        // The list overload does the destroyed check for this method.
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results) => GetComponentsInChildren(false, results);

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectInChildren(this, includeInactive, results);
    }

    public Component? GetComponentInParent(Type type) => GetComponentInParent(type, false);

    /// <summary>This object first, then up the parents; inactive objects are skipped unless asked for.</summary>
    public Component? GetComponentInParent(Type type, bool includeInactive)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(type);
        for (GameObject? g = this; g is not null; g = g.transformComponent.parentTransform?.owner)
        {
            // An inactive object is passed over without ending the walk, since its parent may
            // still be active. With an inactive button below an active panel, a search from the
            // button skips it and looks at the panel.
            if (!includeInactive && !g.activeInHierarchyFlag)
                continue;
            Component? c = g.GetComponent(type);
            if (c is not null)
                return c;
        }
        return null;
    }

    public T? GetComponentInParent<T>() => GetComponentInParent<T>(false);

    public T? GetComponentInParent<T>(bool includeInactive)
    {
        ThrowIfDestroyed();
        for (GameObject? g = this; g is not null; g = g.transformComponent.parentTransform?.owner)
        {
            // The same rule as in the Type overload: skip this object but keep climbing.
            if (!includeInactive && !g.activeInHierarchyFlag)
                continue;
            T? c = g.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return default;
    }

    public Component[] GetComponentsInParent(Type type) => GetComponentsInParent(type, false);

    public Component[] GetComponentsInParent(Type type, bool includeInactive)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(type);
        var list = new List<Component>();
        for (GameObject? g = this; g is not null; g = g.transformComponent.parentTransform?.owner)
        {
            // Results are grouped by object, starting with this one and ending at the topmost
            // parent; within an object they keep list order.
            if (includeInactive || g.activeInHierarchyFlag)
                g.CollectOwn(type, list);
        }
        return list.ToArray();
    }

    public T[] GetComponentsInParent<T>() => GetComponentsInParent<T>(false);

    public T[] GetComponentsInParent<T>(bool includeInactive)
    {
        ThrowIfDestroyed();
        var list = new List<T>();
        for (GameObject? g = this; g is not null; g = g.transformComponent.parentTransform?.owner)
        {
            if (!includeInactive && !g.activeInHierarchyFlag)
                continue;
            foreach (Component c in g.components)
            {
                if (c is T t)
                    list.Add(t);
            }
        }
        return list.ToArray();
    }

    // ---- messages ---------------------------------------------------------------------------------------------

    public void SendMessage(string methodName) => SendMessage(methodName, null, SendMessageOptions.RequireReceiver);

    public void SendMessage(string methodName, object? value) => SendMessage(methodName, value, SendMessageOptions.RequireReceiver);

    /// <summary>
    /// A second argument of type SendMessageOptions binds to this overload, so it is taken as the
    /// option and not as the message's value. To send such a value, use the overload with three
    /// arguments.
    /// </summary>
    public void SendMessage(string methodName, SendMessageOptions options) => SendMessage(methodName, null, options);

    /// <summary>
    /// Calls the method <paramref name="methodName"/> on every script component of this object (disabled ones
    /// included) that has one; an inactive object receives nothing. With <see cref="SendMessageOptions.RequireReceiver"/>
    /// a message nobody received is logged as an error.
    /// </summary>
    public void SendMessage(string methodName, object? value, SendMessageOptions options)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(methodName);
        // A null value is passed on as "no argument", so SendMessage(name) and SendMessage(name,
        // null) are the same request to the dispatcher.
        int delivered = MessageDispatcher.Send(this, methodName, value, value is not null);
        if (delivered == 0 && options == SendMessageOptions.RequireReceiver)
            MessageDispatcher.ReportNoReceiver(this, methodName);
    }

    /// <summary>Sends the message to this object and then to each of its parents.</summary>
    public void SendMessageUpwards(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(methodName);
        int delivered = 0;
        // The next parent is read after the receivers of the current object have run, so a
        // receiver that moves the object to another parent changes the rest of the route.
        for (GameObject? g = this; g is not null; g = g.transformComponent.parentTransform?.owner)
            delivered += MessageDispatcher.Send(g, methodName, value, value is not null);
        // The count covers the whole chain: one receiver on any level is enough to keep the error
        // from being reported.
        if (delivered == 0 && options == SendMessageOptions.RequireReceiver)
            MessageDispatcher.ReportNoReceiver(this, methodName);
    }

    /// <summary>Sends the message to this object and to everything below it.</summary>
    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(methodName);
        // Inactive branches contribute 0, so a broadcast from an inactive object ends as "no
        // receiver" if one is required.
        int delivered = Broadcast(this, methodName, value);
        if (delivered == 0 && options == SendMessageOptions.RequireReceiver)
            MessageDispatcher.ReportNoReceiver(this, methodName);
    }

    // ---- finding ----------------------------------------------------------------------------------------------

    /// <summary>
    /// Finds an active game object by name, or by a path of names separated by "/" ("ui/panel/button"); a path
    /// that starts with "/" must begin at the top of a scene. Inactive objects are not found.
    /// </summary>
    public static GameObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return ObjectSearch.FindByPath(name);
    }

    /// <summary>The first active game object with the tag; an undefined tag is an error.</summary>
    public static GameObject? FindWithTag(string tag) => FindGameObjectWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag)
    {
        // Checked before the search so that a misspelt tag does not pass for a tag no object
        // carries.
        TagRegistry.Require(tag);
        var found = new List<GameObject>(1);
        ObjectSearch.CollectWithTag(tag, found, true);
        return found.Count > 0 ? found[0] : null;
    }

    /// <summary>Every active game object with the tag; an undefined tag is an error.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        TagRegistry.Require(tag);
        var found = new List<GameObject>();
        ObjectSearch.CollectWithTag(tag, found, false);
        return found.ToArray();
    }

    /// <summary>
    /// Reads the tag without the destroyed check that the public property makes.
    /// </summary>
    internal string TagValue => tagValue;

    /// <summary>
    /// Writes the fields directly, bypassing the setters: the source's layer and tag were validated
    /// when they were set, and no component is woken by the copied active flag. The name, the scene
    /// and the hierarchy activity are left alone.
    /// </summary>
    internal void CopyIdentityFrom(GameObject source)
    {
        layerValue = source.layerValue;
        tagValue = source.tagValue;
        activeSelfFlag = source.activeSelfFlag;
        hideFlags = source.hideFlags;
    }

    /// <summary>
    /// Swaps the plain transform for a RectTransform without going through Lifecycle.OnAdded. Code
    /// that kept a reference to the old transform is left with a destroyed object and must fetch
    /// the new one.
    /// </summary>
    private RectTransform ReplaceTransform()
    {
        var rect = (RectTransform)Component.Create(typeof(RectTransform), this);
        Transform old = transformComponent;
        // The takeover needs the old transform intact, so it comes first and the old one is marked
        // destroyed only at the end, once both the list slot and the field point to the
        // replacement.
        rect.TakeOver(old);
        rect.state |= ComponentState.Awoken;
        components[0] = rect;
        transformComponent = rect;
        old.MarkDestroyed();
        return rect;
    }

    private void CollectOwn(Type type, List<Component> into)
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (type.IsInstanceOfType(components[i]))
                into.Add(components[i]);
        }
    }

    /// <summary>
    /// Depth-first: the object's own components, then each child's whole branch before the next
    /// sibling, stopping at the first match. A deep match under the first child therefore beats a
    /// shallow one under the second.
    /// </summary>
    private static Component? FindInChildren(GameObject g, Type type, bool includeInactive)
    {
        // Nothing below an inactive object can be active in the hierarchy, so the whole branch is
        // dropped, unlike the parent walks, which continue past an inactive object.
        if (!includeInactive && !g.activeInHierarchyFlag)
            return null;
        Component? c = g.GetComponent(type);
        if (c is not null)
            return c;
        List<Transform> children = g.transformComponent.children;
        for (int i = 0; i < children.Count; i++)
        {
            c = FindInChildren(children[i].owner!, type, includeInactive);
            if (c is not null)
                return c;
        }
        return null;
    }

    /// <summary>
    /// Generic twin of the search above, with the same order and pruning; a change to one should be
    /// made to both.
    /// </summary>
    private static T? FindInChildren<T>(GameObject g, bool includeInactive)
    {
        if (!includeInactive && !g.activeInHierarchyFlag)
            return default;
        T? c = g.GetComponent<T>();
        if (c is not null)
            return c;
        List<Transform> children = g.transformComponent.children;
        for (int i = 0; i < children.Count; i++)
        {
            c = FindInChildren<T>(children[i].owner!, includeInactive);
            if (c is not null)
                return c;
        }
        return default;
    }

    /// <summary>
    /// Appends in the order parent, first child's branch, second child's branch. The caller
    /// supplies one list that is shared by the whole recursion, so it must not be cleared here.
    /// </summary>
    private static void CollectInChildren(GameObject g, Type type, bool includeInactive, List<Component> into)
    {
        if (!includeInactive && !g.activeInHierarchyFlag)
            return;
        g.CollectOwn(type, into);
        List<Transform> children = g.transformComponent.children;
        for (int i = 0; i < children.Count; i++)
            CollectInChildren(children[i].owner!, type, includeInactive, into);
    }

    private static void CollectInChildren<T>(GameObject g, bool includeInactive, List<T> into)
    {
        if (!includeInactive && !g.activeInHierarchyFlag)
            return;
        // Does the work of CollectOwn with a generic type test, so T may be an interface here too.
        foreach (Component c in g.components)
        {
            if (c is T t)
                into.Add(t);
        }
        List<Transform> children = g.transformComponent.children;
        for (int i = 0; i < children.Count; i++)
            CollectInChildren(children[i].owner!, includeInactive, into);
    }

    private static int Broadcast(GameObject g, string methodName, object? value)
    {
        // Stops at an inactive object and with it the whole branch. The flag is read when the
        // branch is reached, so a child that an earlier receiver deactivated gets nothing.
        if (!g.activeInHierarchyFlag)
            return 0;
        int delivered = MessageDispatcher.Send(g, methodName, value, value is not null);
        List<Transform> children = g.transformComponent.children;
        // Receivers run inside this loop and may add children. Count is read again on each pass,
        // so children appended meanwhile are visited too, whereas foreach would throw on a changed
        // list.
        for (int i = 0; i < children.Count; i++)
            delivered += Broadcast(children[i].owner!, methodName, value);
        return delivered;
    }
}
