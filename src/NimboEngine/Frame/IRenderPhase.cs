namespace NimboEngine;

/// <summary>
/// Draws a frame. The engine calls it once per frame after the LateUpdate calls; the headless engine has none, the
/// window backend supplies one.
/// </summary>
public interface IRenderPhase
{
    void RenderFrame();
}
