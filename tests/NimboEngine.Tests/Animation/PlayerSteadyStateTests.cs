/*
 * Checks that running animations, sounds and particles put nothing on the managed heap once they
 * are warm. The tests first step enough frames for buffers and caches to reach their size, then
 * compare the thread's allocation counter before and after more of the same work. The counter
 * covers only the calling thread and never goes down, so a single allocated object makes a test
 * fail even if it is collected at once. HitEffects and PlayAndRun build and run one hit effect for
 * the test of a first play.
 */
using System;
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Animation;

public class PlayerSteadyStateTests : EngineTest
{
    [Fact]
    public void Frames_of_playing_animations_animators_sounds_and_particles_allocate_nothing()
    {
        var clip = new AnimationClip { name = "bob", wrapMode = WrapMode.Loop };
        // The curve ends at its starting value, so the loop has no jump and each frame writes a
        // new position.
        clip.SetCurve("", typeof(Transform), "localPosition.y", AnimationCurve.FromPoints(new[] { (0f, 0f), (0.5f, 1f), (1f, 0f) }));
        var controller = new RuntimeAnimatorController();
        var layer = new AnimatorControllerLayer();
        layer.states.Add(new AnimatorState { name = "Bob", motion = clip });
        controller.layers.Add(layer);
        AudioClip tone = Audio.AudioSourceTests.Tone(1f);
        new GameObject("ears").AddComponent<AudioListener>();
        // Several players share one clip, controller and sound, so the work of each object is
        // measured without loading anything per object.
        for (int i = 0; i < 5; i++)
        {
            var go = new GameObject("player" + i);
            NimboEngine.Animation anim = go.AddComponent<NimboEngine.Animation>();
            anim.AddClip(clip, "bob");
            anim.Play("bob");
            go.AddComponent<Animator>().runtimeAnimatorController = controller;
            AudioSource s = go.AddComponent<AudioSource>();
            s.clip = tone;
            s.loop = true;
            s.spatialBlend = 1f;
            s.Play();
            // The limit is low enough for the particle count to settle during the warm-up frames.
            go.AddComponent<ParticleSystem>().main.maxParticles = 50;
        }
        // Anything that grows on first use must do so in these frames, before the counter is read.
        Step(40);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Step(20);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_first_sound_and_sparks_of_a_scene_long_after_it_woke_allocate_nothing_their_quads_included()
    {
        AudioClip tone = Audio.AudioSourceTests.Tone(0.05f);
        // The quads face the main camera.
        new GameObject("camera") { tag = "MainCamera" }.AddComponent<Camera>();
        // What the process does once, the first sound and sparks of all, is left out.
        var (firstSound, firstSparks, firstQuads) = HitEffects(tone);
        // Frames pass between waking and playing, so the effect cannot profit from work left over
        // from its creation.
        Step(30);
        PlayAndRun(firstSound, firstSparks, firstQuads, out int firstMost);
        // A second, new set of objects: one-time work of the process is done by now, but these
        // have never played, so any lazy set-up of their own would be counted.
        var (sound, sparks, quads) = HitEffects(tone);
        Step(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        PlayAndRun(sound, sparks, quads, out int most);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A burst of 40 particles with four corners each gives 160 vertices. This proves that the
        // quads were really drawn in both runs, so the zero below is not the result of doing
        // nothing.
        Assert.Equal((160, 160), (firstMost, most));
        Assert.Equal(0, allocated);
    }

    // As a scene file makes them: the fields set before the objects wake.
    private static (AudioSource, ParticleSystem, ParticleSystemRenderer) HitEffects(AudioClip tone)
    {
        var target = new GameObject("target");
        // Inactive before any component is added, so nothing wakes until SetActive(true) at the
        // end, when all fields have their values.
        target.SetActive(false);
        AudioSource sound = target.AddComponent<AudioSource>();
        sound.clip = tone;
        sound.playOnAwake = false;
        var sparksObject = new GameObject("sparks");
        sparksObject.transform.SetParent(target.transform);
        ParticleSystem sparks = sparksObject.AddComponent<ParticleSystem>();
        sparks.main.playOnAwake = false;
        sparks.main.loop = false;
        sparks.main.maxParticles = 200;
        // With no steady rate only the burst emits, which makes the particle count exactly 40.
        sparks.emission.rateOverTime = 0f;
        sparks.emission.SetBursts(new[] { new Burst(0f, 40) });
        ParticleSystemRenderer quads = sparksObject.AddComponent<ParticleSystemRenderer>();
        quads.sharedMaterial = new Material(Shader.Find("Unlit/Transparent Colored")!);
        target.SetActive(true);
        return (sound, sparks, quads);
    }

    // The most quads' corners drawn in the frames of one hit.
    private void PlayAndRun(AudioSource sound, ParticleSystem sparks, ParticleSystemRenderer quads, out int most)
    {
        sound.Play();
        sparks.Play(true);
        most = 0;
        for (int i = 0; i < 60; i++)
        {
            Step();
            // Stepping alone does not draw. The frame is rendered here so that the quads' mesh is
            // built and its cost counted.
            NimboEngine.Rendering.RenderPipeline.RenderFrame();
            // Takes the maximum because the mesh shrinks again once the particles have died.
            most = Math.Max(most, quads.RenderMesh!.vertexCount);
        }
    }

    [Fact]
    public void Playing_a_sound_and_an_effect_with_children_again_and_again_allocates_nothing_once_warm()
    {
        AudioClip tone = Audio.AudioSourceTests.Tone(0.05f);
        new GameObject("ears").AddComponent<AudioListener>();
        AudioSource sound = new GameObject("target").AddComponent<AudioSource>();
        sound.clip = tone;
        var sparks = new GameObject("sparks").AddComponent<ParticleSystem>();
        sparks.emission.SetBursts(new[] { new Burst(0f, 10) });
        var child = new GameObject("smoke");
        child.transform.SetParent(sparks.transform);
        child.AddComponent<ParticleSystem>();

        // Varies what a play meets: even hits start from cleared particles, odd ones play into
        // what is still there, and every third is followed by ten frames instead of one. The
        // pattern repeats after six hits, so the ten warm-up hits have been through every
        // combination.
        void Hits(int count)
        {
            for (int i = 0; i < count; i++)
            {
                // Every other hit finds the sparks over: a fresh start.
                if (i % 2 == 0)
                    sparks.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
                sound.Play();
                sparks.Play(true);
                _ = sparks.IsAlive();
                // Now and then the sound runs out before the next play.
                Step(i % 3 == 0 ? 10 : 1);
            }
        }
        Hits(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Hits(30);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // One more play shows that the calls measured above do start the sound and, through
        // Play(true), the child's particles.
        sound.Play();
        sparks.Play(true);
        Assert.True(sound.isPlaying);
        Assert.True(child.GetComponent<ParticleSystem>()!.isPlaying);
    }
}
