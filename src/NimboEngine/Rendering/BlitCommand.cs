namespace NimboEngine.Rendering;

/// <summary>
/// One full-image copy: <see cref="source"/> drawn over the whole of <see cref="destination"/> (the screen when
/// null) with <see cref="material"/>'s pass <see cref="pass"/>, or a plain copy when there is no material.
/// The material's values are taken as they were when the copy was asked for.
/// </summary>
public sealed class BlitCommand
{
    internal BlitCommand(Texture? source, RenderTexture? destination, Material? material, int pass)
    {
        this.source = source;
        this.destination = destination;
        if (material != null)
        {
            // Later changes to the material (the next pass's values) must not reach a copy that is still queued.
            this.material = new Material(material) { name = material.name };
            shaderName = material.shader.name;
        }
        this.pass = pass;
    }

    public Texture? source { get; }

    public RenderTexture? destination { get; }

    /// <summary>A snapshot of the material asked for; null for a plain copy.</summary>
    public Material? material { get; }

    public string? shaderName { get; }

    /// <summary>The pass asked for; -1 draws every pass of the material in turn.</summary>
    public int pass { get; }

    public override string ToString() =>
        (source ? source!.name : "null") + " -> " + (destination ? destination!.name : "screen") +
        (shaderName != null ? " [" + shaderName + " pass " + pass + "]" : " [copy]");
}

/// <summary>A back end that also draws <see cref="Graphics.Blit(Texture, RenderTexture)"/> copies.</summary>
public interface IBlitRenderBackend
{
    /// <summary>Draws the copy now, outside of any camera.</summary>
    void Blit(BlitCommand blit);
}
