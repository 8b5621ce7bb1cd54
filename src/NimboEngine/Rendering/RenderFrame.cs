using System.Collections.Generic;

namespace NimboEngine.Rendering;

/// <summary>One frame as the engine hands it to the render back end.</summary>
public sealed class RenderFrame
{
    internal readonly List<CameraView> CameraList = new();
    internal readonly List<Light> LightList = new();

    /// <summary>Counts render phases from 1; <see cref="Camera.Render"/> calls share the number of their frame.</summary>
    public int frameCount { get; internal set; }

    /// <summary>Size of the screen in pixels, for cameras that draw to it.</summary>
    public int screenWidth { get; internal set; }

    public int screenHeight { get; internal set; }

    /// <summary>True when the frame comes from <see cref="Camera.Render"/>, not from the engine's render phase.</summary>
    public bool isSingleCamera { get; internal set; }

    /// <summary>The cameras in drawing order: those with a target texture first, then by depth, then by age.</summary>
    public IReadOnlyList<CameraView> cameras => CameraList;

    /// <summary>Enabled lights of active objects.</summary>
    public IReadOnlyList<Light> lights => LightList;

    /// <summary>The brightest enabled directional light, which lit shaders use; null when there is none.</summary>
    public Light? mainLight
    {
        get
        {
            Light? best = null;
            foreach (Light l in LightList)
                if (l.type == LightType.Directional && (best == null || l.intensity > best.intensity))
                    best = l;
            return best;
        }
    }
}
