/*
 * Checks what the render pipeline hands to its back end during an engine step: which cameras, in
 * which order, and which draws with which data. Tests set up cameras and cubes through the helpers
 * of the base class, run a frame, and inspect the record kept by the headless back end. Two tests
 * call Engine.Step directly, because the recording back end gets no frame in them. The last tests
 * cover the pooling of temporary render textures and the resizing of textures.
 */
using NimboEngine.Rendering;
using Xunit;

namespace NimboEngine.Tests.Rendering;

public class RenderPipelineTests : RenderingFixture
{
    [Fact]
    public void Each_engine_frame_hands_the_back_end_its_cameras_with_their_settings()
    {
        GameObject go = MakeCamera("main", new Vector3(0, 1, -10));
        Camera cam = go.GetComponent<Camera>()!;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.1f, 0.2f, 0.3f, 1f);
        cam.rect = new Rect(0, 0, 0.5f, 1f);

        RecordedFrame frame = Frame();
        // The first record is still read after this second step, so each step must produce a
        // record of its own; otherwise the frame counts below would be equal.
        RecordedFrame next = Frame();

        RecordedCamera c = Assert.Single(frame.cameras);
        Assert.Equal("main", c.name);
        Assert.Equal(CameraClearFlags.SolidColor, c.clearFlags);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), c.backgroundColor);
        // The camera's rect is a fraction of the screen. Half the width gives 640 pixels, so the
        // screen is 1280 by 720 in these tests.
        Assert.Equal(new Rect(0, 0, 640, 720), c.pixelRect);
        Assert.Null(c.targetTexture);
        Assert.Equal(cam.projectionMatrix, c.projectionMatrix);
        Assert.False(frame.isSingleCamera);
        Assert.Equal(frame.frameCount + 1, next.frameCount);
        Assert.Equal(2, Backend.framesRendered);
    }

    /// <summary>
    /// The depths are picked to contradict a plain sort by depth: the texture camera has the
    /// highest depth but comes first, and the disabled one has the lowest but is absent. The two
    /// cameras of depth 1 keep the order of their creation.
    /// </summary>
    [Fact]
    public void Cameras_draw_texture_targets_first_then_by_depth_then_by_age()
    {
        MakeCamera("screen-late", Vector3.zero, depth: 3);
        MakeCamera("screen-a", Vector3.zero, depth: 1);
        MakeCamera("screen-b", Vector3.zero, depth: 1);
        MakeCamera("texture", Vector3.zero, depth: 10).GetComponent<Camera>()!.targetTexture = new RenderTexture(64, 64, 16);
        MakeCamera("disabled", Vector3.zero, depth: -5).GetComponent<Camera>()!.enabled = false;

        RecordedFrame frame = Frame();

        Assert.Equal(new[] { "texture", "screen-a", "screen-b", "screen-late" },
            System.Linq.Enumerable.ToArray(System.Linq.Enumerable.Select(frame.cameras, c => c.name)));
        RecordedCamera tex = frame.cameras[0];
        Assert.Equal(64, tex.targetWidth);
        // The pixel rect follows the size of the target, not the size of the screen.
        Assert.Equal(new Rect(0, 0, 64, 64), tex.pixelRect);
    }

    [Fact]
    public void Each_camera_sees_the_renderers_of_the_layers_in_its_mask()
    {
        // Bit n of the mask stands for layer n, so 1 << 5 shows layer 5 only, and the third camera
        // combines both bits with an or.
        MakeCamera("world", new Vector3(0, 0, -10), cullingMask: 1 << 0);
        MakeCamera("ui", new Vector3(0, 0, -10), depth: 1, cullingMask: 1 << 5);
        MakeCamera("both", new Vector3(0, 0, -10), depth: 2, cullingMask: (1 << 0) | (1 << 5));
        MakeCube("box", Vector3.zero, layer: 0);
        MakeCube("button", Vector3.zero, layer: 5);

        RecordedFrame frame = Frame();

        Assert.Equal(new[] { "box" }, frame.Camera("world")!.DrawnNames());
        Assert.Equal(new[] { "button" }, frame.Camera("ui")!.DrawnNames());
        Assert.Equal(2, frame.Camera("both")!.draws.Count);
    }

    /// <summary>
    /// Each cube but the first lacks exactly one condition for being drawn. The camera stands at z
    /// = -10 and looks along +z, so the cube at z = -20 is behind it, and the one at x = 500 lies
    /// far outside the view.
    /// </summary>
    [Fact]
    public void Disabled_inactive_meshless_and_out_of_view_renderers_are_not_drawn()
    {
        MakeCamera("cam", new Vector3(0, 0, -10));
        MakeCube("shown", Vector3.zero);
        MakeCube("disabled", Vector3.zero).GetComponent<MeshRenderer>()!.enabled = false;
        MakeCube("inactive", Vector3.zero).SetActive(false);
        MakeCube("meshless", Vector3.zero).GetComponent<MeshFilter>()!.sharedMesh = null;
        MakeCube("behind", new Vector3(0, 0, -20));
        MakeCube("far-aside", new Vector3(500, 0, 0));
        GameObject noMaterial = MakeCube("no-material", Vector3.zero);
        // An empty material list leaves the only submesh without a material, and a submesh without
        // one is not drawn.
        noMaterial.GetComponent<MeshRenderer>()!.sharedMaterials = new Material?[0];

        RecordedFrame frame = Frame();

        Assert.Equal(new[] { "shown" }, frame.Camera("cam")!.DrawnNames());
        GameObject shown = GameObject.Find("shown")!;
        Assert.True(shown.GetComponent<MeshRenderer>()!.isVisible);
        Assert.False(GameObject.Find("behind")!.GetComponent<MeshRenderer>()!.isVisible);
    }

    [Fact]
    public void Layer_cull_distance_drops_renderers_beyond_it()
    {
        Camera cam = MakeCamera("cam", Vector3.zero).GetComponent<Camera>()!;
        var distances = new float[32];
        // The array has one entry per layer. The entries left at 0 set no limit, which is why the
        // cube on layer 4 is drawn at distance 20 while the one on layer 3 is dropped beyond 15.
        distances[3] = 15f;
        cam.layerCullDistances = distances;
        MakeCube("near", new Vector3(0, 0, 10), layer: 3);
        MakeCube("far", new Vector3(0, 0, 20), layer: 3);
        MakeCube("far-other-layer", new Vector3(0, 0, 20), layer: 4);

        RecordedFrame frame = Frame();

        Assert.Equal(new[] { "near", "far-other-layer" }, frame.Camera("cam")!.DrawnNames());
    }

    [Fact]
    public void Draws_carry_the_material_data_with_the_property_block_on_top()
    {
        MakeCamera("cam", new Vector3(0, 0, -10));
        GameObject cube = MakeCube("cube", Vector3.zero);
        var renderer = cube.GetComponent<MeshRenderer>()!;
        var tex = new RenderTexture(8, 8, 0) { name = "tex" };
        var mat = new Material(Shader.Find("Unlit/Texture")!) { color = new Color(1, 0, 0, 1), mainTexture = tex };
        renderer.sharedMaterial = mat;

        // The cube has one submesh and one material, so exactly one draw is expected; its 12
        // triangles give the 36 indices.
        RecordedDraw plain = Assert.Single(Frame().Camera("cam")!.draws);
        Assert.Equal("Unlit/Texture", plain.shaderName);
        Assert.Equal(new Color(1, 0, 0, 1), plain.color);
        Assert.Same(tex, plain.mainTexture);
        Assert.Equal(24, plain.vertexCount);
        Assert.Equal(36, plain.indexCount);
        Assert.Equal(2000, plain.renderQueue);

        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", new Color(0, 1, 0, 1));
        renderer.SetPropertyBlock(block);

        RecordedDraw overridden = Assert.Single(Frame().Camera("cam")!.draws);
        Assert.Equal(new Color(0, 1, 0, 1), overridden.color);
        // The block overrides the color for this renderer's draws only. The material must keep its
        // red, since other renderers may use it too.
        Assert.Equal(new Color(1, 0, 0, 1), mat.color);
    }

    /// <summary>
    /// Measured from the camera at z = -10, the opaque cubes lie at 12 and 18, the glass ones at
    /// 11, 19 and 30. The glass at 30 would come first among the glass by distance, but its sorting
    /// order of 1 moves it to the end. The background lies nearer than the opaque cubes and still
    /// leads, because its queue of 1000 is below their 2000.
    /// </summary>
    [Fact]
    public void Opaque_draws_front_to_back_then_transparent_back_to_front_and_queue_and_order_come_first()
    {
        MakeCamera("cam", new Vector3(0, 0, -10));
        var glass = new Material(Shader.Find("Unlit/Transparent")!);
        MakeCube("opaque-far", new Vector3(0, 0, 8));
        MakeCube("opaque-near", new Vector3(0, 0, 2));
        MakeCube("glass-near", new Vector3(0, 0, 1)).GetComponent<MeshRenderer>()!.sharedMaterial = glass;
        MakeCube("glass-far", new Vector3(0, 0, 9)).GetComponent<MeshRenderer>()!.sharedMaterial = glass;
        GameObject ordered = MakeCube("glass-ordered", new Vector3(0, 0, 20));
        ordered.GetComponent<MeshRenderer>()!.sharedMaterial = glass;
        ordered.GetComponent<MeshRenderer>()!.sortingOrder = 1;
        var background = new Material(Shader.Find("Standard")!) { renderQueue = 1000 };
        MakeCube("background", new Vector3(0, 0, 1)).GetComponent<MeshRenderer>()!.sharedMaterial = background;

        RecordedFrame frame = Frame();

        Assert.Equal(new[] { "background", "opaque-near", "opaque-far", "glass-far", "glass-near", "glass-ordered" },
            frame.Camera("cam")!.DrawnNames());
    }

    [Fact]
    public void Submesh_i_draws_with_material_i_and_extra_submeshes_without_material_are_skipped()
    {
        MakeCamera("cam", new Vector3(0, 0, -10));
        GameObject go = MakeCube("multi", Vector3.zero);
        // Takes the filter's own copy, so splitting it into submeshes does not alter the cube mesh
        // shared by other tests.
        Mesh mesh = go.GetComponent<MeshFilter>()!.mesh;
        // The indices are fetched before the split. The 36 are divided into 18 and 18, and the
        // third submesh repeats the first 6, so it does have something to draw and is skipped only
        // for want of a material.
        int[] all = mesh.triangles;
        mesh.subMeshCount = 3;
        mesh.SetTriangles(all[..18], 0);
        mesh.SetTriangles(all[18..], 1);
        mesh.SetTriangles(all[..6], 2);
        var red = new Material(Shader.Find("Unlit/Color")!) { color = new Color(1, 0, 0, 1) };
        var blue = new Material(Shader.Find("Unlit/Color")!) { color = new Color(0, 0, 1, 1) };
        go.GetComponent<MeshRenderer>()!.sharedMaterials = new Material?[] { red, blue };

        var draws = Frame().Camera("cam")!.draws;

        Assert.Equal(2, draws.Count);
        Assert.Equal(0, draws[0].subMeshIndex);
        Assert.Same(red, draws[0].material);
        Assert.Equal(18, draws[0].indexCount);
        Assert.Same(blue, draws[1].material);
    }

    [Fact]
    public void Camera_render_hands_over_that_camera_alone_even_when_disabled()
    {
        MakeCamera("other", Vector3.zero);
        Camera cam = MakeCamera("manual", new Vector3(0, 0, -10)).GetComponent<Camera>()!;
        cam.enabled = false;
        cam.targetTexture = new RenderTexture(32, 32, 16);
        MakeCube("cube", Vector3.zero);

        cam.Render();

        // Reads the record directly, because Frame would step the engine, and an engine step
        // leaves out the disabled camera and includes the other one.
        RecordedFrame frame = Backend.lastFrame!;
        Assert.True(frame.isSingleCamera);
        RecordedCamera only = Assert.Single(frame.cameras);
        Assert.Equal("manual", only.name);
        Assert.Equal(new[] { "cube" }, only.DrawnNames());
    }

    [Fact]
    public void A_failing_back_end_costs_the_frame_not_the_engine()
    {
        MakeCamera("cam", Vector3.zero);
        // Replaces the recording back end, so Frame cannot be used here: it would throw for lack
        // of a record.
        PlatformServices.Install(new PlatformServices { Renderer = new ThrowingBackend() });

        Engine.Step(1f / 60f);
        // Reaching the second step shows that the exception did not leave the first. It ends up in
        // the log as its type name followed by its message.
        Engine.Step(1f / 60f);

        Assert.True(Logged(LogType.Exception, "System.InvalidOperationException: back end broke"));
    }

    [Fact]
    public void Engine_reset_unhooks_the_back_end()
    {
        Engine.Reset();
        // The camera is made after the reset, so the step has something to render and the count of
        // 0 comes from the missing back end.
        MakeCamera("cam", Vector3.zero);

        Engine.Step(1f / 60f);

        Assert.Null(RenderPipeline.backend);
        Assert.Equal(0, Backend.framesRendered);
    }

    [Fact]
    public void Unused_temporary_render_textures_are_reused_then_let_go()
    {
        RenderTexture a = RenderTexture.GetTemporary(64, 32, 16);
        RenderTexture.ReleaseTemporary(a);
        RenderTexture b = RenderTexture.GetTemporary(64, 32, 16);
        // The released texture has just been taken by b, so a second request of the same size has
        // to create another one.
        RenderTexture c = RenderTexture.GetTemporary(64, 32, 16);

        Assert.Same(a, b);
        Assert.NotSame(b, c);

        RenderTexture.ReleaseTemporary(b);
        RenderTexture.ReleaseTemporary(c);
        // Released textures are kept for a while in case they are requested again. Twenty frames
        // without use are enough for the pool to destroy them, after which they convert to false.
        for (int i = 0; i < 20; i++)
            Engine.Step(1f / 60f);

        Assert.False(a);
        Assert.False(c);
        Assert.Throws<System.ArgumentOutOfRangeException>(() => RenderTexture.GetTemporary(0, 32));
        Assert.Throws<System.ArgumentOutOfRangeException>(() => RenderTexture.GetTemporary(100000, 32));
    }

    [Fact]
    public void Render_texture_resizes_and_other_textures_refuse_a_new_size()
    {
        var rt = new RenderTexture(16, 16, 24);
        // Created first, so that IsCreated being false below is a result of the resize. The new
        // size needs new storage, and the changed update count lets a user of the texture notice.
        rt.Create();
        uint before = rt.updateCount;

        rt.width = 32;

        Assert.Equal(32, rt.width);
        Assert.False(rt.IsCreated());
        Assert.NotEqual(before, rt.updateCount);
        Assert.Throws<System.NotSupportedException>(() => new PlainTexture().width = 4);
    }

    /// <summary>
    /// Adds nothing of its own, so the refusal to resize comes from the base class.
    /// </summary>
    private sealed class PlainTexture : Texture
    {
    }

    /// <summary>
    /// Fails in Render only; the other two members are there to satisfy the interface.
    /// </summary>
    private sealed class ThrowingBackend : NimboEngine.Rendering.IRenderBackend
    {
        public void Render(RenderFrame frame) => throw new System.InvalidOperationException("back end broke");

        public void WarmupShaders()
        {
        }

        public bool SetPass(Material material, int pass) => false;
    }
}
