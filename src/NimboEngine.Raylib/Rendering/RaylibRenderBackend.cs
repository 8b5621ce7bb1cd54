using System;
using System.Collections.Generic;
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
/// the window, which <see cref="Present"/> then shows and <see cref="SaveScreenshot"/> reads, exactly as drawn.
/// Every frame of the engine's render phase starts from black before its cameras draw: a camera that clears only
/// depth, or nothing, draws over what the cameras before it drew in the same frame, never over an earlier frame,
/// so a scene that is gone leaves no pixel behind. A single camera drawn on request (<see cref="Camera.Render"/>)
/// draws over what is there.
/// </summary>
public sealed partial class RaylibRenderBackend : NimboEngine.Rendering.IRenderBackend, NimboEngine.Rendering.IBlitRenderBackend, IDisposable
{
    // Device copies nobody drew for this many frames are freed.
    private const int IdleFramesBeforeFree = 300;
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;

    private static readonly Vector3 DefaultLightDirection = new Vector3(-0.4f, -0.8f, 0.45f).normalized;

    private readonly ShaderLibrary shaders;
    private readonly GpuMeshCache meshes = new();
    // Read by the window tests: whether changing meshes keep their buffers.
    internal GpuMeshCache MeshCache => meshes;
    internal GpuTextureCache TextureCache => textures;
    private readonly GpuTextureCache textures = new();
    private readonly ImageEffects effects;
    private static readonly int ProjectorId = NimboEngine.Shader.PropertyToID("_Projector");
    private static readonly int ReflectionTexId = NimboEngine.Shader.PropertyToID("_ReflectionTex");
    private static readonly int ShadowTexId = NimboEngine.Shader.PropertyToID("_ShadowTex");
    private static readonly int TexelSizeId = NimboEngine.Shader.PropertyToID("_MainTex_TexelSize");
    private static readonly int FogColorId = NimboEngine.Shader.PropertyToID("_FogColor");
    private static readonly int FogParamsId = NimboEngine.Shader.PropertyToID("_FogParams");
    private static readonly int CameraPositionId = NimboEngine.Shader.PropertyToID("_CameraPosition");
    private static readonly int SkyTintId = NimboEngine.Shader.PropertyToID("_Tint");
    private static readonly int ScreenSizeId = NimboEngine.Shader.PropertyToID("_ScreenSize");
    private CameraView? drawingView;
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
        effects = new ImageEffects();
    }

    /// <summary>What this back end serves of the platform's table: drawing the frames and reading them back.</summary>
    public PlatformServices DrawingServices() => new() { Renderer = this, ReadFrame = ReadFrame };

    public void Render(RenderFrame frame)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        frameNumber++;
        EnsureScreen(frame.screenWidth, frame.screenHeight);
        if (!frame.isSingleCamera)
            ClearScreen();
        Light? light = frame.mainLight;
        Vector3 lightDirection = light ? light!.transform.forward : DefaultLightDirection;
        Color lightColor = light ? Scale(light!.color, light.intensity) : new Color(0.85f, 0.85f, 0.85f, 1f);

        // Index loops: a foreach over the read-only lists would box an enumerator per list and frame.
        IReadOnlyList<CameraView> cameras = frame.cameras;
        for (int c = 0; c < cameras.Count; c++)
        {
            CameraView view = cameras[c];
            Camera.current = view.camera;
            for (int b = 0; b < view.blitsBefore.Count; b++)
                DrawBlit(view.blitsBefore[b]);
            RlRenderTexture target = view.targetTexture != null ? textures.Target(view.targetTexture, frameNumber) : screen;
            Raylib_cs.Raylib.BeginTextureMode(target);
            drawingView = view;
            try
            {
                DrawView(view, lightDirection, lightColor);
            }
            finally
            {
                drawingView = null;
                RestoreState();
                Raylib_cs.Raylib.EndTextureMode();
            }
            for (int b = 0; b < view.blitsAfter.Count; b++)
                DrawBlit(view.blitsAfter[b]);
        }
        Camera.current = null;
        if (DrawGizmos)
            DrawGizmoLines(frame);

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

    /// <summary>Black colour and a far depth over the whole screen surface: where every frame starts.</summary>
    private void ClearScreen()
    {
        Raylib_cs.Raylib.BeginTextureMode(screen);
        Rlgl.DisableScissorTest();
        Rlgl.EnableDepthMask();
        Raylib_cs.Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        Raylib_cs.Raylib.EndTextureMode();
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

        IReadOnlyList<DrawItem> draws = view.draws;
        for (int i = 0; i < draws.Count; i++)
            Draw(draws[i], lightDirection, lightColor);
        IReadOnlyList<ProjectedDraw> projections = view.projections;
        for (int i = 0; i < projections.Count; i++)
            DrawProjection(projections[i]);
    }

    /// <summary>Draws one copy now: into its destination or the screen surface, outside of any camera.</summary>
    public void Blit(BlitCommand blit)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        EnsureScreen(Math.Max(1, Screen.width), Math.Max(1, Screen.height));
        DrawBlit(blit);
    }

    private void DrawBlit(BlitCommand blit)
    {
        if (blit.source != null && ReferenceEquals(blit.source, blit.destination))
        {
            // Reading and writing one surface in one pass gives undefined pixels on every device.
            Debug.LogWarning("Graphics.Blit from a texture into itself is skipped: " + blit);
            return;
        }
        RlRenderTexture target = blit.destination != null ? textures.Target(blit.destination, frameNumber) : screen;
        RlTexture source = textures.Sample(blit.source, frameNumber);
        int w = target.Texture.Width, h = target.Texture.Height;
        Raylib_cs.Raylib.BeginTextureMode(target);
        try
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableColorBlend();
            Material? material = blit.material;
            if (material is null)
            {
                DrawImagePass(effects.Copy, null, source, w, h);
                return;
            }
            int first = blit.pass < 0 ? 0 : blit.pass, last = blit.pass < 0 ? material.passCount - 1 : blit.pass;
            for (int pass = first; pass <= last; pass++)
                DrawImagePass(effects.For(material.shader.name, pass, material.EnabledKeywords), material, source, w, h);
        }
        finally
        {
            RestoreState();
            Raylib_cs.Raylib.EndTextureMode();
        }
    }

    private void DrawImagePass(GpuProgram program, Material? material, RlTexture source, int w, int h)
    {
        Raylib_cs.Shader shader = program.Shader;
        Raylib_cs.Raylib.BeginShaderMode(shader);
        ApplyStore(program, NimboEngine.Shader.Globals);
        if (material != null)
        {
            ApplyStore(program, material.Properties);
            foreach (var kv in material.Properties.Textures)
            {
                int loc = kv.Key == Material.MainTexId ? -1 : program.Location(kv.Key);
                if (loc >= 0)
                    Raylib_cs.Raylib.SetShaderValueTexture(shader, loc, textures.Sample(kv.Value, frameNumber));
            }
        }
        SetVector(shader, program.Location(TexelSizeId), 1f / Math.Max(1, source.Width), 1f / Math.Max(1, source.Height),
            source.Width, source.Height);
        // The surface's first row is its bottom, as the source's is: uv (0, 0) goes to the bottom left.
        Rlgl.SetTexture(source.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex2f(0f, 0f);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(0f, h);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex2f(w, h);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex2f(w, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib_cs.Raylib.EndShaderMode();
    }

    private unsafe void DrawProjection(ProjectedDraw p)
    {
        DrawItem item = p.draw;
        Raylib_cs.Mesh? gpu = meshes.Get(item.mesh, item.subMeshIndex, frameNumber);
        if (gpu is null)
            return;
        GpuProgram program = shaders.For(p.material.shader.name, p.material.renderQueue);
        Raylib_cs.Shader shader = program.Shader;
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        ApplyStore(program, p.material.Properties);
        Color color = p.material.color;
        SetVector(shader, program.ColorLocation, color.r, color.g, color.b, color.a);
        int loc = program.Location(ProjectorId);
        if (loc >= 0)
            Raylib_cs.Raylib.SetShaderValueMatrix(shader, loc, ToRaylib(p.worldToProjectorClip));
        Texture? shadow = p.material.GetTexture(ShadowTexId) ?? p.material.mainTexture;
        program.Material.Maps[0].Texture = textures.Sample(shadow, frameNumber);
        Raylib_cs.Raylib.DrawMesh(gpu.Value, program.Material, ToRaylib(item.localToWorld));
        Rlgl.EnableDepthMask();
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
            // The sky is one colour here: the skybox material's tint, or the background colour without a sky.
            Color sky = view.backgroundColor;
            if (view.clearFlags == CameraClearFlags.Skybox && view.skybox != null)
                sky = view.skybox.HasProperty(SkyTintId) ? view.skybox.GetColor(SkyTintId) : view.skybox.color;
            Raylib_cs.Raylib.ClearBackground(ToRaylib(sky));
        }
        Rlgl.DisableScissorTest();
    }

    private unsafe void Draw(DrawItem item, Vector3 lightDirection, Color lightColor)
    {
        Raylib_cs.Mesh? gpu = meshes.Get(item.mesh, item.subMeshIndex, frameNumber);
        if (gpu is null)
            return;
        Material material = item.material;
        NimboEngine.Shader? replacement = drawingView?.replacementShader;
        GpuProgram program = shaders.For(replacement != null ? replacement.name : material.shader.name, item.renderQueue);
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
            // A mirrored view turns every winding round, so the faces to drop are the other ones.
            Rlgl.SetCullFace(drawingView is { invertCulling: true } ? CullFaceBack : CullFaceFront);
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
        Color ambient = RenderSettings.ambientLight;
        SetVector(shader, program.AmbientLocation, ambient.r, ambient.g, ambient.b, ambient.a);
        ApplyFog(program);

        Texture? main = block?.GetTexture(Material.MainTexId) ?? material.mainTexture;
        program.Material.Maps[0].Texture = textures.Sample(main, frameNumber);
        program.Material.Maps[0].Color = new RlColor(255, 255, 255, 255);

        Texture? reflection = program.Location(ReflectionTexId) >= 0 || program.Name == "mirror"
            ? block?.GetTexture(ReflectionTexId) ?? material.GetTexture(ReflectionTexId)
            : null;
        if (program.Name == "mirror")
        {
            program.Material.Maps[1].Texture = textures.Sample(reflection, frameNumber);
            CameraView? v = drawingView;
            if (v != null)
                Raylib_cs.Raylib.SetShaderValue(shader, program.Location(ScreenSizeId),
                    new System.Numerics.Vector2(v.targetWidth, v.targetHeight), ShaderUniformDataType.Vec2);
        }

        Raylib_cs.Raylib.DrawMesh(gpu.Value, program.Material, ToRaylib(item.localToWorld));
        if (program.Name == "mirror")
        {
            // The map's texture belongs to the texture cache; the library would free it with the material.
            program.Material.Maps[1].Texture.Id = Rlgl.GetTextureIdDefault();
        }
    }

    /// <summary>The scene's fog, for perspective cameras only: UI and other orthographic overlays stay clear.</summary>
    private void ApplyFog(GpuProgram program)
    {
        CameraView? v = drawingView;
        Raylib_cs.Shader shader = program.Shader;
        int paramsLoc = program.Location(FogParamsId);
        if (paramsLoc < 0)
            return;
        bool on = RenderSettings.fog && v != null && !v.orthographic;
        float mode = on ? (float)RenderSettings.fogMode : 0f;
        SetVector(shader, paramsLoc, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fogDensity, mode);
        Color fog = RenderSettings.fogColor;
        SetVector(shader, program.Location(FogColorId), fog.r, fog.g, fog.b, fog.a);
        int camLoc = program.Location(CameraPositionId);
        if (camLoc >= 0 && v != null)
            Raylib_cs.Raylib.SetShaderValue(shader, camLoc, new System.Numerics.Vector3(v.position.x, v.position.y, v.position.z),
                ShaderUniformDataType.Vec3);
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
        meshes.Dispose();
        textures.Dispose();
        effects.Dispose();
        shaders.Dispose();
        if (hasScreen)
            Raylib_cs.Raylib.UnloadRenderTexture(screen);
        hasScreen = false;
    }
}
