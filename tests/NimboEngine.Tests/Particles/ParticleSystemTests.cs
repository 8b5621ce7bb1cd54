/*
 * Checks how ParticleSystem counts, ages and removes particles, and how its play state follows
 * from that. Most tests start from the Fountain helper, whose round numbers let the expected
 * counts be worked out by hand, and move time either with Simulate, which jumps and leaves the
 * system paused, or with Play and Step. Four default steps make one second here, so a step is 0.25
 * s. Several tests first stop and clear the system so that counting starts from an empty, stopped
 * state.
 */
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Particles;

public class ParticleSystemTests : EngineTest
{
    /// <summary>10 particles a second, each living 2 s, in a looping 1 s cycle.</summary>
    private static ParticleSystem Fountain(string name = "fountain", GameObject? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null)
            go.transform.SetParent(parent.transform, false);
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        ps.main.duration = 1f;
        ps.main.startLifetime = 2f;
        ps.emission.rateOverTime = 10f;
        // A fixed seed keeps runs alike; comparisons between two fountains also rely on both
        // having the same one.
        ps.randomSeed = 7;
        return ps;
    }

    [Fact]
    public void Simulate_runs_the_system_at_once_and_leaves_it_paused_there()
    {
        ParticleSystem ps = Fountain();
        Assert.NotNull(ps.GetComponent<ParticleSystemRenderer>());

        ps.Simulate(1f);
        Assert.Equal(10, ps.particleCount);
        Assert.True(ps.isPaused);
        // A second of frames passes, yet the count stays at 10, because a paused system is not
        // advanced by frames.
        Step(4);
        Assert.Equal(10, ps.particleCount);

        // Going on from there: 10 more by 2 s, when the first ones start to die; 2 s of births live at once.
        ps.Simulate(1f, true, false);
        Assert.Equal(20, ps.particleCount);
        // 3.05 s lies half-way between two births, so no birth or death falls on the end itself.
        // Those born from 1.1 s to 3.0 s are live, which makes 20.
        ps.Simulate(3.05f);
        Assert.Equal(20, ps.particleCount);
        // The array is larger than needed, so the returned count, and not the array's length, says
        // how many entries are filled.
        var live = new Particle[40];
        int n = ps.GetParticles(live);
        Assert.Equal(20, n);
        Assert.All(live[..n], p => Assert.InRange(p.remainingLifetime, 0f, 2f));
    }

    /// <summary>
    /// Spans beyond ParticleSystem.MaxSpan, infinity included, must be cut to it. A second fountain
    /// simulated for exactly MaxSpan supplies the expected count, so the test does not depend on
    /// that constant's value.
    /// </summary>
    [Theory]
    [InlineData(4294967296f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.PositiveInfinity)]
    public void A_span_longer_than_the_longest_one_simulated_shows_the_end_of_that_span(float seconds)
    {
        ParticleSystem longest = Fountain("longest");
        longest.Simulate(ParticleSystem.MaxSpan);
        ParticleSystem ps = Fountain();

        ps.Simulate(seconds);

        Assert.Equal(longest.particleCount, ps.particleCount);
        Assert.True(ps.isPaused);
    }

    [Fact]
    public void A_playback_speed_that_makes_a_frame_endless_advances_the_longest_span()
    {
        ParticleSystem longest = Fountain("longest");
        longest.Simulate(ParticleSystem.MaxSpan, true, true);
        // Play goes on from the point where Simulate paused, so the reference also takes part in
        // the coming frame.
        longest.Play();
        ParticleSystem ps = Fountain();
        ps.Play();
        // Frame time multiplied by this speed is far beyond MaxSpan. The frame has to advance by
        // that span at most and leave the system playing.
        ps.playbackSpeed = float.MaxValue;

        Step();

        Assert.Equal(longest.particleCount, ps.particleCount);
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void Stop_lets_live_particles_die_out_while_clear_removes_them_at_once()
    {
        ParticleSystem ps = Fountain();
        ps.Play();
        Step(4);
        Assert.Equal(10, ps.particleCount);

        ps.Stop(false);
        Assert.False(ps.isEmitting);
        Assert.False(ps.isStopped, "still stopping while particles live");
        Assert.True(ps.IsAlive());
        // Now 2.5 s after the start: particles born in the first half second have died, which
        // leaves about 5. The range allows one either way for births that fall on the edge.
        Step(6);
        Assert.InRange(ps.particleCount, 4, 6);
        // At 3.25 s even the last particle, born at 1 s, is past its 2 s. Only then does the
        // system count as stopped.
        Step(3);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);

        ps.Play();
        Step(4);
        // With this behaviour nothing is left to die out, so the system is stopped as soon as the
        // call returns.
        ps.Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);

        ps.Play();
        Step(2);
        ps.Clear(false);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPlaying, "clearing does not stop a playing system");
    }

    /// <summary>
    /// Takes each call with and without its children flag. The child keeps its earlier state
    /// whenever the flag is false, also under Simulate, where half a second gives the parent 5
    /// particles and the child none.
    /// </summary>
    [Fact]
    public void Play_pause_and_stop_take_the_children_only_when_asked()
    {
        ParticleSystem parent = Fountain("parent");
        ParticleSystem child = Fountain("child", parent.gameObject);
        parent.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);

        parent.Play(false);
        Assert.True(parent.isPlaying);
        Assert.True(child.isStopped);
        parent.Play(true);
        Assert.True(child.isPlaying);

        parent.Pause(false);
        Assert.True(parent.isPaused);
        Assert.True(child.isPlaying);
        parent.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.True(parent.isStopped && child.isStopped);

        parent.Simulate(0.5f, false, true);
        Assert.Equal(5, parent.particleCount);
        Assert.Equal(0, child.particleCount);
    }

    [Fact]
    public void A_system_that_plays_once_stops_emitting_at_the_end_of_its_cycle_and_stops_when_its_particles_died()
    {
        ParticleSystem ps = Fountain();
        ps.main.loop = false;
        ps.emission.rateOverTime = 0f;
        // With the rate at 0 only the bursts count: 3 particles in the first step and 2 more at
        // 0.5 s. The cycle ends at 1 s, and the last particles die at 2.5 s, before the final
        // steps reach 3 s.
        ps.emission.SetBursts(new[] { new Burst(0f, 3), new Burst(0.5f, 2) });
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        ps.Play();

        Step(1);
        Assert.Equal(3, ps.particleCount);
        Assert.True(ps.isEmitting);
        Step(3);
        Assert.Equal(5, ps.particleCount);
        Assert.False(ps.isEmitting);
        Step(8);
        Assert.True(ps.isStopped);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Emit_with_parameters_overrides_the_start_values_until_they_are_reset()
    {
        ParticleSystem ps = Fountain();
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        ps.main.startSize = 1f;
        ps.main.startRotation = 10f;
        var ep = new ParticleSystem.EmitParams { position = new Vector3(1f, 2f, 3f), startSize = 4f, rotation = 30f, startLifetime = 9f };
        ps.Emit(ep, 2);
        // The resets hand rotation and size back to the main module's 10 and 1, whereas the
        // position and lifetime overrides stay in force.
        ep.ResetRotation();
        ep.ResetStartSize();
        ps.Emit(ep, 1);

        var live = new Particle[3];
        Assert.Equal(3, ps.GetParticles(live));
        Assert.Equal(new Vector3(1f, 2f, 3f), live[0].position);
        Assert.Equal(4f, live[1].startSize);
        Assert.Equal(30f, live[1].rotation);
        Assert.Equal(9f, live[0].startLifetime);
        Assert.Equal(1f, live[2].startSize);
        Assert.Equal(10f, live[2].rotation);
        Assert.True(ps.IsAlive(), "emitted particles make the system live");

        ps.main.maxParticles = 4;
        // Three particles are live and the limit is 4, so one of the five asked for fits and the
        // others are dropped.
        ps.Emit(5);
        Assert.Equal(4, ps.particleCount);
    }

    /// <summary>
    /// Sub-emitters emit on their parent's events and not by their own rate: after 1 s the deaths
    /// system has played with the rest and is still at 0.
    /// </summary>
    [Fact]
    public void Sub_emitters_emit_where_their_parents_particles_are_born_and_die()
    {
        ParticleSystem parent = Fountain("parent");
        ParticleSystem births = Fountain("births", parent.gameObject);
        ParticleSystem deaths = Fountain("deaths", parent.gameObject);
        parent.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        parent.subEmitters.enabled = true;
        parent.subEmitters.AddSubEmitter(births, ParticleSystemSubEmitterType.Birth, ParticleSystemSubEmitterProperties.InheritNothing);
        parent.subEmitters.AddSubEmitter(deaths, ParticleSystemSubEmitterType.Death, ParticleSystemSubEmitterProperties.InheritNothing);
        parent.main.loop = false;

        parent.Play(true);
        Step(4);
        Assert.Equal(10, parent.particleCount);
        Assert.Equal(10, births.particleCount);
        Assert.Equal(0, deaths.particleCount);
        Step(7);
        // At 2.75 s the parent particles born from 0.1 s to 0.7 s have outlived their 2 s, which
        // makes 7 deaths.
        Assert.Equal(7, deaths.particleCount);
        Assert.Equal(2, parent.subEmitters.subEmittersCount);
        Assert.Same(deaths, parent.subEmitters.GetSubEmitterSystem(1));
    }

    [Fact]
    public void The_shape_module_is_a_view_of_the_system_and_survives_a_copy()
    {
        ParticleSystem ps = Fountain();
        var holder = new GameObject("mesh");
        MeshRenderer mr = holder.AddComponent<MeshRenderer>();
        ps.shape.meshRenderer = mr;
        ps.main.loop = false;

        // The module is fetched anew here, so the value written through the earlier view must have
        // reached the system itself.
        Assert.Same(mr, ps.shape.meshRenderer);
        var copy = Object.Instantiate(ps.gameObject).GetComponent<ParticleSystem>()!;
        // The renderer sits on an object outside the copied one, so the copy must refer to the
        // same renderer and not to a clone.
        Assert.Same(mr, copy.shape.meshRenderer);
        copy.main.loop = true;
        Assert.False(ps.main.loop, "the copy has modules of its own");
        Assert.Equal(1f, copy.duration);
        copy.playbackSpeed = 2f;
        // playbackSpeed and the main module's simulationSpeed are two names for one value.
        Assert.Equal(2f, copy.main.simulationSpeed);
    }
}
