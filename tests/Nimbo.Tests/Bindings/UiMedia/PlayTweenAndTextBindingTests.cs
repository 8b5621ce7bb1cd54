/*
 * Drives typewriter, tween-trigger, spring and spinner components from Lua and moves the engine's
 * manual clock on to see the effects. The constructor defines the Lua function pause, which
 * appends each marker name to the table seen and returns the time to hold; typewriter tests
 * register it with AddAtEvent and read seen afterwards. Typewriter builds a label with its effect
 * and publishes it as tw. Text and springs progress as a test calls UiWorld.Step, so assertions
 * between steps look at a fixed moment. Host and world are rebuilt for each test, which empties
 * seen.
 */
using Nimbo.Tests.StandIns.Tessel;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Bindings.UiMedia;

/// <summary>Typewriter markers, tween triggers, springs and spinners driven by script functions on the manual clock.</summary>
[Collection(BridgeHost.Collection)]
public sealed class PlayTweenAndTextBindingTests : System.IDisposable
{
    private readonly UiWorld world = new();
    private readonly BindingHost s;

    public PlayTweenAndTextBindingTests()
    {
        s = new BindingHost(new BindingHostOptions { Dispatcher = false, DataFolder = false }, Bindings.TypeOnlyClasses.Missing(typeof(GameObject), typeof(Transform)));
        // Marker 'pause' asks for a hold of 0.5 s, which is 10 frames of 0.05 s; other names ask
        // for none. Each call is recorded first, so seen also shows how often a handler ran.
        s.Run("seen = {} function pause(name) seen[#seen + 1] = name if name == 'pause' then return 0.5 end return 0 end");
    }

    public void Dispose()
    {
        s.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Font, size and text are set before the effect is added, so the effect begins on a complete
    /// label. The result is also the Lua global tw, and a second call in one test would replace it.
    /// </summary>
    private TypewriterEffect Typewriter(string text)
    {
        UILabel label = world.Add<UILabel>(0, 400, 40);
        label.trueTypeFont = new FixedMetricsFont("Fixed", 20);
        label.fontSize = 20;
        label.overflowMethod = UILabel.Overflow.ResizeFreely;
        label.supportEncoding = true;
        label.text = text;
        TypewriterEffect tw = label.gameObject.AddComponent<TypewriterEffect>();
        s.Host.SetGlobal("tw", tw);
        // One character a 0.05 s frame.
        s.Run("tw:SetCharsPerSecond(20)");
        return tw;
    }

    [Fact]
    public void A_script_marker_handler_holds_the_reveal_and_finishing_reports_every_marker_again()
    {
        TypewriterEffect tw = Typewriter("Hi[@pause]there[@m2]!");
        UILabel label = tw.GetComponent<UILabel>()!;
        int finished = 0;
        EventDelegate.Add(tw.onFinished, () => finished++);
        // Two adds and one remove leave one registration, so 'pause' is recorded once and not
        // twice. Removing a function that was never added must change nothing and raise no error.
        s.Run("tw:AddAtEvent(pause) tw:AddAtEvent(pause) tw:RemoveAtEvent(pause) tw:RemoveAtEvent(function() return 9 end)");
        // Three frames are enough to show H and i and reach the marker. Eight more make 0.4 s,
        // still within the hold of 0.5 s, so the text stands still; the next three go past its end
        // and the t appears.
        UiWorld.Step(3);
        Assert.Equal("Hi[@pause]", label.text);
        Assert.Equal("pause", s.Eval("table.concat(seen, ',')"));
        UiWorld.Step(8);
        Assert.Equal("Hi[@pause]", label.text);
        UiWorld.Step(3);
        Assert.StartsWith("Hi[@pause]t", label.text);
        Assert.Equal("true", s.Eval("tostring(tw:GetIsActive())"));

        // Finish reports all markers of the text, including the one already passed, so seen grows
        // from 'pause' to 'pause,pause,m2'.
        s.Run("tw:Finish()");
        Assert.Equal("pause,pause,m2", s.Eval("table.concat(seen, ',')"));
        Assert.Equal("Hi[@pause]there[@m2]!", label.text);
        Assert.Equal(1, finished);
        // Finishing an effect that has already ended must not raise onFinished again.
        s.Run("tw:Finish()");
        Assert.Equal(1, finished);
        Assert.Equal("false", s.Eval("tostring(tw:GetIsActive())"));
    }

    [Fact]
    public void A_destroyed_typewriter_refuses_a_restart_as_destroyed_every_time()
    {
        TypewriterEffect tw = Typewriter("abc");
        NimboEngine.Object.DestroyImmediate(tw.gameObject);

        // The Lua global still refers to the destroyed component. The call is made twice because
        // the first failure must not alter how the second is reported.
        for (int i = 0; i < 2; i++)
            Assert.Contains("destroyed", s.Fails("tw:ResetToBeginning()"), System.StringComparison.Ordinal);
    }

    [Fact]
    public void Handlers_that_cancel_out_do_not_pause_and_the_settings_round_trip()
    {
        TypewriterEffect tw = Typewriter("a[@xy]bc");
        UILabel label = tw.GetComponent<UILabel>()!;
        // The results of the handlers are combined: 1 and -1 add up to no hold, so the three
        // visible characters a, b and c are out after three frames.
        s.Run("tw:AddAtEvent(function() return 1 end) tw:AddAtEvent(function() return -1 end)");
        UiWorld.Step(3);
        Assert.Equal("a[@xy]bc", label.text);
        s.Run("tw:SetFadeInTime(0.5) tw:SetDelayOnPeriod(1.5) tw:SetDelayOnNewLine(2) tw:SetKeepFullDimensions(true) tw:SetCharsPerSecond(0)");
        // Lua writes a float with its fraction and an integer without, so the delay set as 2 reads
        // 2.0 while the characters per second, an integer, read 0.
        Assert.Equal("0.5 1.5 2.0 true 0", s.Eval(@"tw:GetFadeInTime() .. ' ' .. tw:GetDelayOnPeriod() .. ' ' .. tw:GetDelayOnNewLine()
            .. ' ' .. tostring(tw:GetKeepFullDimensions()) .. ' ' .. tw:GetCharsPerSecond()"));
        s.Fails("tw:AddAtEvent(nil)", BindingHost.Mismatch("LUA_TNIL", 2, 2, "System.Func<System.String, System.Single>"));
        s.Fails("tw:AddAtEvent({})", BindingHost.Mismatch("LUA_TTABLE", 2, 2, "System.Func<System.String, System.Single>"));
        s.Fails("__ImportClass.TypewriterEffect.__Instance.AddAtEvent(nil, pause)");
    }

    [Theory]
    [InlineData("a[@x]b[@]c[@yz]d", "yz")]
    [InlineData("[@x][@xy]", "xy")]
    public void A_marker_needs_a_name_of_two_characters_and_shorter_ones_show_as_text(string text, string called)
    {
        TypewriterEffect tw = Typewriter(text);
        UILabel label = tw.GetComponent<UILabel>()!;
        s.Run("tw:AddAtEvent(pause)");
        // The longer visible text has 11 characters and these markers ask for no hold, so 30
        // frames at one character each are ample.
        UiWorld.Step(30);
        Assert.Equal(called, s.Eval("table.concat(seen, ',')"));
        Assert.Equal(text, label.text);
        Assert.Equal(text.Replace("[@" + called + "]", ""), TesselText.StripSymbols(text));
    }

    [Fact]
    public void A_trigger_times_its_chains_and_rewinds_or_ends_its_group()
    {
        GameObject target = TesselTools.AddChild(world.Panel.gameObject);
        TweenAlpha a = target.AddComponent<TweenAlpha>();
        a.delay = 0.2f;
        a.duration = 0.5f;
        TweenScale b = target.AddComponent<TweenScale>();
        b.duration = 1.0f;
        b.tweenGroup = 7;
        b.to = new Vector3(2f, 2f, 2f);
        TweenPosition c = target.AddComponent<TweenPosition>();
        c.duration = 1.0f;
        c.to = new Vector3(30f, 0f, 0f);
        // Finishing a starts b, although b is in group 7. This link is what the playing time has
        // to follow.
        EventDelegate.Add(a.onFinished, new EventDelegate(b, "PlayForward"));
        UIPlayTween play = target.AddComponent<UIPlayTween>();
        s.Host.SetGlobal("play", play);
        s.Host.SetGlobal("target", target);
        Assert.Equal("0.0", s.Eval("play:GetPlayingTime()"));
        // No target has been set and nothing has been played, so SetToEnd must not move the
        // object; c would otherwise put it at x = 30.
        s.Run("play:ResetAllTween() play:SetToEnd()");
        Assert.Equal(Vector3.zero, target.transform.localPosition);

        s.Run("play:SetTweenTarget(target) play:Play(true)");
        // The time is that of the longest chain: 0.2 delay + 0.5 for a + 1.0 for the chained b =
        // 1.7, which exceeds the 1.0 of c.
        Assert.Equal("1.7 true 0 false", s.Eval("string.format('%.1f', play:GetPlayingTime()) .. ' ' .. tostring(play:GetTweenTarget() == target) .. ' ' .. play:GetTweenGroup() .. ' ' .. tostring(play:GetIncludeChildren())"));
        s.Run("play:SetToEnd()");
        Assert.Equal(30f, target.transform.localPosition.x, 3);
        // The group-7 tween is not of the trigger's group.
        Assert.Equal(Vector3.one, target.transform.localScale);
        s.Run("play:ResetAllTween()");
        Assert.Equal(0f, target.transform.localPosition.x, 3);
        // The new group counts from the next call on, without another Play: SetToEnd now finds the
        // scale tween and takes it to 2.
        s.Run("play:SetTweenGroup(7) play:SetToEnd() play:SetIncludeChildren(true)");
        Assert.Equal(new Vector3(2f, 2f, 2f), target.transform.localScale);

        s.Run("play:SetTweenTarget(nil)");
        Assert.Equal("nil", s.Eval("tostring(play:GetTweenTarget())"));
        GameObject other = TesselTools.AddChild(world.Panel.gameObject);
        s.Host.SetGlobal("other", other);
        // A target destroyed later must read as nil in Lua, just like one that was cleared, and
        // not as a dead object.
        s.Run("play:SetTweenTarget(other)");
        Object.DestroyImmediate(other);
        Assert.Equal("nil", s.Eval("tostring(play:GetTweenTarget())"));
    }

    [Fact]
    public void Spring_callbacks_are_script_functions_that_can_be_replaced_added_and_removed()
    {
        GameObject go = TesselTools.AddChild(world.Panel.gameObject);
        int toolkit = 0;
        SpringPosition spring = SpringPosition.Begin(go, new Vector3(100f, 0f, 0f), 20f);
        // A C# subscriber that SetOnFinished must displace; its count is still 0 at the end.
        spring.onFinished += () => toolkit++;
        s.Host.SetGlobal("spring", spring);
        // The list goes from a to a, b to a, b, a. Removing a takes out the last match, as .NET
        // delegates do, which leaves a, b and the result 'ab'; removing the first match would give
        // 'ba'.
        s.Run("calls = '' function a() calls = calls .. 'a' end function b() calls = calls .. 'b' end spring:SetOnFinished(a) spring:AddOnFinished(b) spring:AddOnFinished(a) spring:RemoveOnFinished(a)");
        s.Fails("spring:SetOnFinished(nil)", BindingHost.Mismatch("LUA_TNIL", 2, 2, "SpringPosition.OnFinished"));
        s.Run("spring:RemoveOnFinished(function() end)");
        // The limit of 100 frames keeps a spring that does not settle from hanging the run; the
        // assertion after the loop then fails instead.
        for (int i = 0; i < 100 && spring.enabled; i++)
            UiWorld.Step();
        Assert.False(spring.enabled);
        Assert.Equal("ab", s.Eval("calls"));
        Assert.Equal(0, toolkit);

        var spin = go.AddComponent<SpinWithMouse>();
        s.Host.SetGlobal("spin", spin);
        s.Host.SetGlobal("t", world.Panel.transform);
        Assert.Equal("nil", s.Eval("tostring(spin:GetTarget())"));
        s.Run("spin:SetTarget(t)");
        Assert.Same(world.Panel.transform, spin.target);
        Assert.Equal("true", s.Eval("spin:GetTarget() == t"));
        // Nil is a valid argument here and clears the target, whereas SetOnFinished above refuses
        // it.
        s.Run("spin:SetTarget(nil)");
        Assert.Null(spin.target);
    }
}
