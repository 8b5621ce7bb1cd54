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
}
