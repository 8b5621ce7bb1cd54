using System;
using System.IO;
using NimboEngine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlRenderTexture = Raylib_cs.RenderTexture2D;
using RlTexture = Raylib_cs.Texture2D;
using NMatrix = System.Numerics.Matrix4x4;

namespace NimboEngine.Raylib.Rendering;

/// <summary>
/// Draws engine frames with the window's GL context. Screen cameras draw into an offscreen surface the size of
/// the window, which <see cref="Present"/> then shows: that keeps what a "Nothing" camera leaves behind from one
/// frame to the next, and it is what <see cref="SaveScreenshot"/> reads, exactly as drawn.
/// </summary>
public sealed class RaylibRenderBackend : NimboEngine.Rendering.IRenderBackend, IDisposable
{
    // Device copies nobody drew for this many frames are freed.
    private const int IdleFramesBeforeFree = 300;
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;

    private static readonly Color AmbientColor = new(0.35f, 0.35f, 0.38f, 1f);
    private static readonly Vector3 DefaultLightDirection = new Vector3(-0.4f, -0.8f, 0.45f).normalized;

    private readonly ShaderLibrary shaders;
    private readonly GpuMeshCache meshes = new();
    private readonly GpuTextureCache textures = new();
    private RlRenderTexture screen;
    private bool hasScreen;
    private int frameNumber;
    private bool disposed;

    /// <summary>Needs the window to be open: the programs compile in its context.</summary>
    public RaylibRenderBackend()
    {
        if (!Raylib_cs.Raylib.IsWindowReady())
            throw new InvalidOperationException("The Raylib back end needs an open window");
        shaders = new ShaderLibrary();
        NimboEngine.Texture2D.FrameReader = ReadFrame;
    }

    public void Render(RenderFrame frame)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        frameNumber++;
        EnsureScreen(frame.screenWidth, frame.screenHeight);
        Light? light = frame.mainLight;
        Vector3 lightDirection = light ? light!.transform.forward : DefaultLightDirection;
        Color lightColor = light ? Scale(light!.color, light.intensity) : new Color(0.85f, 0.85f, 0.85f, 1f);

        foreach (CameraView view in frame.cameras)
        {
            Camera.current = view.camera;
            RlRenderTexture target = view.targetTexture != null ? textures.Target(view.targetTexture, frameNumber) : screen;
            Raylib_cs.Raylib.BeginTextureMode(target);
            try
            {
                DrawView(view, lightDirection, lightColor);
            }
            finally
            {
                RestoreState();
                Raylib_cs.Raylib.EndTextureMode();
            }
        }
        Camera.current = null;

        meshes.Collect(frameNumber, IdleFramesBeforeFree);
        textures.Collect(frameNumber, IdleFramesBeforeFree);
    }

    public void WarmupShaders()
    {
        // Every program is compiled when the back end starts.
    }

    /// <summary>Immediate drawing is not offered by this back end yet.</summary>
    public bool SetPass(Material material, int pass) => false;

    /// <summary>Shows the last drawn frame in the window. Call between frames, outside any other drawing.</summary>
    public void Present()
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        if (hasScreen)
        {
            RlTexture t = screen.Texture;
            // The surface's first row is the bottom of the picture; the window's first row is its top.
            var source = new Rectangle(0, 0, t.Width, -t.Height);
            var dest = new Rectangle(0, 0, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
            Raylib_cs.Raylib.DrawTexturePro(t, source, dest, System.Numerics.Vector2.Zero, 0f, new RlColor(255, 255, 255, 255));
        }
        Raylib_cs.Raylib.EndDrawing();
    }

    /// <summary>Writes the last drawn frame as a PNG file. Returns false (and logs why) when it could not.</summary>
    public bool SaveScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!hasScreen)
        {
            Debug.LogError("No frame has been drawn yet; no screenshot written to " + path);
            return false;
        }
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        try
        {
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Could not write the screenshot to " + full + ": " + e.Message);
            return false;
        }
        Image image = Raylib_cs.Raylib.LoadImageFromTexture(screen.Texture);
        try
        {
            Raylib_cs.Raylib.ImageFlipVertical(ref image);
            if (!Raylib_cs.Raylib.ExportImage(image, full))
            {
                Debug.LogError("Could not write the screenshot to " + full);
                return false;
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
        return true;
    }

    /// <summary>
    /// A block of what was drawn into the active render texture, or else the screen surface: rows bottom-up, as
    /// 2D textures hold them. Pixels beyond the surface read as opaque black.
    /// </summary>
    private unsafe Color32[]? ReadFrame(int x, int y, int width, int height)
    {
        RenderTexture? active = RenderTexture.active ? RenderTexture.active : null;
        if (active is null && !hasScreen)
            return null;
        RlRenderTexture source = active != null ? textures.Target(active, frameNumber) : screen;
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib_cs.Raylib.LoadImageFromTexture(source.Texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var block = new Color32[width * height];
            byte* data = (byte*)image.Data;
            for (int row = 0; row < height; row++)
            {
                for (int col = 0; col < width; col++)
                {
                    int sx = x + col, sy = y + row;
                    Color32 c = new(0, 0, 0, 255);
                    if (sx >= 0 && sy >= 0 && sx < image.Width && sy < image.Height)
                    {
                        byte* p = data + (sy * image.Width + sx) * 4;
                        c = new Color32(p[0], p[1], p[2], p[3]);
                    }
                    block[row * width + col] = c;
                }
            }
            return block;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    private void EnsureScreen(int width, int height)
    {
        if (hasScreen && screen.Texture.Width == width && screen.Texture.Height == height)
            return;
        if (hasScreen)
            Raylib_cs.Raylib.UnloadRenderTexture(screen);
        screen = Raylib_cs.Raylib.LoadRenderTexture(width, height);
        hasScreen = true;
    }

    private void DrawView(CameraView view, Vector3 lightDirection, Color lightColor)
    {
        Rect r = view.pixelRect;
        int x = (int)MathF.Round(r.x), y = (int)MathF.Round(r.y);
        int w = (int)MathF.Round(r.width), h = (int)MathF.Round(r.height);
        if (w <= 0 || h <= 0)
            return;
        Rlgl.Viewport(x, y, w, h);
        Clear(view, x, y, w, h);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(ToRaylib(view.projectionMatrix));
        Rlgl.SetMatrixModelView(ToRaylib(view.worldToCameraMatrix));
        Rlgl.EnableDepthTest();

        foreach (DrawItem item in view.draws)
            Draw(item, lightDirection, lightColor);
    }

    private static void Clear(CameraView view, int x, int y, int w, int h)
    {
        if (view.clearFlags == CameraClearFlags.Nothing)
            return;
        // Clearing is not limited by the viewport, only by the scissor; and depth clears only while depth writes.
        Rlgl.EnableDepthMask();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        if (view.clearFlags == CameraClearFlags.Depth)
        {
            Rlgl.DrawRenderBatchActive();
            Gl.Clear(Gl.DepthBufferBit);
        }
        else
        {
            // This back end has no sky: a skybox camera clears to its background colour.
            Raylib_cs.Raylib.ClearBackground(ToRaylib(view.backgroundColor));
        }
        Rlgl.DisableScissorTest();
    }

    private unsafe void Draw(DrawItem item, Vector3 lightDirection, Color lightColor)
    {
        Raylib_cs.Mesh? gpu = meshes.Get(item.mesh, item.subMeshIndex, frameNumber);
        if (gpu is null)
            return;
        Material material = item.material;
        GpuProgram program = shaders.For(material.shader.name, item.renderQueue);
        bool blended = program.Blended || item.isTransparent;

        if (blended)
        {
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthMask();
        }
        else
        {
            Rlgl.DisableColorBlend();
            Rlgl.EnableDepthMask();
        }
        if (program.CullBackFaces)
        {
            // Front faces wind clockwise as seen; the GL default calls counter-clockwise "front", so the faces
            // to drop are the ones it calls front.
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullFaceFront);
        }
        else
        {
            Rlgl.DisableBackfaceCulling();
        }

        MaterialPropertyBlock? block = item.propertyBlock;
        Raylib_cs.Shader shader = program.Shader;
        ApplyStore(program, NimboEngine.Shader.Globals);
        ApplyStore(program, material.Properties);
        if (block != null)
            ApplyStore(program, block.Properties);

        Color color = material.color;
        if (block != null && block.Properties.TryGetColor(Material.ColorId, out Color blockColor))
            color = blockColor;
        SetVector(shader, program.ColorLocation, color.r, color.g, color.b, color.a);
        Vector4 st = material.Properties.GetTextureTransform(Material.MainTexId);
        SetVector(shader, program.TextureTransformLocation, st.x, st.y, st.z, st.w);
        if (program.LightDirectionLocation >= 0)
        {
            var dir = new System.Numerics.Vector3(lightDirection.x, lightDirection.y, lightDirection.z);
            Raylib_cs.Raylib.SetShaderValue(shader, program.LightDirectionLocation, dir, ShaderUniformDataType.Vec3);
        }
        SetVector(shader, program.LightColorLocation, lightColor.r, lightColor.g, lightColor.b, lightColor.a);
        SetVector(shader, program.AmbientLocation, AmbientColor.r, AmbientColor.g, AmbientColor.b, AmbientColor.a);

        Texture? main = block?.GetTexture(Material.MainTexId) ?? material.mainTexture;
        program.Material.Maps[0].Texture = textures.Sample(main, frameNumber);
        program.Material.Maps[0].Color = new RlColor(255, 255, 255, 255);

        Raylib_cs.Raylib.DrawMesh(gpu.Value, program.Material, ToRaylib(item.localToWorld));
    }

    /// <summary>Sets every number, colour and vector of the store that the program has a uniform for.</summary>
    private static void ApplyStore(GpuProgram program, ShaderPropertyStore store)
    {
        Raylib_cs.Shader shader = program.Shader;
        foreach (var kv in store.Floats)
        {
            int loc = program.Location(kv.Key);
            if (loc >= 0)
                Raylib_cs.Raylib.SetShaderValue(shader, loc, kv.Value, ShaderUniformDataType.Float);
        }
        foreach (var kv in store.Colors)
            SetVector(shader, program.Location(kv.Key), kv.Value.r, kv.Value.g, kv.Value.b, kv.Value.a);
        foreach (var kv in store.Vectors)
            SetVector(shader, program.Location(kv.Key), kv.Value.x, kv.Value.y, kv.Value.z, kv.Value.w);
    }

    private static void SetVector(Raylib_cs.Shader shader, int location, float x, float y, float z, float w)
    {
        if (location < 0)
            return;
        var v = new System.Numerics.Vector4(x, y, z, w);
        Raylib_cs.Raylib.SetShaderValue(shader, location, v, ShaderUniformDataType.Vec4);
    }

    private static void RestoreState()
    {
        // What the library's own 2D drawing expects.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(CullFaceBack);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The library's matrices hold element (row r, column c) at M(r+1)(c+1) with column vectors, as the
    /// engine's do, so the elements carry over one to one.
    /// </summary>
    internal static NMatrix ToRaylib(Matrix4x4 m) => new(
        m.m00, m.m01, m.m02, m.m03,
        m.m10, m.m11, m.m12, m.m13,
        m.m20, m.m21, m.m22, m.m23,
        m.m30, m.m31, m.m32, m.m33);

    private static RlColor ToRaylib(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    private static Color Scale(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        if (NimboEngine.Texture2D.FrameReader == ReadFrame)
            NimboEngine.Texture2D.FrameReader = null;
        meshes.Dispose();
        textures.Dispose();
        shaders.Dispose();
        if (hasScreen)
            Raylib_cs.Raylib.UnloadRenderTexture(screen);
        hasScreen = false;
    }
}
