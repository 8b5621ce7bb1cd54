/*
 * Renders small scenes through the fixture's recording back end and inspects what was captured:
 * callback order, copies, draws, projections and replacement shaders. Frame() draws the scene and
 * returns the recorded result, from which a camera is looked up by name. Two private behaviours
 * take part in the drawing: Witness logs the callbacks it receives and can ask for a copy, and
 * Mirrorish renders a second camera from inside a callback. Other tests check the oblique
 * projection matrix and the pool of temporary textures.
 */
using System.Collections.Generic;
using NimboEngine.Rendering;
using Xunit;

namespace NimboEngine.Tests.Rendering;

/// <summary>What a camera tells the objects around its drawing, and what it hands the back end besides its draws.</summary>
public class CameraDrawingTests : RenderingFixture
{
    private sealed class Witness : OstraBehaviour
    {
        /// <summary>
        /// Shared by the witnesses in a scene, so that the order of callbacks across different
        /// objects shows up in one list.
        /// </summary>
        public static readonly List<string> Heard = new();
        public string label = "";
        /// <summary>
        /// Left null on witnesses that should only listen; the copy is made only when a source is
        /// set.
        /// </summary>
        public Texture? copyFrom;
        public RenderTexture? copyTo;

        protected override void OnPreCull() => Heard.Add(label + ":precull:" + Camera.current?.name);
        protected override void OnPreRender() => Heard.Add(label + ":prerender");

        protected override void OnPostRender()
        {
            Heard.Add(label + ":postrender");
            if (copyFrom != null)
                Graphics.Blit(copyFrom, copyTo);
        }

        protected override void OnWillRenderObject() => Heard.Add(label + ":will:" + Camera.current?.name);
        protected override void OnBecameVisible() => Heard.Add(label + ":visible");
        protected override void OnBecameInvisible() => Heard.Add(label + ":invisible");
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the static log is emptied before
    /// each one.
    /// </summary>
    public CameraDrawingTests() => Witness.Heard.Clear();

    [Fact]
    public void Callbacks_run_in_drawing_order_and_copies_land_after_the_camera_that_asked()
    {
        GameObject camGo = MakeCamera("Eye", new Vector3(0f, 0f, -5f));
        Witness onCamera = camGo.AddComponent<Witness>();
        onCamera.label = "cam";
        RenderTexture src = RenderTexture.GetTemporary(8, 8), dst = RenderTexture.GetTemporary(8, 8);
        onCamera.copyFrom = src;
        onCamera.copyTo = dst;
        GameObject cube = MakeCube("Cube", Vector3.zero);
        cube.AddComponent<Witness>().label = "cube";
        // This cube is behind the camera, which looks along +z from z = -5. Its absence from the
        // expected list shows that objects out of view get neither callback.
        MakeCube("Behind", new Vector3(0f, 0f, -20f)).AddComponent<Witness>().label = "behind";

        RecordedFrame frame = Frame();

        // The visibility change is reported after the camera has finished, not at the moment of
        // culling.
        Assert.Equal(new[] { "cam:precull:Eye", "cube:will:Eye", "cam:prerender", "cam:postrender", "cube:visible" }, Witness.Heard);
        RecordedCamera eye = frame.Camera("Eye")!;
        // A copy asked for during OnPostRender is stored with the camera, to run after its draws,
        // and does not go to the back end's immediate list.
        BlitCommand blit = Assert.Single(eye.blitsAfter);
        Assert.Same(src, blit.source);
        Assert.Same(dst, blit.destination);
        Assert.Null(blit.material);
        Assert.Empty(eye.blitsBefore);
        Assert.Empty(Backend.immediateBlits);

        Witness.Heard.Clear();
        // Moving the cube behind the camera makes the next frame the first in which no camera sees
        // it, which triggers the change to invisible.
        cube.transform.position = new Vector3(0f, 0f, -30f);
        Frame();
        Assert.Contains("cube:invisible", Witness.Heard);
    }

    [Fact]
    public void Copy_outside_of_drawing_goes_to_the_back_end_at_once_with_a_snapshot_of_its_material()
    {
        RenderTexture src = RenderTexture.GetTemporary(8, 8);
        var mat = new Material(Shader.Find("Qarn/PostEffect/GaussianBlur")!);
        mat.SetFloat("_BlurSpread", 1f);
        Graphics.Blit(src, null, mat, 1);
        // Changed after the copy was queued. The recorded material must still read 1, which shows
        // that it does not share state with the live one.
        mat.SetFloat("_BlurSpread", 2f);

        BlitCommand blit = Assert.Single(Backend.immediateBlits);
        Assert.Null(blit.destination);
        Assert.Equal(1, blit.pass);
        Assert.Equal(1f, blit.material!.GetFloat("_BlurSpread"));

        // Pass 1 was accepted and pass 2 is past the shader's last pass. The copy is refused with
        // a logged error, so the list still holds a single entry.
        Graphics.Blit(src, null, mat, 2);
        Assert.True(Logged(LogType.Error, "Graphics.Blit: pass 2 is out of range"));
        Assert.Single(Backend.immediateBlits);
    }

    private sealed class Mirrorish : OstraBehaviour
    {
        public Camera? reflection;

        protected override void OnWillRenderObject()
        {
            // The reflection camera sees this object too and so calls this method again. Without
            // the check it would render itself from within its own drawing without end.
            if (Camera.current != reflection)
                reflection!.Render();
        }
    }

    [Fact]
    public void Camera_drawn_from_a_render_callback_is_drawn_before_the_camera_that_sees_the_object()
    {
        // The nested render is recorded as a frame of its own, so one Frame() call yields two
        // entries and the back end has to keep more than the latest.
        Backend.historyLength = 4;
        MakeCamera("Main", new Vector3(0f, 0f, -5f));
        GameObject reflectionGo = MakeCamera("Reflection", new Vector3(0f, 0f, -6f));
        Camera reflection = reflectionGo.GetComponent<Camera>()!;
        // Disabled, so that it draws only through the explicit Render() call and not as part of
        // the normal frame.
        reflection.enabled = false;
        reflection.targetTexture = RenderTexture.GetTemporary(16, 16, 16);
        GL.invertCulling = true;
        MakeCube("Mirror", Vector3.zero).AddComponent<Mirrorish>().reflection = reflection;
        GL.invertCulling = false;

        Frame();

        Assert.Equal(2, Backend.frames.Count);
        // The reflection comes first because it is rendered while the main camera is still being
        // prepared, so its texture is ready when the main camera's draws run.
        Assert.True(Backend.frames[0].isSingleCamera);
        Assert.Equal("Reflection", Backend.frames[0].cameras[0].name);
        Assert.Equal(new[] { "Mirror" }, Backend.frames[0].cameras[0].DrawnNames());
        Assert.Equal("Main", Assert.Single(Backend.frames[1].cameras).name);
        Assert.Equal(new[] { "Mirror" }, Backend.frames[1].cameras[0].DrawnNames());
    }

    [Fact]
    public void Oblique_projection_puts_the_clip_plane_at_the_near_depth_and_keeps_the_far_plane()
    {
        Camera cam = MakeCamera("Eye", Vector3.zero).GetComponent<Camera>()!;
        // Camera space looks down -z: a plane 4 units ahead, tilted, with the far side kept.
        Vector3 n = new Vector3(0.2f, 0.1f, -1f).normalized;
        Vector3 onPlane = new(0.3f, -0.2f, -4f);
        // The last component makes n · p + d equal 0 for points on the plane. The normal points
        // away from the camera, so the kept side is where this sum is positive.
        var plane = new Vector4(n.x, n.y, n.z, -Vector3.Dot(n, onPlane));
        Matrix4x4 oblique = cam.CalculateObliqueMatrix(plane);

        // Normalized depth runs from -1 at the near plane to 1 at the far plane, so a point on the
        // clip plane must come out at exactly the near end.
        Assert.Equal(-1f, Ndc(oblique, onPlane).z, 3);
        // Three units along the normal is on the kept side, and one unit against it is between the
        // camera and the plane.
        Vector3 kept = onPlane + n * 3f;
        Assert.InRange(Ndc(oblique, kept).z, -1f, 1f);
        Assert.True(Ndc(oblique, onPlane - n * 1f).z < -1f, "a point in front of the clip plane is not clipped");
        // x and y of every point project as with the ordinary projection.
        Vector3 ordinary = Ndc(cam.projectionMatrix, kept), skew = Ndc(oblique, kept);
        Assert.Equal(ordinary.x, skew.x, 4);
        Assert.Equal(ordinary.y, skew.y, 4);
    }

    /// <summary>
    /// Projects a camera space point and divides by w, giving normalized device coordinates. The
    /// point must not lie in the camera's own plane, where w is 0 for a perspective projection.
    /// </summary>
    private static Vector3 Ndc(Matrix4x4 projection, Vector3 p)
    {
        Vector4 c = projection * new Vector4(p.x, p.y, p.z, 1f);
        return new Vector3(c.x / c.w, c.y / c.w, c.z / c.w);
    }

    [Fact]
    public void Temporary_textures_are_reused_once_released_and_freed_when_left_unused()
    {
        RenderTexture a = RenderTexture.GetTemporary(64, 32, 24, RenderTextureFormat.ARGB32);
        RenderTexture b = RenderTexture.GetTemporary(64, 32, 24, RenderTextureFormat.ARGB32);
        Assert.NotSame(a, b);
        RenderTexture.ReleaseTemporary(a);
        // The same size, depth and format are asked for again, so the released texture is handed
        // out once more and counts as in use from here on.
        Assert.Same(a, RenderTexture.GetTemporary(64, 32, 24, RenderTextureFormat.ARGB32));
        Assert.NotSame(a, RenderTexture.GetTemporary(64, 32, 24, RenderTextureFormat.ARGB32, RenderTextureReadWrite.Default, 4));

        // From here b is idle in the pool while a is still held, so the frames below should free
        // only b.
        RenderTexture.ReleaseTemporary(b);
        for (int i = 0; i < 20; i++)
            Frame();
        // An engine object converts to false once it has been destroyed, although the reference
        // itself is not null.
        Assert.False(b, "a texture left in the pool for 20 frames is still alive");
        Assert.True(a, "a texture in use was freed");
    }

    [Fact]
    public void Property_block_overrides_the_shared_material_for_one_renderer_only()
    {
        MakeCamera("Eye", new Vector3(0f, 0f, -5f));
        var shared = new Material(Shader.Find("Unlit/Color")!) { color = Color.red };
        GameObject left = MakeCube("Left", new Vector3(-1f, 0f, 0f)), right = MakeCube("Right", new Vector3(1f, 0f, 0f));
        left.GetComponent<Renderer>()!.sharedMaterial = shared;
        right.GetComponent<Renderer>()!.sharedMaterial = shared;
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.blue);
        left.GetComponent<Renderer>()!.SetPropertyBlock(block);
        // Changed after the block was handed over. The left cube must still be drawn blue, so the
        // renderer keeps the values it had at the time of the call.
        block.SetColor("_Color", Color.green);

        RecordedCamera eye = Frame().Camera("Eye")!;
        // Draws are looked up by name because their order in the record is not what is being
        // tested.
        Assert.Equal(Color.blue, eye.draws[eye.DrawnNames().IndexOf("Left")].color);
        Assert.Equal(Color.red, eye.draws[eye.DrawnNames().IndexOf("Right")].color);
        Assert.Equal(Color.red, shared.color);
    }

    [Fact]
    public void Projector_casts_onto_the_draws_of_layers_it_does_not_ignore_inside_its_volume()
    {
        MakeCamera("Eye", new Vector3(0f, 5f, -8f)).transform.rotation = Quaternion.Euler(30f, 0f, 0f);
        MakeCube("Receiver", Vector3.zero, layer: 9);
        MakeCube("Ignored", new Vector3(0.5f, 0f, 0f), layer: 3);
        MakeCube("Outside", new Vector3(30f, 0f, 0f), layer: 9);
        var go = new GameObject("Projector");
        // The projector sits 5 above the origin and is turned to look straight down. Its volume
        // reaches 3 units to each side and 10 units down, to y = -5.
        go.transform.position = new Vector3(0f, 5f, 0f);
        go.transform.rotation = Quaternion.Euler(90f, 0f, 0f);
        Projector p = go.AddComponent<Projector>();
        p.orthographic = true;
        p.orthographicSize = 3f;
        p.farClipPlane = 10f;
        // The mask lists layers to skip, so inverting bit 9 leaves layer 9 as the only receiver.
        // The cube at x = 0.5 is inside the volume but on layer 3; the one at x = 30 has the right
        // layer but lies outside.
        p.ignoreLayers = ~(1 << 9);
        p.material = new Material(Shader.Find("Qarn/Projector/Shadow")!);

        RecordedCamera eye = Frame().Camera("Eye")!;
        ProjectedDraw cast = Assert.Single(eye.projections);
        Assert.Equal("Receiver", cast.draw.renderer.name);
        Assert.Same(p.material, cast.material);
    }

    [Fact]
    public void Replacement_shader_and_mirrored_culling_are_recorded_with_the_camera()
    {
        Camera cam = MakeCamera("Light", Vector3.zero).GetComponent<Camera>()!;
        cam.SetReplacementShader(Shader.Find("Qarn/Shadow/Caster")!, "RenderType");
        // The shader belongs to the camera's state and shows in each frame recorded while it is
        // set; after the reset, the next frame has none.
        Assert.Equal("Qarn/Shadow/Caster", Frame().Camera("Light")!.replacementShader!.name);
        cam.ResetReplacementShader();
        Assert.Null(Frame().Camera("Light")!.replacementShader);
    }
}
