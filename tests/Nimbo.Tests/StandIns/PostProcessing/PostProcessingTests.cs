/*
 * Renders frames through a camera that carries the post-processing behaviour and checks the blits
 * recorded after the camera has drawn. The constructor builds the camera and a profile with its
 * effects off; a test then switches on one effect, calls Frame and compares the blit list, its
 * textures and its material values. The behaviour swaps a temporary target in for the frame, runs
 * the effects on it and sends the result to the screen or to the camera's own target. xUnit makes
 * a new instance for each test, so profile changes do not leak between them.
 */
using System.Collections.Generic;
using System.Linq;
using Nimbo.Tests.Game;
using NimboEngine;
using NimboEngine.PostProcessing;
using NimboEngine.Rendering;
using Xunit;

namespace Nimbo.Tests.StandIns.PostProcessing;

public class PostProcessingTests : RenderWorld
{
    private readonly Camera cam;
    private readonly PostProcessingBehaviour post;
    private readonly PostProcessingProfile profile = new();

    public PostProcessingTests()
    {
        cam = MakeCamera("Main", new Vector3(0f, 0f, -10f), main: true);
        post = cam.gameObject.AddComponent<PostProcessingBehaviour>();
        // Every effect off: each test switches on what it looks at.
        profile.bloom!.enabled = false;
        profile.colorGrading!.enabled = false;
        profile.chromaticAberration!.enabled = false;
        profile.vignette!.enabled = false;
        profile.qarnBlur!.enabled = false;
        post.profile = profile;
    }

    /// <summary>
    /// Runs one frame and returns the recording for "Main", the name given in the constructor. Each
    /// call advances the world, so two calls in a test look at two consecutive frames.
    /// </summary>
    private RecordedCamera Frame()
    {
        Step();
        return Backend.lastFrame!.Camera("Main")!;
    }

    /// <summary>
    /// Shortens a blit to text: a shader blit is "name/pass", one without a shader is "copy", and a
    /// null destination adds "-&gt;screen". Pass 0 of the uber shader drawn to the screen reads
    /// "Hidden/Post FX/Uber Shader/0-&gt;screen".
    /// </summary>
    private static string Describe(BlitCommand b) =>
        (b.shaderName ?? "copy") + (b.shaderName != null ? "/" + b.pass : "") + (b.destination is null ? "->screen" : "");

    [Fact]
    public void Screen_camera_draws_into_a_temporary_target_and_its_image_reaches_the_screen_by_a_copy()
    {
        RecordedCamera main = Frame();
        RenderTexture target = main.targetTexture!;
        Assert.NotNull(target);
        Assert.Equal((320, 180, 24), (target.width, target.height, target.depth));
        BlitCommand copy = Assert.Single(main.blitsAfter);
        Assert.Same(target, copy.source);
        Assert.Null(copy.destination);
        Assert.Null(copy.material);
        // The temporary target belongs to the frame alone: afterwards the camera has its null
        // target again and the behaviour holds no reference to the texture.
        Assert.Null(cam.targetTexture);
        Assert.Null(post.m_RenderTexture);
    }

    [Fact]
    public void Camera_with_its_own_target_gets_a_temporary_of_that_shape_and_its_target_back()
    {
        var own = new RenderTexture(100, 50, 16, RenderTextureFormat.ARGB32);
        cam.targetTexture = own;
        RecordedCamera main = Frame();
        Assert.NotSame(own, main.targetTexture);
        Assert.Equal((100, 50, 16), (main.targetTexture!.width, main.targetTexture.height, main.targetTexture.depth));
        // The last blit goes to the camera's own texture instead of the screen, and the camera is
        // given that texture back once the frame is over.
        Assert.Same(own, main.blitsAfter[^1].destination);
        Assert.Same(own, cam.targetTexture);
    }

    [Fact]
    public void Merge_texture_is_drawn_over_the_image_before_it_is_copied_out()
    {
        RenderTexture merge = RenderTexture.GetTemporary(320, 180, 24);
        post.SetMergetTexture(merge);
        RecordedCamera main = Frame();
        Assert.Equal(new[] { "Qarn/PostEffect/Qarn_RtMerge/0", "copy->screen" }, main.blitsAfter.Select(Describe));
        Assert.Same(merge, main.blitsAfter[0].material!.GetTexture("_MergeRt"));
        // The merge pass writes into a texture that the closing copy then reads, so the merged
        // image is what reaches the screen.
        Assert.Same(main.blitsAfter[0].destination, main.blitsAfter[1].source);

        // Passing null takes the merge pass out again, leaving the plain copy.
        post.SetMergetTexture(null);
        Assert.Equal(new[] { "copy->screen" }, Frame().blitsAfter.Select(Describe));
    }

    [Fact]
    public void Blur_with_no_iterations_is_the_darkened_half_size_copy_scaled_back_into_the_image()
    {
        profile.qarnBlur!.enabled = true;
        profile.qarnBlur.settings = new QarnBlurModel.Settings { blur = new QarnBlurModel.BlurSetting { iterations = 0, darkRate = 0.4f } };
        RecordedCamera main = Frame();
        Assert.Equal(new[] { "Qarn/PostEffect/Flip/0", "copy", "copy->screen" }, main.blitsAfter.Select(Describe));
        BlitCommand flip = main.blitsAfter[0];
        // Half of the 320 × 180 image in each direction.
        Assert.Equal((160, 90), (flip.destination!.width, flip.destination.height));
        Assert.Equal(0.4f, flip.material!.GetFloat("_DarkRate"));
        // The unshaded copy scales the small image back up into the camera's temporary target,
        // which the final copy then sends out.
        Assert.Same(main.targetTexture, main.blitsAfter[1].destination);
        Assert.Null(post.m_QarnBlur!.m_BlurBuffer0);
    }

    [Fact]
    public void Blur_spread_grows_by_iteration_from_zero_and_ramps_in_over_its_time()
    {
        profile.qarnBlur!.enabled = true;
        profile.qarnBlur.settings = new QarnBlurModel.Settings
        {
            blur = new QarnBlurModel.BlurSetting { iterations = 2, blurSpread = 0.6f, blurTime = 2f, darkRate = 1f },
        };
        RecordedCamera main = Frame();
        // Each of the two iterations is a pair of passes, 0 then 1, so four blur blits stand
        // between the half-size flip and the copy back.
        Assert.Equal(new[]
        {
            "Qarn/PostEffect/Flip/0", "Qarn/PostEffect/GaussianBlur/0", "Qarn/PostEffect/GaussianBlur/1",
            "Qarn/PostEffect/GaussianBlur/0", "Qarn/PostEffect/GaussianBlur/1", "copy", "copy->screen",
        }, main.blitsAfter.Select(Describe));
        // Entries 0 and 1 belong to the first iteration, 2 and 3 to the second. The spread is
        // blurSpread × iteration index × the elapsed share of blurTime, so the first iteration
        // stays at 0 and the second reaches 0.6 × (1/60) / 2 = 0.005 after one frame.
        List<float> spreads = main.blitsAfter.Where(b => b.shaderName == "Qarn/PostEffect/GaussianBlur")
            .Select(b => b.material!.GetFloat("_BlurSpread")).ToList();
        Assert.Equal(0f, spreads[0]);
        Assert.Equal(0f, spreads[1]);
        // The frame the blur came on starts its ramp: no real time has passed yet.
        Assert.Equal(0f, spreads[2]);
        // One frame of real time (1/60 s) into a 2 s ramp.
        Assert.Equal(0.6f * (1f / 60f) / 2f,
            Frame().blitsAfter.Last(b => b.shaderName == "Qarn/PostEffect/GaussianBlur").material!.GetFloat("_BlurSpread"), 4);

        // Five seconds is past the 2 s ramp, so the share stops at 1: the result is 0.6, not 0.6 ×
        // 5 / 2 = 1.5.
        AdvanceRealtime(5.0);
        main = Frame();
        Assert.Equal(0.6f, main.blitsAfter.Last(b => b.shaderName == "Qarn/PostEffect/GaussianBlur").material!.GetFloat("_BlurSpread"), 4);
    }

    [Fact]
    public void Fight_blur_alone_needs_the_uber_pass_with_its_keyword_and_data()
    {
        post.SetBlurCenter(0.25f, 0.75f);
        post.SetBlurSampleDistance(2f);
        post.SetBlurSampleStrength(3f);
        // Centre, distance and strength are stored but ask for no pass until the blur is enabled.
        Assert.Equal(new[] { "copy->screen" }, Frame().blitsAfter.Select(Describe));

        post.SetBlurEnable(true);
        RecordedCamera main = Frame();
        // The uber pass writes to the screen itself, so it takes the place of the closing copy
        // instead of adding to it.
        BlitCommand uber = Assert.Single(main.blitsAfter);
        Assert.Equal("Hidden/Post FX/Uber Shader/0->screen", Describe(uber));
        Assert.True(uber.material!.IsKeywordEnabled("QARN_FIGHT_BLUR"));
        Assert.True(uber.material.IsKeywordEnabled(PostProcessingBehaviour.GammaKeyword));
        // The vector packs centre x, centre y, sample distance and sample strength, in that order.
        Assert.Equal(new Vector4(0.25f, 0.75f, 2f, 3f), uber.material.GetVector("_BlurData"));

        post.SetBlurEnable(false);
        // With the blur off nothing else would need the uber pass. The vignette brings it back, so
        // there is a material on which to see that the blur keyword was cleared.
        profile.vignette!.enabled = true;
        uber = Assert.Single(Frame().blitsAfter);
        Assert.False(uber.material!.IsKeywordEnabled("QARN_FIGHT_BLUR"));
        Assert.True(uber.material.IsKeywordEnabled("VIGNETTE"));
    }

    [Fact]
    public void Bloom_prepares_its_texture_for_the_uber_pass_and_every_working_texture_goes_back()
    {
        profile.bloom!.enabled = true;
        int before = Backend.framesRendered;
        RecordedCamera main = Frame();
        Assert.Equal(new[] { "Hidden/Post FX/Bloom/0", "Hidden/Post FX/Bloom/1", "Hidden/Post FX/Uber Shader/0->screen" },
            main.blitsAfter.Select(Describe));
        BlitCommand uber = main.blitsAfter[^1];
        Assert.True(uber.material!.IsKeywordEnabled("BLOOM"));
        // What the second bloom pass wrote is the texture the uber shader samples.
        Assert.Same(main.blitsAfter[1].destination, uber.material.GetTexture("_BloomTex"));
        // Released working textures come back from the pool for the next frame.
        Assert.Same(main.blitsAfter[0].destination, Frame().blitsAfter[0].destination);
        // Two calls to Frame, one here and one inside the assertion above, must have rendered two
        // frames.
        Assert.Equal(before + 2, Backend.framesRendered);
    }

    [Fact]
    public void Without_a_profile_the_camera_draws_straight_to_its_target()
    {
        post.profile = null;
        RecordedCamera main = Frame();
        // With no profile the camera keeps its null target and no blit follows, not even the copy.
        Assert.Null(main.targetTexture);
        Assert.Empty(main.blitsAfter);
    }

    [Fact]
    public void Models_are_shared_by_reference_and_reset_to_their_defaults()
    {
        // Both profiles hold the same bloom object, so enabling it through one shows through the
        // other.
        var other = new PostProcessingProfile { bloom = profile.bloom };
        profile.bloom!.enabled = true;
        Assert.True(other.bloom!.enabled);
        QarnBlurModel blur = profile.qarnBlur!;
        blur.settings = new QarnBlurModel.Settings { blur = new QarnBlurModel.BlurSetting { iterations = 7 } };
        blur.Reset();
        // The defaults are 2 iterations, spread 0.6, no ramp time and a dark rate of 1, so Reset
        // has to replace the 7 along with the zeros of the fields left unset.
        Assert.Equal((2, 0.6f, 0f, 1f),
            (blur.settings.blur.iterations, blur.settings.blur.blurSpread, blur.settings.blur.blurTime, blur.settings.blur.darkRate));
        // By default the fight blur has its centre at (0, 0), with distance and strength both 1.
        Assert.Equal(new Vector4(0f, 0f, 1f, 1f), new PostProcessingBehaviour().m_QarnFightBlur.blurData);
    }
}
