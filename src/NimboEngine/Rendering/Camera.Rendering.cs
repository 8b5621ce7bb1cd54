using System;

namespace NimboEngine;

/// <summary>Called with the camera concerned, for every camera, around its drawing.</summary>
public delegate void CameraCallback(Camera cam);

public sealed partial class Camera
{
    /// <summary>Before any camera culls.</summary>
    public static CameraCallback? onPreCull;

    /// <summary>After any camera culled, before it draws.</summary>
    public static CameraCallback? onPreRender;

    /// <summary>After any camera drew.</summary>
    public static CameraCallback? onPostRender;

    /// <summary>The shader every draw of this camera uses instead of its material's; null draws materials as they are.</summary>
    public Shader? replacementShader { get; private set; }

    /// <summary>
    /// The shader tag by which the replacement's program would be chosen per material. The engine's shaders carry
    /// no tags, so every material of the camera's draws is replaced whatever the tag.
    /// </summary>
    public string replacementTag { get; private set; } = string.Empty;

    public void SetReplacementShader(Shader shader, string replacementTag)
    {
        ArgumentNullException.ThrowIfNull(shader);
        replacementShader = shader;
        this.replacementTag = replacementTag ?? string.Empty;
    }

    public void ResetReplacementShader()
    {
        replacementShader = null;
        replacementTag = string.Empty;
    }

    /// <summary>
    /// This camera's projection with its near plane replaced by <paramref name="clipPlane"/>, a plane in camera
    /// space (a, b, c, d with a·x + b·y + c·z + d = 0, the kept side positive), so that nothing behind that plane is
    /// drawn while depth keeps its range up to the far plane.
    /// </summary>
    public Matrix4x4 CalculateObliqueMatrix(Vector4 clipPlane)
    {
        Matrix4x4 m = projectionMatrix;
        // The corner of the view volume opposite the plane, in camera space.
        Vector4 q = m.inverse * new Vector4(Sign(clipPlane.x), Sign(clipPlane.y), 1f, 1f);
        float dot = clipPlane.x * q.x + clipPlane.y * q.y + clipPlane.z * q.z + clipPlane.w * q.w;
        if (Math.Abs(dot) < 1e-20f)
            return m;
        Vector4 c = clipPlane * (2f / dot);
        m.m20 = c.x - m.m30;
        m.m21 = c.y - m.m31;
        m.m22 = c.z - m.m32;
        m.m23 = c.w - m.m33;
        return m;
    }

    private static float Sign(float v) => v > 0f ? 1f : v < 0f ? -1f : 0f;

    /// <summary>Draws the camera once with <paramref name="shader"/> in place of every material's shader.</summary>
    public void RenderWithShader(Shader shader, string replacementTag)
    {
        Shader? oldShader = replacementShader;
        string oldTag = this.replacementTag;
        SetReplacementShader(shader, replacementTag);
        try
        {
            Render();
        }
        finally
        {
            replacementShader = oldShader;
            this.replacementTag = oldTag;
        }
    }
}
