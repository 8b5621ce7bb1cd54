using System.Collections.Generic;

namespace NimboEngine.Rendering;

/// <summary>What one camera draws in a frame: its settings as they were when the frame began, and its draws.</summary>
public sealed class CameraView
{
    internal readonly List<DrawItem> DrawList = new();
    internal readonly List<BlitCommand> PreBlitList = new();
    internal readonly List<ProjectedDraw> ProjectionList = new();

    /// <summary>Projector materials cast onto this camera's draws, drawn after the opaque draws.</summary>
    public IReadOnlyList<ProjectedDraw> projections => ProjectionList;
    internal readonly List<BlitCommand> PostBlitList = new();

    /// <summary>Copies asked for in the camera's pre-cull and pre-render callbacks, drawn before its draws.</summary>
    public IReadOnlyList<BlitCommand> blitsBefore => PreBlitList;

    /// <summary>Copies asked for in the camera's post-render callbacks, drawn after its draws.</summary>
    public IReadOnlyList<BlitCommand> blitsAfter => PostBlitList;

    /// <summary>The shader that stands in for every material's shader; null for none.</summary>
    public Shader? replacementShader { get; internal set; }

    public string replacementTag { get; internal set; } = string.Empty;

    /// <summary>Whether front faces are culled instead of back faces (<see cref="GL.invertCulling"/> when it was gathered).</summary>
    public bool invertCulling { get; internal set; }

    /// <summary>The sky a skybox camera shows: its own <see cref="Skybox"/>'s material, else the scene's; null for none.</summary>
    public Material? skybox { get; internal set; }

    public Camera camera { get; internal set; } = null!;

    public CameraClearFlags clearFlags { get; internal set; }

    public Color backgroundColor { get; internal set; }

    /// <summary>Viewport in pixels of the target, origin at the bottom left.</summary>
    public Rect pixelRect { get; internal set; }

    public RenderTexture? targetTexture { get; internal set; }

    /// <summary>Size of what the camera draws into: its target texture or the screen.</summary>
    public int targetWidth { get; internal set; }

    public int targetHeight { get; internal set; }

    public Matrix4x4 worldToCameraMatrix { get; internal set; }

    public Matrix4x4 projectionMatrix { get; internal set; }

    public Vector3 position { get; internal set; }

    public float depth { get; internal set; }

    public int cullingMask { get; internal set; }

    public bool orthographic { get; internal set; }

    /// <summary>The draws in order: by render queue; opaque ones front to back, transparent ones back to front.</summary>
    public IReadOnlyList<DrawItem> draws => DrawList;
}
