namespace NimboEngine.Rendering;

/// <summary>A projector's material cast onto one draw of a camera.</summary>
public readonly struct ProjectedDraw
{
    internal ProjectedDraw(DrawItem draw, Projector projector, Material material, Matrix4x4 worldToProjectorClip)
    {
        this.draw = draw;
        this.projector = projector;
        this.material = material;
        this.worldToProjectorClip = worldToProjectorClip;
    }

    /// <summary>The draw the projection lies on (its mesh and placement).</summary>
    public DrawItem draw { get; }

    public Projector projector { get; }

    public Material material { get; }

    public Matrix4x4 worldToProjectorClip { get; }
}
