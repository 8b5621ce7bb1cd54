/*
 * Freezes what one camera view held at the moment of recording, so it can be read after the
 * pipeline clears and refills its pooled views. From turns each draw item into a RecordedDraw, and
 * the private constructor then copies the view's settings and lists. Cameras, materials, shaders
 * and textures stay references to the live objects, so later changes to those show through here.
 */
using System.Collections.Generic;

namespace NimboEngine.Rendering;

/// <summary>A copy of one camera's part of a frame.</summary>
public sealed class RecordedCamera
{
    private RecordedCamera(CameraView view, List<RecordedDraw> draws)
    {
        camera = view.camera;
        name = view.camera.name;
        clearFlags = view.clearFlags;
        backgroundColor = view.backgroundColor;
        pixelRect = view.pixelRect;
        targetTexture = view.targetTexture;
        targetWidth = view.targetWidth;
        targetHeight = view.targetHeight;
        worldToCameraMatrix = view.worldToCameraMatrix;
        projectionMatrix = view.projectionMatrix;
        depth = view.depth;
        cullingMask = view.cullingMask;
        orthographic = view.orthographic;
        replacementShader = view.replacementShader;
        invertCulling = view.invertCulling;
        skybox = view.skybox;
        // The view's own lists are cleared when it is next built, so keeping references to them
        // would empty this record.
        blitsBefore = new List<BlitCommand>(view.blitsBefore);
        blitsAfter = new List<BlitCommand>(view.blitsAfter);
        projections = new List<ProjectedDraw>(view.projections);
        // Kept without copying, because From has just built this list and holds no other use for
        // it.
        this.draws = draws;
    }

    public Camera camera { get; }

    /// <summary>Name of the camera's object when the frame was drawn.</summary>
    public string name { get; }

    public CameraClearFlags clearFlags { get; }

    public Color backgroundColor { get; }

    public Rect pixelRect { get; }

    public RenderTexture? targetTexture { get; }

    public int targetWidth { get; }

    public int targetHeight { get; }

    public Matrix4x4 worldToCameraMatrix { get; }

    public Matrix4x4 projectionMatrix { get; }

    public float depth { get; }

    /// <summary>
    /// Bit n lets layer n be drawn: a mask of 5 (binary 101) draws layers 0 and 2.
    /// </summary>
    public int cullingMask { get; }

    public bool orthographic { get; }

    public IReadOnlyList<RecordedDraw> draws { get; }

    public Shader? replacementShader { get; }

    public bool invertCulling { get; }

    /// <summary>
    /// May be set even when clearFlags is not Skybox, since the pipeline falls back to
    /// RenderSettings.skybox whatever the flags; check both.
    /// </summary>
    public Material? skybox { get; }

    /// <summary>Copies drawn before the camera's draws.</summary>
    public IReadOnlyList<BlitCommand> blitsBefore { get; }

    /// <summary>Copies drawn after the camera's draws (post-processing).</summary>
    public IReadOnlyList<BlitCommand> blitsAfter { get; }

    public IReadOnlyList<ProjectedDraw> projections { get; }

    /// <summary>Names of the drawn objects in drawing order (one entry per submesh drawn).</summary>
    public List<string> DrawnNames()
    {
        var names = new List<string>(draws.Count);
        foreach (RecordedDraw d in draws)
            names.Add(d.objectName);
        return names;
    }

    internal static RecordedCamera From(CameraView view)
    {
        // Keeps the view's order, which the pipeline has already sorted for drawing.
        var draws = new List<RecordedDraw>(view.draws.Count);
        foreach (DrawItem d in view.draws)
            draws.Add(new RecordedDraw(d));
        return new RecordedCamera(view, draws);
    }
}
