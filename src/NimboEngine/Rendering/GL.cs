using NimboEngine.Rendering;

namespace NimboEngine;

/// <summary>
/// Immediate drawing commands. They go to the current render back end when it carries them out
/// (<see cref="IImmediateRenderBackend"/>); with no such back end they do nothing.
/// </summary>
public static class GL
{
    /// <summary>
    /// Culls front faces instead of back faces for cameras gathered while it is set; mirrors set it while they
    /// draw their reflection, which turns every face's winding round.
    /// </summary>
    public static bool invertCulling { get; set; }

    /// <summary>Clears the screen's depth and/or colour buffer; the colour buffer becomes <paramref name="backgroundColor"/>.</summary>
    public static void Clear(bool clearDepth, bool clearColor, Color backgroundColor)
    {
        if (RenderPipeline.backend is IImmediateRenderBackend immediate)
            immediate.Clear(clearDepth, clearColor, backgroundColor);
    }
}
