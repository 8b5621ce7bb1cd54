using System;
using System.Collections.Generic;

namespace NimboEngine;

/// <summary>
/// Runs the engine's own per-frame players once a frame, after the script updates and before the late updates:
/// legacy animations and animators (so late updates see this frame's pose), then particle systems. The engine's
/// step runs the audio mixer after them.
/// </summary>
internal static class AnimationDriver
{
    private static readonly List<Animation> Animations = new();
    private static readonly List<Animator> Animators = new();
    private static readonly List<ParticleSystem> Particles = new();
    private static readonly List<Animation> AnimationScratch = new();
    private static readonly List<Animator> AnimatorScratch = new();
    private static readonly List<ParticleSystem> ParticleScratch = new();

    internal static void Add(Animation a) => Add(Animations, a);

    internal static void Remove(Animation a) => Remove(Animations, a);

    internal static void Add(Animator a) => Add(Animators, a);

    internal static void Remove(Animator a) => Remove(Animators, a);

    internal static void Add(ParticleSystem p) => Add(Particles, p);

    internal static void Remove(ParticleSystem p) => Remove(Particles, p);

    private static void Add<T>(List<T> list, T item) where T : class
    {
        if (IndexOf(list, item) < 0)
            list.Add(item);
    }

    private static void Remove<T>(List<T> list, T item) where T : class
    {
        int at = IndexOf(list, item);
        if (at >= 0)
            list.RemoveAt(at);
    }

    // By reference, as the lists hold their players: the list's own search would make the type's equality
    // comparer the first time it finds a list that is not empty, which may be in a frame long after the start
    // (a hit's first sparks).
    private static int IndexOf<T>(List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
                return i;
        }
        return -1;
    }

    internal static void Advance()
    {
        float dt = Time.deltaTime;
        // Copies, since players may add and remove players; reused, since a frame allocates nothing.
        Run(Animations, AnimationScratch, static (x, d) => x.Advance(d), dt);
        Run(Animators, AnimatorScratch, static (x, d) => x.FrameUpdate(d), dt);
        Run(Particles, ParticleScratch, static (x, d) => x.FrameUpdate(d), dt);
    }

    private static void Run<T>(List<T> live, List<T> scratch, Action<T, float> step, float dt) where T : Component
    {
        scratch.Clear();
        scratch.AddRange(live);
        for (int i = 0; i < scratch.Count; i++)
            Guard(scratch[i], step, dt);
        scratch.Clear();
    }

    private static void Guard<T>(T item, Action<T, float> step, float dt) where T : Component
    {
        if (!item)
            return;
        try
        {
            step(item, dt);
        }
        catch (Exception ex)
        {
            Debug.LogException(ex, item);
        }
    }
}
