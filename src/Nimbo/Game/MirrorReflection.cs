/*
 * Draws a planar mirror's reflection on demand, once for each camera about to render the mirror.
 * OnWillRenderObject drives the work: it obtains the texture and a hidden camera for the viewing
 * camera, copies that camera's settings, mirrors its view, renders, and hands the texture to the
 * renderer's materials. One texture serves every viewing camera of a mirror, so it holds the
 * latest reflection only. Visibility decides when the texture is held, while the hidden cameras
 * last until the component is disabled. A static flag shared by all mirrors keeps one reflection
 * from starting another.
 */
using System;
using System.Collections.Generic;
using NimboEngine;

/// <summary>
/// A planar mirror: every camera about to draw the mirror gets a hidden reflection camera that draws the
/// reflected scene through an oblique clip plane into a square texture, which the mirror's materials read as
/// "_ReflectionTex".
/// </summary>
public sealed class MirrorReflection : OstraBehaviour
{
    private static readonly int ReflectionTexId = Shader.PropertyToID("_ReflectionTex");

    public static readonly List<MirrorReflection> s_Instances = new();
    /// <summary>
    /// Static because reflectionCamera.Render() can raise OnWillRenderObject on other mirrors too;
    /// while it is set they return early, so facing mirrors do not recurse.
    /// </summary>
    private static bool s_InsideRendering;

    public bool m_DisablePixelLights = true;
    public int m_TextureSize = 512;
    public float m_ClipPlaneOffset = 0.07f;
    public int m_ReflectLayers = -1;

    private readonly Dictionary<Camera, Camera> m_ReflectionCameras = new();
    private RenderTexture? m_ReflectionTexture;
    /// <summary>
    /// Holds the requested size, not the clamped one, so an out-of-range m_TextureSize still
    /// compares equal next time and does not cause a new texture on every render.
    /// </summary>
    private int m_OldReflectionTextureSize;

    /// <summary>
    /// The engine's bool test is false for a destroyed texture as well, so callers get a real null
    /// in both cases.
    /// </summary>
    public RenderTexture? reflectionTexture => m_ReflectionTexture ? m_ReflectionTexture : null;

    /// <summary>The reflection cameras made so far, by the camera they reflect for.</summary>
    public IReadOnlyDictionary<Camera, Camera> reflectionCameras => m_ReflectionCameras;

    public static void SetAllEnable(bool enable)
    {
        // Disabled mirrors stay in the list until OnDestroy, which is what lets a later call
        // enable them again.
        foreach (MirrorReflection m in s_Instances)
            if (m)
                m.enabled = enable;
    }

    protected override void Awake()
    {
        if (!s_Instances.Contains(this))
            s_Instances.Add(this);
        // Replaces whatever mask the field held, so the initial -1 (every layer) does not outlast
        // Awake.
        m_ReflectLayers = EditorSupport.LayerMask.MirrorReflectTarget;
    }

    protected override void OnDestroy() => s_Instances.Remove(this);

    protected override void OnBecameVisible() => EnsureTexture();

    protected override void OnBecameInvisible() => ReleaseTexture();

    protected override void OnWillRenderObject()
    {
        Renderer? rend = GetComponent<Renderer>();
        Camera? cam = Camera.current;
        if (!enabled || !rend || !rend!.enabled || !rend.sharedMaterial || !cam || s_InsideRendering)
            return;
        s_InsideRendering = true;
        try
        {
            CreateMirrorObjects(cam!, out Camera reflectionCamera);
            Vector3 pos = transform.position;
            Vector3 normal = transform.up;
            // The pixel light count is global to the engine, so it is saved here and put back in
            // the finally block even when the render throws.
            int oldPixelLightCount = QualitySettings.pixelLightCount;
            if (m_DisablePixelLights)
                QualitySettings.pixelLightCount = 0;
            try
            {
                UpdateCameraModes(cam!, reflectionCamera);
                // Moved along the normal by the same offset as in CameraSpacePlane, so reflection
                // and clipping use one plane.
                float d = -Vector3.Dot(normal, pos) - m_ClipPlaneOffset;
                var plane = new Vector4(normal.x, normal.y, normal.z, d);
                Matrix4x4 reflection = Matrix4x4.zero;
                CalculateReflectionMatrix(ref reflection, plane);
                Vector3 oldPos = cam!.transform.position;
                // World points are reflected first and then taken into the viewer's space. This
                // must precede CameraSpacePlane, which reads the matrix back from the reflection
                // camera.
                reflectionCamera.worldToCameraMatrix = cam.worldToCameraMatrix * reflection;
                Vector4 clipPlane = CameraSpacePlane(reflectionCamera, pos, normal, 1.0f);
                // The near plane is tilted onto the mirror plane, so geometry behind the mirror
                // does not appear in the reflection.
                reflectionCamera.projectionMatrix = cam.CalculateObliqueMatrix(clipPlane);
                // Layer 4 is left out even when m_ReflectLayers includes it.
                reflectionCamera.cullingMask = ~(1 << 4) & m_ReflectLayers;
                reflectionCamera.targetTexture = m_ReflectionTexture;
                // A reflection reverses triangle winding, so without this front faces would be
                // culled and back faces drawn.
                GL.invertCulling = true;
                try
                {
                    reflectionCamera.transform.position = reflection.MultiplyPoint(oldPos);
                    Vector3 euler = cam.transform.eulerAngles;
                    reflectionCamera.transform.eulerAngles = new Vector3(0f, euler.y, euler.z);
                    reflectionCamera.Render();
                    reflectionCamera.transform.position = oldPos;
                }
                finally
                {
                    GL.invertCulling = false;
                }
                // Writes to the shared materials, so other renderers using the same material get
                // this texture too.
                foreach (Material? mat in rend.sharedMaterials)
                    if (mat && mat!.HasProperty(ReflectionTexId))
                        mat.SetTexture(ReflectionTexId, m_ReflectionTexture);
            }
            finally
            {
                if (m_DisablePixelLights)
                    QualitySettings.pixelLightCount = oldPixelLightCount;
            }
        }
        finally
        {
            s_InsideRendering = false;
        }
    }

    protected override void OnDisable()
    {
        ReleaseTexture();
        foreach (Camera c in m_ReflectionCameras.Values)
            if (c)
                DestroyImmediate(c.gameObject);
        m_ReflectionCameras.Clear();
    }

    public void CreateMirrorObjects(Camera currentCamera, out Camera reflectionCamera)
    {
        EnsureTexture();
        // The second test rejects a camera that has been destroyed; a new one then replaces its
        // entry through the indexer, where Add would throw on the existing key.
        if (m_ReflectionCameras.TryGetValue(currentCamera, out Camera? known) && known)
        {
            reflectionCamera = known;
            return;
        }
        var go = new GameObject("Mirror Refl Camera id" + GetInstanceID() + " for " + currentCamera.GetInstanceID(),
            typeof(Camera), typeof(Skybox));
        reflectionCamera = go.GetComponent<Camera>()!;
        // Kept disabled so that it draws only through the explicit Render call.
        reflectionCamera.enabled = false;
        reflectionCamera.transform.position = transform.position;
        reflectionCamera.transform.rotation = transform.rotation;
        go.AddComponent<FlareLayer>();
        // Objects with these flags survive scene changes, so OnDisable has to destroy them.
        go.hideFlags = HideFlags.HideAndDontSave;
        m_ReflectionCameras[currentCamera] = reflectionCamera;
    }

    private void EnsureTexture()
    {
        if (m_ReflectionTexture && m_OldReflectionTextureSize == m_TextureSize)
            return;
        ReleaseTexture();
        // A size of 0 or less gives a 1×1 texture.
        int side = Math.Clamp(m_TextureSize, 1, Texture.MaxSize);
        m_ReflectionTexture = RenderTexture.GetTemporary(side, side, 16);
        m_ReflectionTexture.name = "__MirrorReflection" + GetInstanceID();
        m_ReflectionTexture.isPowerOfTwo = true;
        m_ReflectionTexture.hideFlags = HideFlags.DontSave;
        m_OldReflectionTextureSize = m_TextureSize;
    }

    private void ReleaseTexture()
    {
        if (m_ReflectionTexture)
            RenderTexture.ReleaseTemporary(m_ReflectionTexture);
        m_ReflectionTexture = null;
    }

    public void UpdateCameraModes(Camera src, Camera? dest)
    {
        if (dest is null)
            return;
        dest.clearFlags = src.clearFlags;
        dest.backgroundColor = src.backgroundColor;
        if (src.clearFlags == CameraClearFlags.Skybox)
        {
            Skybox? sky = src.GetComponent<Skybox>();
            Skybox? mysky = dest.GetComponent<Skybox>();
            if (mysky)
            {
                if (!sky || !sky!.material)
                {
                    // With the component off, the camera falls back to the scene's own skybox.
                    mysky!.enabled = false;
                }
                else
                {
                    mysky!.enabled = true;
                    mysky.material = sky.material;
                }
            }
        }
        dest.farClipPlane = src.farClipPlane;
        dest.nearClipPlane = src.nearClipPlane;
        dest.orthographic = src.orthographic;
        dest.fieldOfView = src.fieldOfView;
        dest.aspect = src.aspect;
        dest.orthographicSize = src.orthographicSize;
    }

    /// <summary>A plane in the camera's space, pushed <see cref="m_ClipPlaneOffset"/> along its normal.</summary>
    public Vector4 CameraSpacePlane(Camera cam, Vector3 pos, Vector3 normal, float sideSign)
    {
        Vector3 offsetPos = pos + normal * m_ClipPlaneOffset;
        Matrix4x4 m = cam.worldToCameraMatrix;
        Vector3 cpos = m.MultiplyPoint(offsetPos);
        // MultiplyVector ignores translation, as a direction needs; a sideSign of -1 would keep
        // the other side of the plane.
        Vector3 cnormal = m.MultiplyVector(normal).normalized * sideSign;
        return new Vector4(cnormal.x, cnormal.y, cnormal.z, -Vector3.Dot(cpos, cnormal));
    }

    /// <summary>The reflection across the plane p·(x, y, z, 1) = 0 (p's normal of unit length).</summary>
    public static void CalculateReflectionMatrix(ref Matrix4x4 reflectionMat, Vector4 plane)
    {
        // Computes I - 2nnᵀ with the translation -2wn. For a floor at height 2 and offset 0.07 the
        // plane is (0, 1, 0, -2.07), so m11 is -1 and m13 is 4.14, and a point at height 3 lands
        // at 1.14.
        reflectionMat.m00 = 1f - 2f * plane.x * plane.x;
        reflectionMat.m01 = -2f * plane.x * plane.y;
        reflectionMat.m02 = -2f * plane.x * plane.z;
        reflectionMat.m03 = -2f * plane.w * plane.x;

        reflectionMat.m10 = -2f * plane.y * plane.x;
        reflectionMat.m11 = 1f - 2f * plane.y * plane.y;
        reflectionMat.m12 = -2f * plane.y * plane.z;
        reflectionMat.m13 = -2f * plane.w * plane.y;

        reflectionMat.m20 = -2f * plane.z * plane.x;
        reflectionMat.m21 = -2f * plane.z * plane.y;
        reflectionMat.m22 = 1f - 2f * plane.z * plane.z;
        reflectionMat.m23 = -2f * plane.w * plane.z;

        reflectionMat.m30 = 0f;
        reflectionMat.m31 = 0f;
        reflectionMat.m32 = 0f;
        reflectionMat.m33 = 1f;
    }

    /// <summary>
    /// Zero and NaN both give 0, since neither comparison holds for them.
    /// </summary>
    public static float sgn(float a) => a > 0f ? 1f : a < 0f ? -1f : 0f;
}
