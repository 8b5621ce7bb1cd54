using System;
using System.Collections.Generic;

namespace NimboEngine;

/// <summary>
/// Draws the renderers whose layers are in its culling mask, from its object's position and rotation, into its
/// viewport on the screen or into its target texture. The camera looks along its object's forward (+z) axis.
/// Screen and viewport coordinates have their origin at the bottom left; screen units are pixels of the target.
/// </summary>
public sealed partial class Camera : Behaviour
{
    public const int LayerCount = 32;

    private static readonly LiveRegistry<Camera> Registry = new();
    private static int nextSequence;

    private Rect viewportRect = new Rect(0f, 0f, 1f, 1f);
    private float fov = 60f;
    private float near = 0.3f;
    private float far = 1000f;
    private float orthoSize = 5f;
    private float[] cullDistances = new float[LayerCount];
    private float? customAspect;
    private Matrix4x4? customProjection;
    private Matrix4x4? customWorldToCamera;

    public Camera()
    {
        Sequence = nextSequence++;
        Registry.Add(this);
    }

    /// <summary>Order of creation, which breaks ties between cameras of equal depth.</summary>
    internal int Sequence { get; }

    /// <summary>Every camera that was made and not destroyed, enabled or not.</summary>
    internal static List<Camera> Registered => Registry.Live;

    /// <summary>The first enabled camera whose object is tagged "MainCamera"; null when there is none.</summary>
    public static Camera? main
    {
        get
        {
            foreach (Camera c in Registered)
                if (c.isActiveAndEnabled && c.gameObject.tag == "MainCamera")
                    return c;
            return null;
        }
    }

    /// <summary>The camera being drawn right now; null outside of drawing.</summary>
    public static Camera? current { get; internal set; }

    /// <summary>The enabled cameras of active objects, in drawing order.</summary>
    public static Camera[] allCameras
    {
        get
        {
            var list = new List<Camera>();
            Rendering.RenderPipeline.CollectCameras(list);
            return list.ToArray();
        }
    }

    public static int allCamerasCount
    {
        get
        {
            int n = 0;
            foreach (Camera c in Registered)
                if (c.isActiveAndEnabled)
                    n++;
            return n;
        }
    }

    public static int GetAllCameras(Camera[] cameras)
    {
        ArgumentNullException.ThrowIfNull(cameras);
        var list = new List<Camera>();
        Rendering.RenderPipeline.CollectCameras(list);
        int n = Math.Min(list.Count, cameras.Length);
        for (int i = 0; i < n; i++)
            cameras[i] = list[i];
        return n;
    }

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color backgroundColor { get; set; } = new Color(0.19215687f, 0.3019608f, 0.4745098f, 0f);

    /// <summary>Viewport in normalised coordinates of the target (0..1 from the bottom left).</summary>
    public Rect rect
    {
        get => viewportRect;
        set => viewportRect = value;
    }

    /// <summary>The viewport in pixels of the target, clipped to the target.</summary>
    public Rect pixelRect
    {
        get
        {
            GetTargetSize(out int tw, out int th);
            float x0 = Clamp01(viewportRect.x), y0 = Clamp01(viewportRect.y);
            float x1 = Clamp01(viewportRect.x + viewportRect.width), y1 = Clamp01(viewportRect.y + viewportRect.height);
            return new Rect(x0 * tw, y0 * th, Math.Max(0f, x1 - x0) * tw, Math.Max(0f, y1 - y0) * th);
        }
        set
        {
            GetTargetSize(out int tw, out int th);
            viewportRect = new Rect(value.x / tw, value.y / th, value.width / tw, value.height / th);
        }
    }

    public int pixelWidth => (int)MathF.Round(pixelRect.width);

    public int pixelHeight => (int)MathF.Round(pixelRect.height);

    /// <summary>Width over height of the viewport, unless a fixed aspect was set.</summary>
    public float aspect
    {
        get
        {
            if (customAspect.HasValue)
                return customAspect.Value;
            Rect r = pixelRect;
            return r.height > 0f ? r.width / r.height : 1f;
        }
        set => customAspect = value > 0f && float.IsFinite(value) ? value : null;
    }

    public void ResetAspect() => customAspect = null;

    public bool orthographic { get; set; }

    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float orthographicSize
    {
        get => orthoSize;
        set => orthoSize = value;
    }

    /// <summary>Vertical field of view in degrees, kept within 0.00001 .. 179.</summary>
    public float fieldOfView
    {
        get => fov;
        set => fov = float.IsFinite(value) ? Math.Clamp(value, 0.00001f, 179f) : fov;
    }

    public float nearClipPlane
    {
        get => near;
        set => near = value;
    }

    public float farClipPlane
    {
        get => far;
        set => far = value;
    }

    /// <summary>Bit n stands for layer n.</summary>
    public int cullingMask { get; set; } = -1;

    public int eventMask { get; set; } = -1;

    /// <summary>Place in the drawing order of cameras: lower draws earlier.</summary>
    public float depth { get; set; }

    public RenderTexture? targetTexture { get; set; }

    public bool useOcclusionCulling { get; set; } = true;

    public bool allowHDR { get; set; }

    public bool allowMSAA { get; set; } = true;

    /// <summary>
    /// Per-layer cull distances (0 means "the far plane"). The engine keeps one per layer: a shorter array is
    /// padded with zeros, a longer one cut, so the layers always line up.
    /// </summary>
    public float[] layerCullDistances
    {
        get => (float[])cullDistances.Clone();
        set
        {
            var fixedSize = new float[LayerCount];
            if (value != null)
                Array.Copy(value, fixedSize, Math.Min(value.Length, LayerCount));
            cullDistances = fixedSize;
        }
    }

    internal float LayerCullDistance(int layer) => (uint)layer < LayerCount ? cullDistances[layer] : 0f;

    /// <summary>Whether cull distances are measured from the camera's position (true) or along its view (false).</summary>
    public bool layerCullSpherical { get; set; }

    public Vector3 velocity => Vector3.zero;

    /// <summary>World to camera space, in the engine's camera convention: camera space looks down -z.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            if (customWorldToCamera.HasValue)
                return customWorldToCamera.Value;
            Matrix4x4 worldToLocal = Matrix4x4.TRS(transform.position, transform.rotation, Vector3.one).inverse;
            return Matrix4x4.Scale(new Vector3(1f, 1f, -1f)) * worldToLocal;
        }
        set => customWorldToCamera = value;
    }

    public void ResetWorldToCameraMatrix() => customWorldToCamera = null;

    public Matrix4x4 cameraToWorldMatrix => worldToCameraMatrix.inverse;

    /// <summary>Camera space to clip space, with clip depth from -1 (near) to 1 (far).</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            if (customProjection.HasValue)
                return customProjection.Value;
            if (!orthographic)
                return Matrix4x4.Perspective(fov, aspect, near, far);
            float halfWidth = orthoSize * aspect;
            return Matrix4x4.Ortho(-halfWidth, halfWidth, -orthoSize, orthoSize, near, far);
        }
        set => customProjection = value;
    }

    public void ResetProjectionMatrix() => customProjection = null;

    /// <summary>World space straight to clip space.</summary>
    internal Matrix4x4 ViewProjection => projectionMatrix * worldToCameraMatrix;

    // Conversions
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        Vector3 ndc = WorldToNdc(position, out float distance);
        return new Vector3((ndc.x + 1f) * 0.5f, (ndc.y + 1f) * 0.5f, distance);
    }

    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        Vector3 vp = WorldToViewportPoint(position);
        Rect r = pixelRect;
        return new Vector3(r.x + vp.x * r.width, r.y + vp.y * r.height, vp.z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        GetViewRay(position.x * 2f - 1f, position.y * 2f - 1f, out Vector3 a, out Vector3 b);
        // The point on the line through the viewport point that lies `z` in front of the camera.
        Vector3 forward = transform.forward;
        Vector3 eye = transform.position;
        float along = Vector3.Dot(b - a, forward);
        if (Math.Abs(along) < 1e-12f)
            return a;
        float t = (position.z - Vector3.Dot(a - eye, forward)) / along;
        return a + (b - a) * t;
    }

    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewportPoint(position));

    public Vector3 ScreenToViewportPoint(Vector3 position)
    {
        Rect r = pixelRect;
        return new Vector3(
            r.width > 0f ? (position.x - r.x) / r.width : 0f,
            r.height > 0f ? (position.y - r.y) / r.height : 0f,
            position.z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 position)
    {
        Rect r = pixelRect;
        return new Vector3(r.x + position.x * r.width, r.y + position.y * r.height, position.z);
    }

    /// <summary>The ray from the near plane through the viewport point, away from the camera.</summary>
    public Ray ViewportPointToRay(Vector3 position)
    {
        GetViewRay(position.x * 2f - 1f, position.y * 2f - 1f, out Vector3 a, out Vector3 b);
        return new Ray(a, b - a);
    }

    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewportPoint(position));

    /// <summary>
    /// Draws this camera now, into its target texture or its viewport, whether or not it is enabled. Scripts use
    /// it to fill a render texture on demand.
    /// </summary>
    public void Render() => Rendering.RenderPipeline.RenderCamera(this);

    private Vector3 WorldToNdc(Vector3 position, out float distance)
    {
        distance = Vector3.Dot(position - transform.position, transform.forward);
        Vector4 clip = ViewProjection * new Vector4(position.x, position.y, position.z, 1f);
        float w = Math.Abs(clip.w) < 1e-20f ? 1e-20f : clip.w;
        return new Vector3(clip.x / w, clip.y / w, clip.z / w);
    }

    /// <summary>Two world points on the line of sight through a point of normalised device coordinates.</summary>
    private void GetViewRay(float ndcX, float ndcY, out Vector3 nearPoint, out Vector3 farPoint)
    {
        Matrix4x4 inverse = ViewProjection.inverse;
        nearPoint = Unproject(inverse, ndcX, ndcY, -1f);
        farPoint = Unproject(inverse, ndcX, ndcY, 1f);
    }

    private static Vector3 Unproject(Matrix4x4 inverse, float x, float y, float z)
    {
        Vector4 p = inverse * new Vector4(x, y, z, 1f);
        float w = Math.Abs(p.w) < 1e-20f ? 1e-20f : p.w;
        return new Vector3(p.x / w, p.y / w, p.z / w);
    }

    internal void GetTargetSize(out int w, out int h)
    {
        RenderTexture? target = targetTexture ? targetTexture : null;
        if (target != null)
        {
            w = target.width;
            h = target.height;
        }
        else
        {
            w = Math.Max(1, Screen.width);
            h = Math.Max(1, Screen.height);
        }
    }

    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
}
