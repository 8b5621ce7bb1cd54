/*
 * Loads a scene file that sets up an animation, a looping sound and a particle system on one
 * object, then checks that they run with the values from the file. No test code starts them: the
 * components must begin by themselves once the scene is loaded. Two frames, half a second, are
 * enough to see motion and particles.
 */
using NimboEngine.SceneManagement;
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Animation;

/// <summary>Animation, sound and particle components set up by a scene file.</summary>
public class SceneDataTests : EngineTest
{
    [Fact]
    public void A_scene_file_sets_up_animation_sound_and_particles_that_run()
    {
        using var content = new ContentFolder();
        content.Resource("anim/rise.clip", "{ \"curves\": [ { \"type\": \"Transform\", \"property\": \"localPosition.y\", \"keys\": [[0, 0], [1, 4]] } ] }");
        content.Resource("sfx/hum.wav", Audio.AudioSourceTests.WavBytes(2f));
        content.Scene("Stage", @"{
          'objects': [
            { 'name': 'Lift', 'components': [
                { 'type': 'NimboEngine.Animation', 'fields': { 'clip': { 'asset': 'anim/rise' }, 'animations': [ { 'asset': 'anim/rise' } ] } },
                { 'type': 'NimboEngine.AudioSource', 'fields': { 'clip': { 'asset': 'sfx/hum' }, 'loop': true, 'volume': 0.5 } },
                { 'type': 'NimboEngine.ParticleSystem', 'fields': {
                    'main': { 'duration': 1, 'loop': false, 'startLifetime': { 'constantMax': 3 },
                      'startSize': { 'mode': 'Curve', 'curveMultiplier': 2, 'curveMax': { 'keys': [ { 'time': 0, 'value': 1 }, { 'time': 1, 'value': 3 } ] } } },
                    'emission': { 'rateOverTime': { 'constantMax': 0 }, 'bursts': [ { 'time': 0, 'minCount': 4, 'maxCount': 4, 'cycleCount': 1 } ] } } } ] }
          ] }");

        SceneManager.LoadScene("Stage");
        Step(2);

        GameObject lift = GameObject.Find("Lift")!;
        // The clip rises from 0 to 4 in one second, so half a second gives 2.
        Assert.Equal(2f, lift.transform.localPosition.y, 3);
        AudioSource s = lift.GetComponent<AudioSource>()!;
        Assert.True(s.isPlaying);
        Assert.Equal(0.5f, s.volume);
        ParticleSystem ps = lift.GetComponent<ParticleSystem>()!;
        // The rate is 0, so only the burst of 4 emits, and a lifetime of 3 seconds keeps them
        // alive here.
        Assert.Equal(4, ps.particleCount);
        Assert.False(ps.main.loop);
        // The curve gives 2 halfway between 1 and 3, and the multiplier of 2 makes it 4.
        Assert.Equal(4f, ps.main.startSize.Evaluate(0.5f), 3);
        Assert.Empty(Errors);
    }
}
