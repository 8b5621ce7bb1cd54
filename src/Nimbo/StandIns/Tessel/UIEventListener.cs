/*
 * Turns the messages an object receives into delegate calls, with the object itself as first
 * argument. Code calls Get to obtain the listener and assigns the delegates it needs; an event
 * whose delegate is null is dropped. Most handlers first ask isColliderEnabled, but the start,
 * move and end of a drag are passed on regardless.
 */
using NimboEngine;

/// <summary>
/// Receives the UI camera's notifications on its object and hands them to delegates, so code can react to a
/// click without a component of its own. Nothing is passed on while the object's collider is disabled.
/// </summary>
public partial class UIEventListener : OstraBehaviour
{
    public delegate void VoidDelegate(GameObject go);

    public delegate void BoolDelegate(GameObject go, bool state);

    public delegate void FloatDelegate(GameObject go, float delta);

    public delegate void VectorDelegate(GameObject go, Vector2 delta);

    public delegate void ObjectDelegate(GameObject go, GameObject obj);

    /// <summary>
    /// Nothing in the listener reads this; a handler can get it back by calling Get on the object
    /// it receives.
    /// </summary>
    public object? parameter;

    public VoidDelegate? onSubmit;
    public VoidDelegate? onClick;
    public VoidDelegate? onDoubleClick;
    public BoolDelegate? onHover;
    public BoolDelegate? onPress;
    public BoolDelegate? onSelect;
    public FloatDelegate? onScroll;
    public VoidDelegate? onDragStart;
    public VectorDelegate? onDrag;
    public VoidDelegate? onDragOver;
    public VoidDelegate? onDragOut;
    public VoidDelegate? onDragEnd;
    public ObjectDelegate? onDrop;

    /// <summary>The listener on the object, added when there is none.</summary>
    public static UIEventListener Get(GameObject go)
    {
        // Repeated calls return the same listener, so assigning a delegate with = replaces a
        // handler set elsewhere, while += keeps both.
        UIEventListener? listener = go.GetComponent<UIEventListener>();
        return listener ? listener! : go.AddComponent<UIEventListener>();
    }

    /// <summary>Events pass only while the object's collider (if it has one) is enabled.</summary>
    protected bool isColliderEnabled
    {
        get
        {
            // Looked up for each event, so a collider added, removed or switched later takes
            // effect at once. An object without a collider passes its events.
            Collider? c = GetComponent<Collider>();
            return !c || c!.enabled;
        }
    }

    protected virtual void OnSubmit()
    {
        if (isColliderEnabled)
            onSubmit?.Invoke(gameObject);
    }

    protected virtual void OnClick()
    {
        if (isColliderEnabled)
            onClick?.Invoke(gameObject);
    }

    protected virtual void OnDoubleClick()
    {
        if (isColliderEnabled)
            onDoubleClick?.Invoke(gameObject);
    }

    protected virtual void OnHover(bool isOver)
    {
        if (isColliderEnabled)
            onHover?.Invoke(gameObject, isOver);
    }

    protected virtual void OnPress(bool isPressed)
    {
        if (isColliderEnabled)
            onPress?.Invoke(gameObject, isPressed);
    }

    protected virtual void OnSelect(bool selected)
    {
        if (isColliderEnabled)
            onSelect?.Invoke(gameObject, selected);
    }

    protected virtual void OnScroll(float delta)
    {
        if (isColliderEnabled)
            onScroll?.Invoke(gameObject, delta);
    }

    protected virtual void OnDragStart()
    {
        // No collider check here, nor in OnDrag and OnDragEnd: UIDragDropItem disables its
        // collider while it is dragged, and a check would swallow the rest of that drag on the
        // same object.
        onDragStart?.Invoke(gameObject);
    }

    protected virtual void OnDrag(Vector2 delta)
    {
        onDrag?.Invoke(gameObject, delta);
    }

    protected virtual void OnDragOver(GameObject dragged)
    {
        // The dragged object is not handed on; the delegate gets only the object under the
        // pointer.
        if (isColliderEnabled)
            onDragOver?.Invoke(gameObject);
    }

    protected virtual void OnDragOut(GameObject dragged)
    {
        if (isColliderEnabled)
            onDragOut?.Invoke(gameObject);
    }

    protected virtual void OnDragEnd()
    {
        onDragEnd?.Invoke(gameObject);
    }

    protected virtual void OnDrop(GameObject go)
    {
        // The receiving object comes first and the one passed in with the drop second.
        if (isColliderEnabled)
            onDrop?.Invoke(gameObject, go);
    }
}
