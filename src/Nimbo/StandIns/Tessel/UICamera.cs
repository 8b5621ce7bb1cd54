using System;
using System.Collections.Generic;
using NimboEngine;

/// <summary>
/// Turns the pointer (mouse and touches) into UI notifications. Each frame it casts a ray from every pointer
/// through the UI cameras against the box colliders on the layers they see, takes the hit nearest the viewer by
/// widget depth, and runs the press → drag → release → click / double-click sequence, sending "OnHover",
/// "OnPress", "OnSelect", "OnDragStart", "OnDrag", "OnDragOver", "OnDragOut", "OnDragEnd", "OnDrop", "OnClick" and
/// "OnDoubleClick" to the objects by name. Only the first enabled UI camera processes input; the others are
/// consulted for their rays.
/// </summary>
public partial class UICamera : OstraBehaviour
{
    public enum ClickNotification
    {
        None,
        Always,
        BasedOnDelta,
    }

    /// <summary>The state of one pointer: the mouse button or a finger.</summary>
    public class MouseOrTouch
    {
        public Vector2 pos;
        public Vector2 lastPos;
        public Vector2 delta;
        public Vector2 totalDelta;
        public GameObject? last;
        public GameObject? current;
        public GameObject? pressed;
        public GameObject? dragged;
        public float pressTime;
        public float clickTime = float.NegativeInfinity;
        public ClickNotification clickNotification = ClickNotification.Always;
        public bool touchBegan = true;
        public bool pressStarted;
        public bool dragStarted;

        /// <summary>Seconds since the press began.</summary>
        public float deltaTime => RealTime.time - pressTime;
    }

    public static readonly List<UICamera> list = new();

    /// <summary>Longest gap between two clicks that makes a double click, in seconds.</summary>
    public static float doubleClickTime = 0.25f;

    public static MouseOrTouch? currentTouch;

    /// <summary>-1 for the left mouse button, otherwise the finger's id.</summary>
    public static int currentTouchID = -100;

    public static UICamera? currentCamera;

    public static Vector2 lastEventPosition;

    public static Vector3 lastWorldPosition;

    public static RaycastHit lastHit;

    public static GameObject? hoveredObject;

    public static bool isDragging;

    /// <summary>Layers whose colliders receive events; -1 means the layers the camera draws.</summary>
    public LayerMask eventReceiverMask = -1;

    public bool useMouse = true;
    public bool useTouch = true;
    public bool allowMultiTouch = true;
    public float mouseDragThreshold = 4f;
    public float mouseClickThreshold = 10f;
    public float touchDragThreshold = 40f;
    public float touchClickThreshold = 40f;

    /// <summary>How far rays reach; 0 or less means the camera's far plane.</summary>
    public float rangeDistance = -1f;

    private static readonly MouseOrTouch Mouse = new();
    private static readonly Dictionary<int, MouseOrTouch> Touches = new();
    private static readonly List<int> TouchScratch = new();
    private static GameObject? mSelected;
    private static int mProcessedFrame = -1;

    [NonSerialized]
    private Camera? mCam;

    public Camera cachedCamera => mCam ??= GetComponent<Camera>() ?? throw new InvalidOperationException("A UI camera needs a camera on its object");

    /// <summary>
    /// The camera on this object, or null when it has none (a script added the UI camera alone, or destroyed its
    /// camera): such a UI camera sees nothing and comes last, and the others go on serving input.
    /// </summary>
    private Camera? LiveCamera => mCam ? mCam : mCam = GetComponent<Camera>();

    private float Depth => LiveCamera is { } c ? c.depth : float.NegativeInfinity;

    /// <summary>The layers this camera sends events to.</summary>
    public int eventMask => eventReceiverMask.value == -1 ? cachedCamera.cullingMask : eventReceiverMask.value;

    /// <summary>The UI camera that processes input: the first enabled one.</summary>
    public static UICamera? first => list.Count > 0 ? list[0] : null;

    public static int touchCount
    {
        get
        {
            int n = Mouse.pressed ? 1 : 0;
            foreach (MouseOrTouch t in Touches.Values)
                if (t.pressed)
                    n++;
            return n;
        }
    }

    /// <summary>The object last pressed (selected); changing it sends "OnSelect" false to the old one and true to the new.</summary>
    public static GameObject? selectedObject
    {
        get => mSelected ? mSelected : null;
        set
        {
            if (ReferenceEquals(mSelected, value))
                return;
            GameObject? old = mSelected;
            mSelected = value;
            if (old)
                Notify(old, "OnSelect", false);
            if (value)
                Notify(value, "OnSelect", true);
        }
    }

    /// <summary>Sends the message to every component of the object that has a receiver by that name.</summary>
    public static void Notify(GameObject? go, string funcName, object? obj)
    {
        if (go && go!.activeInHierarchy)
            go.SendMessage(funcName, obj, SendMessageOptions.DontRequireReceiver);
    }

    /// <summary>Whether some pointer is holding the object pressed.</summary>
    public static bool IsPressed(GameObject? go)
    {
        if (!go)
            return false;
        if (ReferenceEquals(Mouse.pressed, go))
            return true;
        foreach (MouseOrTouch t in Touches.Values)
            if (ReferenceEquals(t.pressed, go))
                return true;
        return false;
    }

    /// <summary>The UI camera whose events reach that layer.</summary>
    public static UICamera? FindCameraForLayer(int layer)
    {
        int mask = 1 << layer;
        foreach (UICamera cam in list)
            if (cam && (cam.eventMask & mask) != 0)
                return cam;
        return null;
    }

    /// <summary>
    /// Finds what lies under the screen position: the hit with the greatest depth over all UI cameras, in
    /// camera order. Sets <see cref="hoveredObject"/>, <see cref="lastHit"/> and <see cref="lastWorldPosition"/>.
    /// </summary>
    public static bool Raycast(Vector3 inPos)
    {
        foreach (UICamera cam in list)
        {
            if (!cam || !cam.isActiveAndEnabled || cam.LiveCamera is not { } c)
                continue;
            Vector3 vp = c.ScreenToViewportPoint(inPos);
            if (float.IsNaN(vp.x) || vp.x < 0f || vp.x > 1f || vp.y < 0f || vp.y > 1f)
                continue;
            Ray ray = c.ScreenPointToRay(inPos);
            float dist = cam.rangeDistance > 0f ? cam.rangeDistance : c.farClipPlane - c.nearClipPlane;
            RaycastHit[] hits = Physics.RaycastAll(ray, dist, cam.eventMask);
            RaycastHit best = default;
            long bestDepth = long.MinValue;
            bool found = false;
            foreach (RaycastHit h in hits)
            {
                GameObject go = h.collider.gameObject;
                long depth = HitDepth(go, out bool skip);
                if (skip || !IsVisible(h.point, go))
                    continue;
                // Later hits at equal depth lose: the nearer collider wins ties.
                if (!found || depth > bestDepth)
                {
                    best = h;
                    bestDepth = depth;
                    found = true;
                }
            }
            if (found)
            {
                lastHit = best;
                lastWorldPosition = best.point;
                hoveredObject = best.collider.gameObject;
                return true;
            }
        }
        hoveredObject = null;
        return false;
    }

    /// <summary>Depth of a hit object for ordering: the widget's panel depth × 1000 plus its own depth.</summary>
    private static long HitDepth(GameObject go, out bool skip)
    {
        skip = false;
        long depth = 0;
        UIWidget? w = go.GetComponent<UIWidget>();
        if (w)
        {
            UIPanel? p = w!.panel ? w.panel : w.CreatePanel();
            depth = p ? (long)p!.depth * 1000 + w.depth : w.depth;
        }
        else
        {
            long min = long.MaxValue;
            foreach (UIWidget child in go.GetComponentsInChildren<UIWidget>(false))
            {
                if (!child.enabled)
                    continue;
                UIPanel? p = child.panel;
                long d = p ? (long)p!.depth * 1000 + child.depth : child.depth;
                if (d < min)
                    min = d;
            }
            depth = min == long.MaxValue ? 0 : min;
        }
        OverrideHitDepth(go, ref depth, ref skip);
        return depth;
    }

    /// <summary>Lets an extension order hits its own way, or leave a hit out.</summary>
    static partial void OverrideHitDepth(GameObject go, ref long depth, ref bool skip);

    /// <summary>A hit counts only where the panels above the object do not clip it away.</summary>
    private static bool IsVisible(Vector3 worldPoint, GameObject go)
    {
        for (Transform? t = go.transform; t; t = t!.parent)
        {
            UIPanel? p = t!.GetComponent<UIPanel>();
            if (p && p!.hasClipping)
            {
                Vector3 local = p.cachedTransform.InverseTransformPoint(worldPoint);
                Vector4 cr = p.finalClipRegion;
                if (Mathf.Abs(local.x - cr.x) > cr.z * 0.5f || Mathf.Abs(local.y - cr.y) > cr.w * 0.5f)
                    return false;
            }
        }
        return true;
    }

    /// <summary>Forgets every pointer's state (test fixtures and scene changes start clean).</summary>
    public static void ResetState()
    {
        Touches.Clear();
        ResetTouch(Mouse);
        mSelected = null;
        hoveredObject = null;
        currentTouch = null;
        currentTouchID = -100;
        isDragging = false;
        mProcessedFrame = -1;
    }

    private static void ResetTouch(MouseOrTouch t)
    {
        t.pressed = t.dragged = t.current = t.last = null;
        t.pressStarted = t.dragStarted = false;
        t.clickTime = float.NegativeInfinity;
        t.totalDelta = t.delta = Vector2.zero;
    }

    protected override void OnEnable()
    {
        if (!list.Contains(this))
            list.Add(this);
        list.Sort((a, b) => b.Depth.CompareTo(a.Depth));
    }

    protected override void OnDisable()
    {
        list.Remove(this);
    }

    protected override void Update()
    {
        if (!ReferenceEquals(first, this) || mProcessedFrame == Time.frameCount)
            return;
        mProcessedFrame = Time.frameCount;
        currentCamera = this;
        bool mouseActive = useMouse && (Input.GetMouseButton(0) || Input.GetMouseButtonDown(0) || Input.GetMouseButtonUp(0));
        if (useMouse)
            ProcessMouse();
        // The engine mirrors the mouse as finger 0; a frame with the button in use is the mouse's.
        if (useTouch && !mouseActive)
            ProcessTouches();
        currentTouch = null;
        currentTouchID = -100;
    }

    private void ProcessMouse()
    {
        Vector3 mp = Input.mousePosition;
        var pos = new Vector2(mp.x, mp.y);
        Mouse.delta = pos - Mouse.pos;
        Mouse.lastPos = Mouse.pos;
        Mouse.pos = pos;
        bool down = Input.GetMouseButtonDown(0);
        bool up = Input.GetMouseButtonUp(0);
        bool held = Input.GetMouseButton(0);
        currentTouch = Mouse;
        currentTouchID = -1;
        lastEventPosition = pos;
        Raycast(mp);
        Mouse.last = Mouse.current;
        Mouse.current = hoveredObject;
        if (!Mouse.pressed && !ReferenceEquals(Mouse.last, Mouse.current))
        {
            if (Mouse.last)
                Notify(Mouse.last, "OnHover", false);
            if (Mouse.current)
                Notify(Mouse.current, "OnHover", true);
        }
        ProcessTouch(Mouse, down, up, held, mouseDragThreshold, mouseClickThreshold);
        float wheel = Input.mouseScrollDelta.y;
        if (wheel != 0f && hoveredObject)
            Notify(hoveredObject, "OnScroll", wheel);
    }

    private void ProcessTouches()
    {
        int count = Input.touchCount;
        TouchScratch.Clear();
        for (int i = 0; i < count; i++)
        {
            Touch input = Input.GetTouch(i);
            int id = allowMultiTouch ? input.fingerId : 1;
            if (!Touches.TryGetValue(id, out MouseOrTouch? t))
            {
                t = new MouseOrTouch { pos = input.position };
                Touches[id] = t;
            }
            TouchScratch.Add(id);
            bool began = input.phase == TouchPhase.Began;
            bool ended = input.phase == TouchPhase.Ended || input.phase == TouchPhase.Canceled;
            t.delta = began ? Vector2.zero : input.position - t.pos;
            t.lastPos = t.pos;
            t.pos = input.position;
            currentTouch = t;
            currentTouchID = id;
            lastEventPosition = t.pos;
            Raycast(new Vector3(t.pos.x, t.pos.y, 0f));
            t.last = t.current;
            t.current = hoveredObject;
            ProcessTouch(t, began, ended, !ended, touchDragThreshold, touchClickThreshold);
            if (ended)
                Touches.Remove(id);
            if (!allowMultiTouch)
                break;
        }
    }

    /// <summary>One pointer's step of the press, drag and release sequence.</summary>
    private static void ProcessTouch(MouseOrTouch t, bool pressed, bool released, bool held, float dragThreshold, float clickThreshold)
    {
        if (pressed)
        {
            t.pressStarted = true;
            t.pressed = t.current;
            t.dragged = t.current;
            t.dragStarted = false;
            t.totalDelta = Vector2.zero;
            t.pressTime = RealTime.time;
            t.clickNotification = ClickNotification.Always;
            isDragging = false;
            Notify(t.pressed, "OnPress", true);
            selectedObject = t.pressed;
        }
        else if (t.pressStarted && (held || released) && t.delta.sqrMagnitude > 0f)
        {
            t.totalDelta += t.delta;
            float mag = t.totalDelta.magnitude;
            if (!t.dragStarted && mag > dragThreshold)
            {
                t.dragStarted = true;
                isDragging = true;
                Notify(t.dragged, "OnDragStart", null);
            }
            if (t.dragStarted)
            {
                if (!ReferenceEquals(t.last, t.current))
                {
                    if (t.last)
                        Notify(t.last, "OnDragOut", t.dragged);
                    if (t.current)
                        Notify(t.current, "OnDragOver", t.dragged);
                }
                Notify(t.dragged, "OnDrag", t.delta);
            }
            if (mag > clickThreshold)
                t.clickNotification = ClickNotification.None;
        }
        if (released && t.pressStarted)
        {
            t.pressStarted = false;
            GameObject? pressedGo = t.pressed;
            Notify(pressedGo, "OnPress", false);
            if (t.dragStarted)
            {
                Notify(t.dragged, "OnDragEnd", null);
                if (t.current && !ReferenceEquals(t.current, t.dragged))
                    Notify(t.current, "OnDrop", t.dragged);
            }
            else if (t.clickNotification != ClickNotification.None && pressedGo && ReferenceEquals(pressedGo, t.current))
            {
                float time = RealTime.time;
                Notify(pressedGo, "OnClick", null);
                if (t.clickTime + doubleClickTime > time)
                {
                    Notify(pressedGo, "OnDoubleClick", null);
                    // A third click starts a new pair rather than making a second double click.
                    t.clickTime = float.NegativeInfinity;
                }
                else
                {
                    t.clickTime = time;
                }
            }
            t.dragStarted = false;
            isDragging = false;
            t.pressed = null;
            t.dragged = null;
        }
    }
}
