using System;
using NimboEngine.Rendering;

namespace NimboEngine;

/// <summary>
/// Whole-image copies between textures through a material. A copy asked for while a camera is being prepared
/// (its pre-cull, pre-render or post-render callbacks) is drawn in its place in that camera's drawing, before or
/// after the camera's own draws; any other copy is drawn at once.
/// </summary>
public static class Graphics
{
    public static void Blit(Texture source, RenderTexture? dest) => Submit(source, dest, null, -1);

    public static void Blit(Texture source, RenderTexture? dest, Material mat, int pass = -1)
    {
        ArgumentNullException.ThrowIfNull(mat);
        Submit(source, dest, mat, pass);
    }

    public static void Blit(Texture source, Material mat, int pass = -1)
    {
        ArgumentNullException.ThrowIfNull(mat);
        Submit(source, RenderTexture.active, mat, pass);
    }

    private static void Submit(Texture? source, RenderTexture? dest, Material? mat, int pass)
    {
        if (mat != null && pass >= mat.passCount)
        {
            Debug.LogError("Graphics.Blit: pass " + pass + " is out of range for shader " + mat.shader.name);
            return;
        }
        RenderPipeline.SubmitBlit(new BlitCommand(source ? source : null, dest ? dest : null, mat, pass));
    }
}
