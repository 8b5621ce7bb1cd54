namespace NimboEngine.Rendering;

/// <summary>
/// What draws the engine's frames. The render phase of every engine frame hands the back end one
/// <see cref="RenderFrame"/>; <see cref="Camera.Render"/> hands it a frame with that one camera. The frame and
/// everything in it belong to the engine and are reused: a back end reads them during the call and keeps none
/// of it.
/// </summary>
public interface IRenderBackend
{
    void Render(RenderFrame frame);

    /// <summary>Prepares every shader program now instead of at first use.</summary>
    void WarmupShaders();

    /// <summary>Makes the material's pass current for immediate drawing; false when that cannot be done.</summary>
    bool SetPass(Material material, int pass);
}
