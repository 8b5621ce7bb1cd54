/*
 * Opens a real window, lets a small scene run for half a second and reads single pixels of the
 * captured picture to check where things were drawn. BuildScene sets up the camera, a cube slid by
 * a clip and one particle that stays put; it has to run inside the TestWindow.Run callback, before
 * the frames are stepped and the picture is taken. The expected pixel positions follow from the
 * numbers in BuildScene, so a change there moves the checks too.
 */
using System;
using StbImageSharp;
using Xunit;

namespace NimboEngine.Raylib.Tests;

/// <summary>An animated cube and a particle system drawn in a real window.</summary>
[Collection(WindowCollection.Name)]
public class AnimationWindowTests
{
    /// <summary>
    /// The camera clears to this colour and the checks compare with it, so a pixel that matches has
    /// nothing drawn over it.
    /// </summary>
    private static readonly Color32 Background = new(0x10, 0x10, 0x18, 0xFF);

    [Fact]
    public void The_animated_cube_has_moved_and_the_particles_show_as_quads_facing_the_camera()
    {
        TestWindow.Run(1280, 720, "animation test", backend =>
        {
            BuildScene();
            // Half a second: the cube's clip takes it from the middle to x = −3.
            TestWindow.Step(backend, 30);
            ImageResult image = TestWindow.Capture(backend);

            // 62.35 pixels a unit at the cube's depth (60° view, 10 units away).
            AssertPixel(image, 640, 360, Background, "the middle, where the cube started");
            // 3 units are 3 × 62.35 = 187 pixels, so the cube is at 640 − 187 = 453 and the
            // particle at 640 + 187 = 827.
            AssertPixel(image, 453, 360, new Color32(0, 255, 0, 255), "the cube at x = −3");
            AssertPixel(image, 827, 360, new Color32(255, 0, 0, 255), "the particle at x = 3");
            // Half the quad is 62 pixels, so 50 is inside it and 75 outside. A quad turned with
            // its object would end well short of 50 pixels sideways.
            AssertPixel(image, 827 + 50, 360 + 50, new Color32(255, 0, 0, 255), "the particle's quad, 2 units wide");
            AssertPixel(image, 827 + 75, 360, Background, "beside the particle's quad");
        });
    }

    private static void BuildScene()
    {
        var camGo = new GameObject("Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0f, 0f, -10f);
        Camera cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Background;

        GameObject cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        cube.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Color")!) { color = Color.green };
        var clip = new AnimationClip { name = "slide", wrapMode = WrapMode.ClampForever };
        // One second leads to −6, so the half second the test steps ends at −3.
        clip.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.FromPoints(new[] { (0f, 0f), (1f, -6f) }));
        NimboEngine.Animation anim = cube.AddComponent<NimboEngine.Animation>();
        anim.AddClip(clip, "slide");
        anim.Play("slide");

        var fx = new GameObject("Sparks");
        fx.transform.position = new Vector3(3f, 0f, 0f);
        // Turned away from the camera: the quads still face it.
        fx.transform.rotation = Quaternion.Euler(0f, 70f, 30f);
        ParticleSystem ps = fx.AddComponent<ParticleSystem>();
        // Leaves the one particle emitted below as the only one in the picture.
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        // Without speed the particle stays at x = 3, and its 10 seconds of life outlast the half
        // second stepped.
        ps.main.startSpeed = 0f;
        ps.main.startLifetime = 10f;
        ps.main.startSize = 2f;
        ps.main.startColor = Color.red;
        ps.Emit(new ParticleSystem.EmitParams { position = Vector3.zero }, 1);
    }

    private static void AssertPixel(ImageResult image, int x, int y, Color32 expected, string what, int tolerance = 8) =>
        TestWindow.AssertPixel(image, x, y, expected, what, tolerance);
}
