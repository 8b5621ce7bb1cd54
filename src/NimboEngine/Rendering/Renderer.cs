using System;
using System.Collections.Generic;

namespace NimboEngine;

/// <summary>
/// Base of the components that draw. A renderer draws while it is enabled, its object is active in the
/// hierarchy, and a camera's culling mask includes its object's layer.
/// </summary>
public class Renderer : Component
{
    private static readonly LiveRegistry<Renderer> Registry = new();

    private Material?[] materialArray = Array.Empty<Material?>();
    // Which slots hold a copy this renderer made for itself through `material`/`materials`.
    private bool[] ownsSlot = Array.Empty<bool>();
    private MaterialPropertyBlock? block;
    private int order;
    private int lastVisibleFrame = -1;

    public Renderer()
    {
        Registry.Add(this);
    }

    /// <summary>Live renderers, pruned of destroyed ones as they are walked.</summary>
    internal static List<Renderer> All => Registry.Live;

    public bool enabled { get; set; } = true;

    /// <summary>True when some camera drew the renderer in the last rendered frame.</summary>
    public bool isVisible => lastVisibleFrame >= 0 && lastVisibleFrame == Rendering.RenderPipeline.FrameCounter;

    internal void MarkVisible(int frame) => lastVisibleFrame = frame;

    /// <summary>The order within the sorting layer, kept in the 16-bit range the engine sorts with.</summary>
    public int sortingOrder
    {
        get => order;
        set => order = Math.Clamp(value, short.MinValue, short.MaxValue);
    }

    public int sortingLayerID { get; set; }

    public string sortingLayerName { get; set; } = "Default";

    public bool receiveShadows { get; set; } = true;

    /// <summary>The first material, shared with whoever else uses it.</summary>
    public Material? sharedMaterial
    {
        get => materialArray.Length > 0 && materialArray[0] ? materialArray[0] : null;
        set
        {
            if (materialArray.Length == 0)
            {
                materialArray = new[] { value };
                ownsSlot = new bool[1];
            }
            else
            {
                materialArray[0] = value;
                ownsSlot[0] = false;
            }
        }
    }

    public Material?[] sharedMaterials
    {
        get
        {
            var copy = new Material?[materialArray.Length];
            for (int i = 0; i < copy.Length; i++)
                copy[i] = materialArray[i] ? materialArray[i] : null;
            return copy;
        }
        set
        {
            materialArray = value is null ? Array.Empty<Material?>() : (Material?[])value.Clone();
            ownsSlot = new bool[materialArray.Length];
        }
    }

    /// <summary>
    /// A copy made by instantiation shares its original's materials but owns none of them: its first
    /// <see cref="material"/> read makes its own instance, as for any renderer.
    /// </summary>
    internal override void CopyStateFrom(Component source, CloneContext context)
    {
        base.CopyStateFrom(source, context);
        ownsSlot = new bool[materialArray.Length];
    }

    /// <summary>The materials as they are held; the render phase reads them without copying.</summary>
    internal Material?[] MaterialsView => materialArray;

    /// <summary>
    /// The first material as this renderer's own copy: the first read replaces a shared material by a copy
    /// named "... (Instance)", so changes to it touch this renderer only.
    /// </summary>
    public Material? material
    {
        get => OwnMaterial(0);
        set => sharedMaterial = value;
    }

    public Material?[] materials
    {
        get
        {
            for (int i = 0; i < materialArray.Length; i++)
                OwnMaterial(i);
            return sharedMaterials;
        }
        set => sharedMaterials = value;
    }

    private Material? OwnMaterial(int slot)
    {
        if (slot >= materialArray.Length)
            return null;
        Material? shared = materialArray[slot];
        if (!shared)
            return null;
        if (!ownsSlot[slot])
        {
            var copy = new Material(shared!) { name = shared!.name + " (Instance)" };
            materialArray[slot] = copy;
            ownsSlot[slot] = true;
        }
        return materialArray[slot];
    }

    /// <summary>Per-renderer values drawn on top of the materials; null when none were set.</summary>
    internal MaterialPropertyBlock? PropertyBlock => block is { isEmpty: false } ? block : null;

    public bool HasPropertyBlock() => block is { isEmpty: false };

    /// <summary>Copies the block's values to this renderer (a later change to the block does not follow).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties is null || properties.isEmpty)
        {
            block = null;
            return;
        }
        block ??= new MaterialPropertyBlock();
        block.Properties.CopyFrom(properties.Properties);
    }

    /// <summary>Fills the given block with this renderer's values (emptied first).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock dest)
    {
        ArgumentNullException.ThrowIfNull(dest);
        if (block is null)
            dest.Clear();
        else
            dest.Properties.CopyFrom(block.Properties);
    }

    public Matrix4x4 localToWorldMatrix => transform.localToWorldMatrix;

    public Matrix4x4 worldToLocalMatrix => transform.worldToLocalMatrix;

    /// <summary>The box around the drawn geometry in world space (empty, at the object, when there is none).</summary>
    public Bounds bounds
    {
        get
        {
            Mesh? mesh = RenderMesh;
            if (!mesh)
                return new Bounds(transform.position, Vector3.zero);
            return TransformBounds(mesh!.bounds, RenderMatrix);
        }
    }

    /// <summary>The mesh this renderer draws, if any; derived renderers say where it comes from.</summary>
    internal virtual Mesh? RenderMesh => null;

    /// <summary>The mesh as <paramref name="camera"/> draws it: the same for every camera unless it faces the camera.</summary>
    internal virtual Mesh? MeshFor(Camera camera) => RenderMesh;

    /// <summary>Where the mesh's vertices go in the world: the object's placement, unless they are built in world space.</summary>
    internal virtual Matrix4x4 RenderMatrix => transform.localToWorldMatrix;

    internal static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        Vector3 c = m.MultiplyPoint3x4(local.center);
        Vector3 e = local.extents;
        // Each world axis extent is the sum of the absolute contributions of the local extents.
        var world = new Vector3(
            Math.Abs(m.m00) * e.x + Math.Abs(m.m01) * e.y + Math.Abs(m.m02) * e.z,
            Math.Abs(m.m10) * e.x + Math.Abs(m.m11) * e.y + Math.Abs(m.m12) * e.z,
            Math.Abs(m.m20) * e.x + Math.Abs(m.m21) * e.y + Math.Abs(m.m22) * e.z);
        return new Bounds(c, world * 2f);
    }
}
