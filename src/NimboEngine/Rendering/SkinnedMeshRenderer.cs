using System;

namespace NimboEngine;

/// <summary>
/// Draws a mesh deformed by a list of bone transforms. This engine draws the mesh in its bind pose; the bones, the
/// bounds and the skinning settings are kept as data for the code that binds and copies skinned renderers.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Transform?[] boneArray = Array.Empty<Transform?>();
    private Mesh? mesh;
    private Bounds customBounds;
    private bool hasCustomBounds;

    /// <summary>A copy of the bone list: changing the array read does not rebind the renderer.</summary>
    public Transform?[] bones
    {
        get
        {
            var copy = new Transform?[boneArray.Length];
            for (int i = 0; i < copy.Length; i++)
                copy[i] = boneArray[i] ? boneArray[i] : null;
            return copy;
        }
        set => boneArray = value is null ? Array.Empty<Transform?>() : (Transform?[])value.Clone();
    }

    /// <summary>The bone that the bounds follow; null means the renderer's own transform.</summary>
    public Transform? rootBone { get; set; }

    public Mesh? sharedMesh
    {
        get => mesh ? mesh : null;
        set => mesh = value;
    }

    public SkinQuality quality { get; set; } = SkinQuality.Auto;

    public bool updateWhenOffscreen { get; set; }

    public bool skinnedMotionVectors { get; set; } = true;

    /// <summary>The box around the skinned geometry in the renderer's space: the mesh's box until one is set.</summary>
    public Bounds localBounds
    {
        get
        {
            if (hasCustomBounds)
                return customBounds;
            Mesh? m = sharedMesh;
            return m is null ? default : m.bounds;
        }
        set
        {
            customBounds = value;
            hasCustomBounds = true;
        }
    }

    internal override Mesh? RenderMesh => sharedMesh;
}
