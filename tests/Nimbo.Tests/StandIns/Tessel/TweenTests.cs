/*
 * Checks the Tessel tweens, the play-tween group and the typewriter by stepping a manual clock and
 * reading the values they leave on their targets. The UiWorld made for every test supplies the
 * panel and widgets, and its static Step runs frames of 0.05 s, so 20 frames make a second. Tests
 * create a tween with Begin or AddComponent, step to a point before and after its end, and compare
 * position, enabled state and finish callbacks. Where only the end value matters, SetToEnd or a
 * zero duration applies it without running a frame.
 */
using System.Collections.Generic;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.StandIns.Tessel;

/// <summary>Tweens on a manual clock: timing, styles, finish lists, the kinds' targets, play-tweens and the typewriter.</summary>
[Collection(TesselCollection.Name)]
public sealed class TweenTests : System.IDisposable
{
    /// <summary>
    /// Needed also by the tests that never read it, since they step the engine it sets up.
    /// </summary>
    private readonly UiWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_position_tween_runs_over_its_duration_and_finishes_once()
    {
        var go = new GameObject("Moved");
        TweenPosition tp = TweenPosition.Begin(go, 1f, new Vector3(100f, 0f, 0f));
        var finished = new List<UITweener?>();
        // The last argument makes this entry one-shot. UITweener.current is read inside the
        // callback, where it names the tween that is finishing.
        EventDelegate.Add(tp.onFinished, () => finished.Add(UITweener.current), true);
        EventDelegate.Add(tp.onFinished, () => finished.Add(null));
        // 11 frames are 0.55 s of the 1 s duration. The range leaves room for easing and for how
        // the first frame is counted.
        UiWorld.Step(11);
        Assert.InRange(go.transform.localPosition.x, 40f, 60f);
        Assert.True(tp.enabled);
        UiWorld.Step(15);
        Assert.Equal(100f, go.transform.localPosition.x);
        Assert.False(tp.enabled);
        // The entries run in the order they were added, and 26 frames bring one finish only.
        Assert.Equal(new UITweener?[] { tp, null }, finished);
        // The one-shot entry went with the first finish; the other stays.
        Assert.Single(tp.onFinished);
    }

    [Fact]
    public void Begin_reuses_the_group_zero_tween_and_a_zero_duration_jumps_to_the_end()
    {
        var go = new GameObject("Moved");
        TweenPosition grouped = go.AddComponent<TweenPosition>();
        // Begin looks for a tween of group 0, so this one in group 3 is passed over and the first
        // Begin adds its own.
        grouped.tweenGroup = 3;
        grouped.enabled = false;
        TweenPosition a = TweenPosition.Begin(go, 1f, Vector3.one);
        TweenPosition b = TweenPosition.Begin(go, 0f, new Vector3(5f, 6f, 7f));
        Assert.Same(a, b);
        Assert.NotSame(grouped, a);
        // No frame has run: the zero duration puts the object at its end and disables the tween
        // inside Begin.
        Assert.Equal(new Vector3(5f, 6f, 7f), go.transform.localPosition);
        Assert.False(b.enabled);
        Assert.Equal(AnimationOrTween.Direction.Forward, b.direction);
        // Without a duration there is no way back to play, and the direction still reads Forward.
        b.PlayReverse();
        Assert.Equal(AnimationOrTween.Direction.Forward, b.direction);
    }

    /// <summary>
    /// The value 7 is no named style; like Loop and PingPong it must not end the tween.
    /// </summary>
    [Theory]
    [InlineData(UITweener.Style.Loop)]
    [InlineData(UITweener.Style.PingPong)]
    [InlineData((UITweener.Style)7)]
    public void Only_a_tween_that_plays_once_ends(UITweener.Style style)
    {
        var go = new GameObject("Scaled");
        TweenScale ts = TweenScale.Begin(go, 0.5f, new Vector3(2f, 2f, 2f));
        ts.style = style;
        // 40 frames are 2 s, four times the duration, so a tween that could end would have done
        // so.
        UiWorld.Step(40);
        Assert.True(ts.enabled);
        if (style == UITweener.Style.PingPong)
            Assert.InRange(ts.tweenFactor, 0f, 1f);
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_factor_is_clamped()
    {
        var go = new GameObject("Faded");
        UIWidget w = world.Add<UIWidget>(0, parent: world.Panel.gameObject);
        TweenAlpha ta = TweenAlpha.Begin(w.gameObject, 0.5f, 0f);
        // Set before the first frame, so the whole delay still lies ahead.
        ta.delay = 1f;
        // After 0.75 s the delay of 1 s still holds the alpha at 1; after 1.75 s both delay and
        // duration (1.5 s) are over.
        UiWorld.Step(15);
        Assert.Equal(1f, w.alpha);
        UiWorld.Step(20);
        Assert.Equal(0f, w.alpha);
        ta.tweenFactor = 3f;
        Assert.Equal(1f, ta.tweenFactor);
    }

    [Fact]
    public void Each_kind_drives_its_target()
    {
        UISprite sprite = world.Add<UISprite>(0, 100, 100);
        // The fill amount belongs to the filled sprite type.
        sprite.type = UIBasicSprite.Type.Filled;
        GameObject go = sprite.gameObject;
        var camGo = new GameObject("Cam");
        Camera cam = camGo.AddComponent<Camera>();
        // Applies the end value at once, so the tweens run one after another on the same sprite
        // without frames between them.
        void End(UITweener t) => t.SetToEnd();
        TweenColor tc = go.AddComponent<TweenColor>();
        tc.to = Color.red;
        End(tc);
        TweenFill tf = go.AddComponent<TweenFill>();
        tf.to = 0.25f;
        End(tf);
        TweenWidth tw = go.AddComponent<TweenWidth>();
        tw.to = 300;
        End(tw);
        TweenHeight th = go.AddComponent<TweenHeight>();
        th.to = 40;
        End(th);
        TweenRotation tr = go.AddComponent<TweenRotation>();
        tr.to = new Vector3(0f, 0f, 90f);
        End(tr);
        TweenFOV tv = camGo.AddComponent<TweenFOV>();
        tv.to = 30f;
        End(tv);
        // Read only after every tween was applied, which also shows that width and height don't
        // overwrite each other.
        Assert.Equal(Color.red, sprite.color);
        Assert.Equal(0.25f, sprite.fillAmount);
        Assert.Equal((300, 40), (sprite.width, sprite.height));
        Assert.Equal(90f, go.transform.localEulerAngles.z, 2);
        Assert.Equal(30f, cam.fieldOfView);
    }

    [Fact]
    public void A_position_tween_moves_an_anchored_widget_through_its_anchors()
    {
        UIWidget target = world.Add<UIWidget>(0, 200, 200);
        UIWidget w = world.Add<UIWidget>(1, 50, 50);
        w.leftAnchor.Set(target.transform, 0f, 0f);
        // Both edges hang on the target's left side, at 0 and 50, which keeps the widget 50 wide.
        w.rightAnchor.Set(target.transform, 0f, 50f);
        w.ResetAnchors();
        w.UpdateAnchors();
        TweenPosition.Begin(w.gameObject, 0f, w.transform.localPosition + new Vector3(30f, 0f, 0f));
        UiWorld.Step(2);
        // The move of 30 has to arrive in the anchor offset, because an anchored widget takes its
        // place from there and a changed transform alone would not last.
        Assert.Equal(30, w.leftAnchor.absolute);
    }

    [Fact]
    public void A_play_tween_plays_its_group_and_reports_when_all_are_done()
    {
        var target = new GameObject("Target");
        var child = new GameObject("Child");
        child.transform.SetParent(target.transform, false);
        TweenScale quick = target.AddComponent<TweenScale>();
        quick.duration = 0.2f;
        quick.to = Vector3.zero;
        // The tweens start disabled, so finding them enabled later is the work of Play.
        quick.enabled = false;
        TweenPosition slow = child.AddComponent<TweenPosition>();
        slow.duration = 0.6f;
        slow.to = Vector3.one;
        slow.enabled = false;
        TweenPosition other = child.AddComponent<TweenPosition>();
        // Outside the group that is played, so it must stay disabled.
        other.tweenGroup = 1;
        other.enabled = false;
        var playerGo = new GameObject("Player");
        UIPlayTween play = playerGo.AddComponent<UIPlayTween>();
        play.tweenTarget = target;
        // Without this the tween on the child would not be part of the group.
        play.includeChildren = true;
        int done = 0;
        EventDelegate.Add(play.onFinished, () => done++);
        UiWorld.Step();
        play.Play(true);
        Assert.True(quick.enabled && slow.enabled);
        Assert.False(other.enabled);
        // After 0.3 s the quick tween (0.2 s) is over but the slow one (0.6 s) is not, so nothing
        // is reported yet. After 0.8 s the group reports once, not once per tween.
        UiWorld.Step(6);
        Assert.Equal(0, done);
        UiWorld.Step(10);
        Assert.Equal(1, done);
        Assert.Equal(Vector3.one, child.transform.localPosition);
    }

    [Fact]
    public void The_typewriter_reveals_characters_on_time_and_passes_symbols_whole()
    {
        var font = new FixedMetricsFont("Fixed", 20);
        UILabel label = world.Add<UILabel>(0, 400, 40);
        label.trueTypeFont = font;
        label.fontSize = 20;
        label.overflowMethod = UILabel.Overflow.ResizeFreely;
        label.supportEncoding = true;
        label.text = "ab[ff0000]cd[-]";
        TypewriterEffect tw = label.gameObject.AddComponent<TypewriterEffect>();
        // 10 a second is one character every two frames: "a" in the first, "b" by the third, "c"
        // by the fifth.
        tw.charsPerSecond = 10;
        bool finished = false;
        EventDelegate.Add(tw.onFinished, () => finished = TypewriterEffect.current == tw);
        UiWorld.Step();
        Assert.Equal("a", label.text);
        UiWorld.Step(2);
        Assert.Equal("ab", label.text);
        UiWorld.Step(2);
        // The colour symbol costs no time and appears whole with the character after it, so no
        // partial "[ff00" is ever shown.
        Assert.Equal("ab[ff0000]c", label.text);
        UiWorld.Step(6);
        Assert.Equal("ab[ff0000]cd[-]", label.text);
        Assert.True(finished);
        Assert.False(tw.isActive);
        // A restart makes the effect active again, and Finish then shows the full text without a
        // frame.
        tw.ResetToBeginning();
        Assert.True(tw.isActive);
        tw.Finish();
        Assert.Equal("ab[ff0000]cd[-]", label.text);
    }
}
