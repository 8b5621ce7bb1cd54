using NimboEngine;

namespace Nimbo.Bench;

/// <summary>The UI the toolkit benchmarks draw in: a 1280 × 720 screen, a UI root 720 units high on layer 5 and its camera.</summary>
internal static class BenchUi
{
    /// <summary>Resets the engine and makes the root and its camera; the root's object is returned.</summary>
    public static GameObject Root()
    {
        Engine.Reset();
        Screen.SetResolution(1280, 720, false);
        var rootGo = new GameObject("UI Root") { layer = 5 };
        UIRoot root = rootGo.AddComponent<UIRoot>();
        root.scalingStyle = UIRoot.Scaling.Constrained;
        root.manualHeight = 720;
        var camGo = new GameObject("Camera") { layer = 5 };
        camGo.transform.position = new Vector3(0f, 0f, -5f);
        Camera cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 1f;
        cam.cullingMask = 1 << 5;
        camGo.AddComponent<UICamera>();
        return rootGo;
    }
}
