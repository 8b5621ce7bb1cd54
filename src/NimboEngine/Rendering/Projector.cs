using System.Collections.Generic;

namespace NimboEngine;

/// <summary>
/// Casts its material onto the renderers inside its view volume, like a slide projector looking along its
/// object's forward axis. The material's shader reads the projector's clip space through "_Projector" (world to
/// projector clip) to place its texture.
/// </summary>
public sealed class Projector : Behaviour
{
    private static readonly LiveRegistry<Projector> Registry = new();

    public Projector()
    {
        Registry.Add(this);
    }

    internal static List<Projector> All => Registry.Live;

    public Material? material { get; set; }

    public bool orthographic { get; set; }

    public float orthographicSize { get; set; } = 10f;

    public float fieldOfView { get; set; } = 60f;

    public float aspectRatio { get; set; } = 1f;

    public float nearClipPlane { get; set; } = 0.1f;

    public float farClipPlane { get; set; } = 100f;

    /// <summary>Layers the projector does not cast onto (bit n stands for layer n).</summary>
    public int ignoreLayers { get; set; }

    /// <summary>World space to the projector's clip space (-1..1 on every axis inside its volume).</summary>
    public Matrix4x4 worldToProjectorClip
    {
        get
        {
            Matrix4x4 worldToLocal = Matrix4x4.TRS(transform.position, transform.rotation, Vector3.one).inverse;
            Matrix4x4 view = Matrix4x4.Scale(new Vector3(1f, 1f, -1f)) * worldToLocal;
            float aspect = aspectRatio > 0f ? aspectRatio : 1f;
            Matrix4x4 projection = orthographic
                ? Matrix4x4.Ortho(-orthographicSize * aspect, orthographicSize * aspect, -orthographicSize, orthographicSize,
                    nearClipPlane, farClipPlane)
                : Matrix4x4.Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);
            return projection * view;
        }
    }
}
