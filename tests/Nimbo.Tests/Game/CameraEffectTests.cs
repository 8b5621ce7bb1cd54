/*
 * Checks the camera effects ScreenShake, FaceToCamera, Billboard and FocusCamera by reading
 * transforms, profiles and render settings after stepped frames. The shake tests share Shaker,
 * which places a camera at (1, 2, 3) and steps one frame, since StartShake throws before the
 * component has started. The focus tests share MakeFocusScene, which sets up a main camera with a
 * post-processing profile and a second camera for the focus. EnableFocus and DisableFocus are
 * static and reach the scene through FocusCamera.instance, and they also change the global
 * anti-aliasing setting, so those tests give it a value of their own first.
 */
using System;
using NimboEngine;
using NimboEngine.PostProcessing;
using Xunit;

namespace Nimbo.Tests.Game;

public class CameraEffectTests : RenderWorld
{
    private ScreenShake Shaker(out Transform cam)
    {
        Camera c = MakeCamera("Shaken", new Vector3(1f, 2f, 3f));
        cam = c.transform;
        ScreenShake s = c.gameObject.AddComponent<ScreenShake>();
        // The component starts in this frame; without it every StartShake in the tests would
        // throw.
        Step();
        return s;
    }

    [Fact]
    public void Shake_shorter_than_a_frame_leaves_the_camera_where_it_was()
    {
        ScreenShake s = Shaker(out Transform cam);
        // Half a frame is over before the shake could first be seen, so not even a single offset
        // may remain, however large the delta of 5.
        s.StartShake(Dt / 2f, 5f, 0f);
        Assert.Equal(new Vector3(1f, 2f, 3f), cam.position);
        Step(3);
        Assert.Equal(new Vector3(1f, 2f, 3f), cam.position);
    }

    [Fact]
    public void Shake_every_frame_stays_within_its_delta_keeps_z_and_restores_the_start()
    {
        ScreenShake s = Shaker(out Transform cam);
        s.StartShake(0.5f, 0.25f, 0f);
        bool moved = false;
        for (int i = 0; i < 25; i++)
        {
            // The delta of 0.25 is measured from the start at (1, 2), so x stays within 0.75 to
            // 1.25 and y within 1.75 to 2.25. It does not add up from frame to frame.
            Vector3 p = cam.position;
            Assert.InRange(p.x, 0.75f, 1.25f);
            Assert.InRange(p.y, 1.75f, 2.25f);
            Assert.Equal(3f, p.z);
            // The offsets vary, so one of them could be close to nothing; it is enough that the
            // camera moved in some frame.
            moved |= p != new Vector3(1f, 2f, 3f);
            Step();
        }
        Assert.True(moved, "a shake with shakeFrame 0 never moved the camera");
        Step(10);
        Assert.Equal(new Vector3(1f, 2f, 3f), cam.position);
    }

    /// <summary>
    /// Each shake keeps the position it found as its own start. The second begins while the first
    /// has the camera displaced, so when it ends last it puts back that displaced position and not
    /// (1, 2, 3).
    /// </summary>
    [Fact]
    public void Overlapping_shakes_each_restore_their_own_start_so_the_last_to_end_decides()
    {
        ScreenShake s = Shaker(out Transform cam);
        s.StartShake(0.1f, 0.5f, 0f);
        Step(2);
        Vector3 jittered = cam.position;
        Assert.NotEqual(new Vector3(1f, 2f, 3f), jittered);
        s.StartShake(0.5f, 0.5f, 0f);
        Step(60);
        Assert.Equal(jittered, cam.position);
    }

    [Fact]
    public void Shakes_and_their_frames_allocate_nothing_once_the_component_started()
    {
        // What the process does once, the first shake of all, is left out.
        Shaker(out _).StartShake(0.1f, 0.25f, 0f);
        Step(10);
        ScreenShake s = Shaker(out Transform cam);
        // The frames are not drawn: the test's back end keeps what it draws.
        PlatformServices.Install(new PlatformServices());
        // The counter covers the current thread alone, so work on other threads does not disturb
        // the zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++)
        {
            // The longer shake starts first and so ends last, which brings the camera back to its
            // true start in each round. Twenty frames are enough for both to finish before the
            // next pair.
            s.StartShake(0.2f, 0.25f, 0f);
            s.StartShake(0.1f, 0.25f, 1f);
            Step(20);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(new Vector3(1f, 2f, 3f), cam.position);
    }

    [Fact]
    public void A_shake_after_its_object_was_deactivated_runs_and_ends_where_it_found_the_camera()
    {
        ScreenShake s = Shaker(out Transform cam);
        s.StartShake(1f, 0.5f, 0f);
        Step(2);
        // Deactivating ends the shake under way where it stands, as it ends every routine of the object.
        s.gameObject.SetActive(false);
        s.gameObject.SetActive(true);
        // The broken-off shake restores nothing, so this is a displaced position. The next shake
        // takes it as its start and returns to it.
        Vector3 left = cam.position;
        Step(3);
        Assert.Equal(left, cam.position);

        s.StartShake(0.2f, 0.5f, 0f);
        Step(2);
        Assert.NotEqual(left, cam.position);
        Step(20);
        Assert.Equal(left, cam.position);
    }

    /// <summary>
    /// The component is added but no frame has run, so it has not started, and the call throws
    /// instead of shaking from an unset state.
    /// </summary>
    [Fact]
    public void Shake_before_the_first_frame_is_refused()
    {
        ScreenShake s = MakeCamera("Early", Vector3.zero).gameObject.AddComponent<ScreenShake>();
        Assert.Throws<InvalidOperationException>(() => s.StartShake(1f, 1f, 1f));
    }

    [Fact]
    public void Face_to_camera_faces_back_at_the_main_camera_every_fifth_frame_and_counts_without_one()
    {
        var go = new GameObject("Face");
        FaceToCamera face = go.AddComponent<FaceToCamera>();
        Assert.InRange(face.RotationZ, 0f, 360f);
        Step(7);
        // The count goes up in each frame even with no main camera, while the rotation is left
        // alone.
        Assert.Equal(7, face.FrameCount);
        Assert.Equal(Quaternion.identity, go.transform.rotation);

        Camera cam = MakeCamera("Main", new Vector3(0f, 0f, -10f), main: true);
        cam.transform.rotation = Quaternion.Euler(20f, 30f, 0f);
        // 995 is divisible by 5, so the coming frame is one that turns the object; the count is
        // tested before it goes up.
        face.FrameCount = 995;
        Step();
        // Opposite unit vectors add up to zero, so a tiny sum means that the object looks straight
        // back against the camera's direction.
        Assert.True((go.transform.forward + cam.transform.forward).magnitude < 1e-4f, "not facing the camera");
        // One more frame would make 1000, where the count wraps to 0 instead.
        face.FrameCount = 999;
        Step();
        Assert.Equal(0, face.FrameCount);
    }

    /// <summary>
    /// Takes over the camera's own direction and up vector, roll included, and does not aim at the
    /// camera's position. FaceToCamera turns the opposite way.
    /// </summary>
    [Fact]
    public void Billboard_looks_the_way_the_main_camera_looks_with_its_up()
    {
        var go = new GameObject("Board");
        go.AddComponent<Billboard>();
        Step();
        Assert.Equal(Quaternion.identity, go.transform.rotation);
        Camera cam = MakeCamera("Main", new Vector3(3f, 4f, -10f), main: true);
        cam.transform.rotation = Quaternion.Euler(10f, -40f, 15f);
        Step();
        Assert.True((go.transform.forward - cam.transform.forward).magnitude < 1e-4f);
        Assert.True((go.transform.up - cam.transform.up).magnitude < 1e-4f);
    }

    /// <summary>
    /// Holds the parts a focus test looks at. MakeFocusScene fills them all, which is why the
    /// fields may start as null!.
    /// </summary>
    private sealed class FocusScene
    {
        public Camera Main = null!;
        public PostProcessingBehaviour Post = null!;
        public PostProcessingProfile MainProfile = null!, Origin = null!;
        public FocusCamera Focus = null!;
    }

    private FocusScene MakeFocusScene()
    {
        var s = new FocusScene { Main = MakeCamera("Main", new Vector3(0f, 1f, -10f), main: true) };
        s.Post = s.Main.gameObject.AddComponent<PostProcessingBehaviour>();
        s.MainProfile = new PostProcessingProfile { name = "main" };
        s.Post.profile = s.MainProfile;
        s.Origin = new PostProcessingProfile { name = "origin" };
        Camera focusCam = MakeCamera("Focus", Vector3.zero);
        s.Focus = focusCam.gameObject.AddComponent<FocusCamera>();
        // Set after AddComponent, so whatever the component does while being added runs without
        // this profile.
        s.Focus.originProfile = s.Origin;
        return s;
    }

    [Fact]
    public void Focus_on_shows_the_blur_profile_with_the_main_models_and_off_puts_everything_back()
    {
        QualitySettings.antiAliasing = 4;
        FocusScene s = MakeFocusScene();
        Assert.Same(s.Focus, FocusCamera.instance);
        // The focus object switches itself off when it is added and is active only while focus is
        // on.
        Assert.False(s.Focus.gameObject.activeSelf);
        // 128 is 1 << 7, so the focus camera draws layer 7 and nothing else.
        Assert.Equal(128, s.Focus.focusCamera!.cullingMask);

        FocusCamera.EnableFocus(false, null);
        Assert.True(s.Focus.gameObject.activeSelf);
        // The screen's anti-aliasing goes to 0 while focus is on, and the former 4 samples move to
        // the render texture checked below.
        Assert.Equal(0, QualitySettings.antiAliasing);
        RenderTexture rt = s.Focus.mRt!;
        Assert.Equal((320, 180, 24, 4, RenderTextureFormat.ARGB32), (rt.width, rt.height, rt.depth, rt.antiAliasing, rt.format));
        Assert.Same(rt, s.Focus.focusCamera.targetTexture);
        Assert.Same(rt, s.Post.m_MergeRt);
        Assert.Same(s.Origin, s.Post.profile);
        // These four models are shared by reference with the main profile, so the picture keeps
        // its look. Vignette and qarnBlur remain the blur profile's own.
        Assert.Same(s.MainProfile.bloom, s.Origin.bloom);
        Assert.Same(s.MainProfile.colorGrading, s.Origin.colorGrading);
        Assert.Same(s.MainProfile.chromaticAberration, s.Origin.chromaticAberration);
        Assert.Same(s.MainProfile.fog, s.Origin.fog);
        Assert.NotSame(s.MainProfile.vignette, s.Origin.vignette);
        Assert.NotSame(s.MainProfile.qarnBlur, s.Origin.qarnBlur);
        Assert.Equal(s.Main.transform.position, s.Focus.transform.position);

        FocusCamera.DisableFocus();
        Assert.False(s.Focus.gameObject.activeSelf);
        Assert.Null(s.Focus.focusCamera.targetTexture);
        Assert.Null(s.Post.m_MergeRt);
        Assert.Same(s.MainProfile, s.Post.profile);
        Assert.Equal(4, QualitySettings.antiAliasing);
        // A temporary texture with the same description comes back as the same object, which shows
        // that DisableFocus returned it to the pool.
        Assert.Same(rt, RenderTexture.GetTemporary(320, 180, 24, RenderTextureFormat.ARGB32, RenderTextureReadWrite.Default, 4));
    }

    [Fact]
    public void Profile_given_to_focus_lasts_until_focus_goes_off_and_repeated_or_unpaired_calls_lose_nothing()
    {
        QualitySettings.antiAliasing = 2;
        FocusScene s = MakeFocusScene();
        // Going off without having been on must not write back values that were never saved, so
        // profile and anti-aliasing stay as they are.
        FocusCamera.DisableFocus();
        Assert.Same(s.MainProfile, s.Post.profile);
        Assert.Equal(2, QualitySettings.antiAliasing);

        var special = new PostProcessingProfile { name = "special" };
        FocusCamera.EnableFocus(true, special);
        RenderTexture rt = s.Focus.mRt!;
        // The repeated call must not save the current state again: anti-aliasing is 0 by now, and
        // storing that would lose the 2 expected at the end. The null profile leaves the special
        // one in place, and the texture is kept.
        FocusCamera.EnableFocus(true, null);
        Assert.Same(special, s.Post.profile);
        Assert.Same(rt, s.Focus.mRt);

        s.Main.transform.position = new Vector3(5f, 5f, 5f);
        // While focus is on, the focus camera takes over the main camera's position as frames
        // pass, not just at the moment of enabling.
        Step();
        Assert.Equal(new Vector3(5f, 5f, 5f), s.Focus.transform.position);

        FocusCamera.DisableFocus();
        Assert.Same(s.MainProfile, s.Post.profile);
        // The special profile was for one focus period; afterwards blurProfile is the origin
        // profile again.
        Assert.Same(s.Origin, s.Focus.blurProfile);
        Assert.Equal(2, QualitySettings.antiAliasing);
    }

    /// <summary>
    /// The first call fails because no focus camera exists. The second has one, but the main camera
    /// carries no PostProcessingBehaviour to hand the profile and texture to.
    /// </summary>
    [Fact]
    public void Focus_without_a_focus_camera_or_a_post_processing_behaviour_is_an_error()
    {
        Assert.Throws<InvalidOperationException>(() => FocusCamera.EnableFocus(false, null));
        MakeCamera("Main", Vector3.zero, main: true);
        MakeCamera("Focus", Vector3.zero).gameObject.AddComponent<FocusCamera>();
        Assert.Throws<InvalidOperationException>(() => FocusCamera.EnableFocus(false, null));
    }
}
