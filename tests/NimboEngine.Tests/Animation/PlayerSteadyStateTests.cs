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
        clip.SetCurve("", typeof(Transform), "localPosition.y", AnimationCurve.FromPoints(new[] { (0f, 0f), (0.5f, 1f), (1f, 0f) }));
        var controller = new RuntimeAnimatorController();
        var layer = new AnimatorControllerLayer();
        layer.states.Add(new AnimatorState { name = "Bob", motion = clip });
        controller.layers.Add(layer);
        AudioClip tone = Audio.AudioSourceTests.Tone(1f);
        new GameObject("ears").AddComponent<AudioListener>();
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
            go.AddComponent<ParticleSystem>().main.maxParticles = 50;
        }
        Step(40);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Step(20);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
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
        sound.Play();
        sparks.Play(true);
        Assert.True(sound.isPlaying);
        Assert.True(child.GetComponent<ParticleSystem>()!.isPlaying);
    }
}
