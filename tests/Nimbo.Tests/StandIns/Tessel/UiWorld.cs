using System;
using NimboEngine;

namespace Nimbo.Tests.StandIns.Tessel;

/// <summary>
/// A UI world for a test: a 1280 × 720 screen, a root 720 units high, a UI camera looking at it and one panel.
/// One UI unit is one screen pixel, and the screen centre is the root's origin.
/// </summary>
public sealed class UiWorld : IDisposable
{
    public const float Dt = 0.05f;

    public UiWorld()
    {
        Engine.Reset();
        UICamera.ResetState();
        UIDrawCall.ReleaseAll();
        Screen.SetResolution(1280, 720, false);
        var rootGo = new GameObject("UI Root");
        Root = rootGo.AddComponent<UIRoot>();
        Root.scalingStyle = UIRoot.Scaling.Constrained;
        Root.manualHeight = 720;
        rootGo.layer = 5;
        var camGo = new GameObject("Camera");
        camGo.layer = 5;
        camGo.transform.position = new Vector3(0f, 0f, -5f);
        Camera = camGo.AddComponent<Camera>();
        Camera.orthographic = true;
        Camera.orthographicSize = 1f;
        Camera.nearClipPlane = 0.1f;
        Camera.farClipPlane = 20f;
        Camera.cullingMask = 1 << 5;
        UICamera = camGo.AddComponent<UICamera>();
        Panel = TesselTools.AddChild<UIPanel>(rootGo);
        Step();
    }

    public UIRoot Root { get; }

    public Camera Camera { get; }

    public UICamera UICamera { get; }

    public UIPanel Panel { get; }

    public static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Engine.Step(Dt);
    }

    /// <summary>A widget of the type under parent (the panel when none), sized and placed in parent space.</summary>
    public T Add<T>(int depth, int width = 100, int height = 100, float x = 0f, float y = 0f, GameObject? parent = null) where T : UIWidget
    {
        T w = TesselTools.AddChild<T>(parent ?? Panel.gameObject);
        w.depth = depth;
        w.SetDimensions(width, height);
        w.cachedTransform.localPosition = new Vector3(x, y, 0f);
        return w;
    }

    /// <summary>Screen pixel of a point in the root's space (the screen centre is the root's origin).</summary>
    public static Vector2 ScreenOf(float x, float y) => new(640f + x, 360f + y);

    public static void MouseMove(float x, float y) => Input.Queue.MoveMouse(ScreenOf(x, y));

    public static void MouseButton(bool down) => Input.Queue.SetMouseButton(0, down);

    /// <summary>Presses and releases at a point, one frame each.</summary>
    public static void Click(float x, float y)
    {
        MouseMove(x, y);
        Step();
        MouseButton(true);
        Step();
        MouseButton(false);
        Step();
    }

    /// <summary>A scroll view on a panel above the others that clips a 200 × 200 square at the centre, edges hard.</summary>
    public UIScrollView ClippedScrollView(UIScrollView.Movement movement, UIScrollView.DragEffect effect)
    {
        UIPanel panel = TesselTools.AddChild<UIPanel>(Root.gameObject);
        panel.clipping = UIDrawCall.Clipping.SoftClip;
        panel.baseClipRegion = new Vector4(0f, 0f, 200f, 200f);
        panel.clipSoftness = Vector2.zero;
        panel.depth = 1;
        UIScrollView view = panel.gameObject.AddComponent<UIScrollView>();
        view.movement = movement;
        view.dragEffect = effect;
        return view;
    }

    /// <summary>A 200-wide item at (0, y) under parent that drags the scroll view above it.</summary>
    public UIWidget ScrollItem(int depth, int height, float y, GameObject parent)
    {
        UIWidget w = Add<UIWidget>(depth, 200, height, 0f, y, parent);
        w.gameObject.AddComponent<BoxCollider>();
        w.ResizeCollider();
        w.gameObject.AddComponent<UIDragScrollView>();
        return w;
    }

    /// <summary>A plain widget at (x, 0) with a collider of its size, so touches find it.</summary>
    public GameObject Box(string name, float x, int width = 100)
    {
        UIWidget widget = Add<UIWidget>(0, width, 100, x, 0f);
        widget.gameObject.name = name;
        widget.gameObject.AddComponent<BoxCollider>();
        widget.ResizeCollider();
        return widget.gameObject;
    }

    /// <summary>
    /// Presses at (fromX, 10) and moves towards toX 50 a frame, then releases there, or one step short of it when
    /// the last move onto toX is left out.
    /// </summary>
    public static void DragAcross(float fromX, float toX, bool lastMoveOntoTarget = true)
    {
        MouseMove(fromX, 10f);
        Step();
        MouseButton(true);
        Step();
        for (float x = fromX; x != toX; x += Math.Sign(toX - fromX) * 50f)
        {
            MouseMove(x, 10f);
            Step();
        }
        if (lastMoveOntoTarget)
        {
            MouseMove(toX, 10f);
            Step();
        }
        MouseButton(false);
        Step();
    }

    /// <summary>Presses at (0, fromY), moves by dy a frame for the given steps and, unless told not to, releases.</summary>
    public static void DragBy(float fromY, float dy, int steps, bool release = true)
    {
        MouseMove(0f, fromY);
        Step();
        MouseButton(true);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            MouseMove(0f, fromY + dy * i);
            Step();
        }
        if (release)
        {
            MouseButton(false);
            Step();
        }
    }

    public void Dispose()
    {
        UICamera.ResetState();
        UIDrawCall.ReleaseAll();
        Engine.Reset();
    }
}
