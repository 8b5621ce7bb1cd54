using System;
using System.Collections.Generic;

namespace NimboEngine.PostProcessing;

/// <summary>One material per shader name for the stack's passes, made on first use.</summary>
public sealed class MaterialFactory : IDisposable
{
    private readonly Dictionary<string, Material> materials = new(StringComparer.Ordinal);

    /// <summary>The material of the shader of that name; null (and the caller reports it) when there is no such shader.</summary>
    public Material? Get(string shaderName)
    {
        if (materials.TryGetValue(shaderName, out Material? m) && m)
            return m;
        Shader? shader = Shader.Find(shaderName);
        if (shader is null)
            return null;
        m = new Material(shader) { name = "PostFX - " + shaderName, hideFlags = HideFlags.DontSave };
        materials[shaderName] = m;
        return m;
    }

    public void Dispose()
    {
        foreach (Material m in materials.Values)
            if (m)
                NimboEngine.Object.Destroy(m);
        materials.Clear();
    }
}

/// <summary>
/// Working textures of one frame, taken from the engine's temporary pool and all handed back by
/// <see cref="ReleaseAll"/> at the end of the frame.
/// </summary>
public sealed class RenderTextureFactory : IDisposable
{
    private readonly HashSet<RenderTexture> taken = new();

    public int count => taken.Count;

    public RenderTexture Get(RenderTexture baseRenderTexture) =>
        Get(baseRenderTexture.width, baseRenderTexture.height, baseRenderTexture.depth, baseRenderTexture.format);

    public RenderTexture Get(int width = -1, int height = -1, int depthBuffer = 0,
        RenderTextureFormat format = RenderTextureFormat.ARGBHalf, RenderTextureReadWrite rw = RenderTextureReadWrite.Default,
        FilterMode filterMode = FilterMode.Bilinear, TextureWrapMode wrapMode = TextureWrapMode.Clamp,
        string name = "FactoryTempTexture")
    {
        if (width <= 0)
            width = Math.Max(1, Screen.width);
        if (height <= 0)
            height = Math.Max(1, Screen.height);
        RenderTexture rt = RenderTexture.GetTemporary(width, height, depthBuffer, format, rw);
        rt.filterMode = filterMode;
        rt.wrapMode = wrapMode;
        rt.name = name;
        taken.Add(rt);
        return rt;
    }

    public void Release(RenderTexture? rt)
    {
        if (rt is null)
            return;
        if (!taken.Remove(rt))
            throw new ArgumentException("Attempting to remove a RenderTexture that was not allocated: " + rt.name);
        RenderTexture.ReleaseTemporary(rt);
    }

    public void ReleaseAll()
    {
        foreach (RenderTexture rt in taken)
            RenderTexture.ReleaseTemporary(rt);
        taken.Clear();
    }

    public void Dispose() => ReleaseAll();
}

/// <summary>What the stack's components share during one frame of one camera.</summary>
public sealed class PostProcessingContext
{
    public PostProcessingProfile? profile;
    public Camera? camera;
    public MaterialFactory materialFactory = null!;
    public RenderTextureFactory renderTextureFactory = null!;

    /// <summary>Set while the camera's image must not be post-processed (a capture, a broken device).</summary>
    public bool interrupted { get; private set; }

    public void Interrupt() => interrupted = true;

    public PostProcessingContext Reset()
    {
        profile = null;
        camera = null;
        interrupted = false;
        return this;
    }

    public int width => camera ? camera!.pixelWidth : Screen.width;

    public int height => camera ? camera!.pixelHeight : Screen.height;
}
