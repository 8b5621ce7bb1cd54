using NimboEngine;
using Object = NimboEngine.Object;

namespace RuVev;

/// <summary>
/// A camera that keeps the screen filled while a reload swaps the scenes. It lives outside the persistent registry,
/// so it outlasts the teardown and both scene loads, and the reload routine runs on it.
/// </summary>
[RequireComponent(typeof(Camera))]
public sealed class TempReloadCamera : OstraBehaviour
{
    public static TempReloadCamera Create() => new GameObject("TempReloadCamera").AddComponent<TempReloadCamera>();

    public void Destroy() => Object.Destroy(gameObject);

    protected override void Awake()
    {
        Object.DontDestroyOnLoad(gameObject);
        Camera camera = GetComponent<Camera>()!;
        camera.enabled = true;
        camera.cullingMask = 0;
        Color cyan = Color.cyan;
        camera.backgroundColor = new Color(cyan.r / 3f, cyan.g / 3f, cyan.b / 3f, 1f);
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.depth = -100f;
        camera.Render();
    }
}
