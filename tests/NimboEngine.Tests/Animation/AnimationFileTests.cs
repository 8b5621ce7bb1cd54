/*
 * Checks that clip and controller JSON files become playable animation objects, and that broken
 * ones are refused with a message. Each test writes its JSON into a temporary ContentFolder, then
 * asks Resources.Load for the path without its extension. The good pair is driven through an
 * Animator with hand-fed time steps, while the broken files must give null and an entry in Errors.
 */
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Animation;

public class AnimationFileTests : EngineTest
{
    /// <summary>
    /// The curve without a path drives the animator's own object, the other its child Lamp.
    /// "Infinity" makes Lamp's first key a step, which holds 1 until the key at one second.
    /// </summary>
    private const string SpinClip = """
        {
          "wrapMode": "Loop",
          "curves": [
            { "type": "Transform", "property": "localEulerAngles.y", "keys": [[0, 0], [2, 180]] },
            { "path": "Lamp", "type": "NimboEngine.GameObject", "property": "active", "keys": [[0, 1, 0, "Infinity"], [1, 0], [2, 0]] }
          ],
          "events": [ { "time": 1, "function": "Tick", "string": "half" } ]
        }
        """;

    /// <summary>
    /// Both states name the clip by its resource path, so this needs anim/spin.clip beside it. Rate
    /// defaults to 2, and Spin therefore plays at double speed.
    /// </summary>
    private const string Controller = """
        {
          "parameters": [ { "name": "Go", "type": "Trigger" }, { "name": "Rate", "type": "Float", "default": 2 } ],
          "layers": [ {
            "defaultState": "Rest",
            "states": [
              { "name": "Rest", "clip": "anim/spin", "transitions": [ { "to": "Spin", "conditions": [ { "parameter": "Go" } ] } ] },
              { "name": "Spin", "clip": "anim/spin", "speedParameter": "Rate", "tag": "busy" }
            ]
          } ]
        }
        """;

    [Fact]
    public void Clip_and_controller_files_load_as_resources_and_play()
    {
        using var content = new ContentFolder();
        content.Resource("anim/spin.clip", SpinClip);
        content.Resource("anim/fighter.controller", Controller);

        AnimationClip clip = Resources.Load<AnimationClip>("anim/spin")!;
        // The length comes from the last key, at 2 seconds.
        Assert.Equal(2f, clip.length);
        Assert.True(clip.isLooping);
        Assert.Equal("Tick", Assert.Single(clip.events).functionName);

        var go = new GameObject("top");
        var lamp = new GameObject("Lamp");
        lamp.transform.SetParent(go.transform, false);
        Animator a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = Resources.Load<RuntimeAnimatorController>("anim/fighter");
        a.SetTrigger("Go");
        // This step only enters Spin: its 0.01 s doesn't count towards the clip time checked
        // below.
        a.Update(0.01f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsTag("busy"));
        Assert.Equal(2f, a.GetCurrentAnimatorStateInfo(0).speedMultiplier);

        a.Update(0.25f);
        // 0.25 s at speed 2 is 0.5 s of clip time, a quarter of the way to 180 degrees.
        Assert.Equal(45f, go.transform.localEulerAngles.y, 2);
        Assert.True(lamp.activeSelf);
        // Clip time is now (0.25 + 0.35) * 2 = 1.2 s, past the key that switches Lamp off.
        a.Update(0.35f);
        Assert.False(lamp.activeSelf, "the step key switched the child off at one second of clip time");
    }

    [Theory]
    [InlineData("{ \"curves\": [ { \"type\": \"Transform\", \"property\": \"localPosition.x\", \"keys\": [[0]] } ] }", "curves[0].keys[0]")]
    [InlineData("{ \"wrapMode\": \"Sometimes\" }", "wrapMode: expected one of")]
    [InlineData("{ \"curves\": [ { \"type\": \"Nope\", \"property\": \"x\", \"keys\": [[0, 1]] } ] }", "unknown component type \"Nope\"")]
    [InlineData("{ \"lenght\": 1 }", "unknown key \"lenght\"")]
    [InlineData("not json", "not valid JSON")]
    public void A_broken_clip_file_is_refused_with_the_rule_it_breaks(string json, string message)
    {
        using var content = new ContentFolder();
        content.Resource("anim/bad.clip", json);

        Assert.Null(Resources.Load<AnimationClip>("anim/bad"));
        // One entry must hold both the file name and the broken rule.
        Assert.Contains(Errors, e => e.Contains("bad.clip") && e.Contains(message));
    }

    [Fact]
    public void A_controller_with_a_transition_to_an_unknown_state_is_refused()
    {
        using var content = new ContentFolder();
        content.Resource("anim/bad.controller",
            "{ \"layers\": [ { \"states\": [ { \"name\": \"A\", \"transitions\": [ { \"to\": \"B\", \"hasExitTime\": true } ] } ] } ] }");

        Assert.Null(Resources.Load<RuntimeAnimatorController>("anim/bad"));
        Assert.Contains(Errors, e => e.Contains("unknown state \"B\""));
    }
}
