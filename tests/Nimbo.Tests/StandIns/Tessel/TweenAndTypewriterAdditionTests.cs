/*
 * Checks typewriter markers, the playing time of tween groups, slide tweens under a screen margin
 * and voice bubbles, all on a clock that UiWorld.Step advances by 0.05 s a frame. Every test gets
 * its own world and log, and Dispose clears the static margins before it takes the world down.
 * Typewriter builds a label whose effect reveals one character a frame, so frame counts translate
 * directly into characters and delays. VoiceTemplate supplies the atlas from which AudioHelper
 * builds bubbles and emoji sprites.
 */
using System.Collections.Generic;
using Lua4Nimbo;
using NimboEngine;
using TesselExt;
using Xunit;

namespace Nimbo.Tests.StandIns.Tessel;

/// <summary>Typewriter markers, the play-tween group's time, slide tweens under a margin, and voice bubbles.</summary>
[Collection(TesselCollection.Name)]
public sealed class TweenAndTypewriterAdditionTests : System.IDisposable
{
    private readonly UiWorld world = new();
    /// <summary>
    /// Marker names in the order the handlers received them.
    /// </summary>
    private readonly List<string> log = new();

    public void Dispose()
    {
        // The margins are static and would shift the anchors of later tests if they kept their
        // values.
        TesselMargin.ScreenMarginLeft = TesselMargin.ScreenMarginRight = TesselMargin.ScreenMarginTop = TesselMargin.ScreenMarginBottom = 0;
        world.Dispose();
    }

    private TypewriterEffect Typewriter(string text, bool enabled = true)
    {
        UILabel label = world.Add<UILabel>(0, 400, 40);
        label.trueTypeFont = new FixedMetricsFont("Fixed", 20);
        label.fontSize = 20;
        label.overflowMethod = UILabel.Overflow.ResizeFreely;
        label.supportEncoding = true;
        label.text = text;
        TypewriterEffect tw = label.gameObject.AddComponent<TypewriterEffect>();
        // Set before any frame runs, so a typewriter made disabled has revealed nothing when a
        // test enables it.
        tw.enabled = enabled;
        // 20 a second: one character a 0.05 s frame.
        tw.charsPerSecond = 20;
        return tw;
    }

    [Fact]
    public void A_marker_with_a_handler_holds_the_reveal_for_its_delay()
    {
        TypewriterEffect tw = Typewriter("[@pause]hi");
        // The returned number is the delay in seconds: 0.5 s holds the reveal for ten frames.
        tw.AtEvent += name => { log.Add(name); return name == "pause" ? 0.5f : 0f; };
        UILabel label = tw.GetComponent<UILabel>()!;
        UiWorld.Step();
        Assert.Equal(new[] { "pause" }, log);
        // The marker itself never prints: nothing shows.
        Assert.Equal("[@pause]", label.text);
        // Ten frames have run here and twelve after the next step, so the checks stand on both
        // sides of the release and don't depend on rounding.
        UiWorld.Step(9);
        Assert.Equal("[@pause]", label.text);
        UiWorld.Step(2);
        Assert.StartsWith("[@pause]h", label.text);
        UiWorld.Step(5);
        Assert.False(tw.isActive);
        // The handler is called once for the marker, not again in every frame it holds.
        Assert.Single(log);
    }

    [Fact]
    public void Without_handlers_a_marker_is_passed_over()
    {
        TypewriterEffect tw = Typewriter("[@pause]hi");
        // The marker takes no frame of its own: the first frame already shows the "h" behind it.
        UiWorld.Step();
        Assert.Equal("[@pause]h", tw.GetComponent<UILabel>()!.text);
    }

    [Fact]
    public void A_final_marker_keeps_the_reveal_open_for_its_delay()
    {
        TypewriterEffect tw = Typewriter("ab[@end]");
        tw.AtEvent += _ => 1f;
        // The 1 s delay lasts 20 frames and starts only after "a" and "b", so the effect is still
        // active after 19 frames and done after 29.
        UiWorld.Step(4);
        Assert.True(tw.isActive);
        UiWorld.Step(15);
        Assert.True(tw.isActive);
        UiWorld.Step(10);
        Assert.False(tw.isActive);
    }

    [Fact]
    public void Finishing_early_reports_every_marker_in_text_order()
    {
        TypewriterEffect tw = Typewriter("a[@one]b[b]c[/b][@two]d");
        tw.AtEvent += name => { log.Add(name); return 0f; };
        UiWorld.Step(3);
        // Drops what the three frames reported, so the list compared holds only the calls made by
        // Finish. It covers the text from its start and leaves out formatting symbols such as [b].
        log.Clear();
        tw.Finish();
        Assert.Equal(new[] { "one", "two" }, log);
    }

    [Fact]
    public void A_restart_before_enabling_runs_once()
    {
        TypewriterEffect tw = Typewriter("abc", enabled: false);
        int finished = 0;
        EventDelegate.Add(tw.onFinished, () => finished++);
        UiWorld.Step();
        // The reset comes while the effect is still disabled; enabling it afterwards must not
        // start a second run, which would count a second finish.
        tw.ResetToBeginning();
        tw.enabled = true;
        UiWorld.Step(10);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void The_playing_time_follows_chains_of_tweens()
    {
        GameObject target = TesselTools.AddChild(world.Panel.gameObject);
        TweenAlpha a = target.AddComponent<TweenAlpha>();
        a.delay = 0.2f;
        a.duration = 0.5f;
        TweenScale b = target.AddComponent<TweenScale>();
        b.duration = 1.0f;
        b.tweenGroup = 7;
        TweenPosition c = target.AddComponent<TweenPosition>();
        c.duration = 0.6f;
        // The chain is made with a target and a method name, and GetPlayingTime follows it from a
        // to b.
        EventDelegate.Add(a.onFinished, new EventDelegate(b, "PlayForward"));
        UIPlayTween play = target.AddComponent<UIPlayTween>();
        play.tweenTarget = target;
        // Before Play there is nothing playing, so the time is zero.
        Assert.Equal(0f, play.GetPlayingTime());
        play.Play(true);
        // b is in another group but chained from a, so the chain a → b counts: 0.2 + 0.5 + 1.0.
        Assert.Equal(1.7f, play.GetPlayingTime(), 4);
        // This closes a loop, a → b → a. A loop has no end to add up to, so only c with its 0.6 s
        // counts.
        EventDelegate.Add(b.onFinished, new EventDelegate(a, "PlayForward"));
        Assert.Equal(0.6f, play.GetPlayingTime(), 4);
        play.SetToEnd();
        Assert.Equal(1f, a.tweenFactor);
    }

    [Fact]
    public void A_slide_tween_under_a_margin_keeps_its_off_screen_end()
    {
        // The tag is registered before the child is given it.
        Engine.RegisterTag(TesselAnchor.Tag);
        UIWidget w = world.Add<UIWidget>(0);
        TesselAnchor anchor = w.gameObject.AddComponent<TesselAnchor>();
        GameObject child = TesselTools.AddChild(w.gameObject);
        child.tag = TesselAnchor.Tag;
        TweenPosition tp = child.AddComponent<TweenPosition>();
        tp.from = new Vector3(-500f, 0f, 0f);
        tp.to = Vector3.zero;
        tp.enabled = false;
        // The margin moves the anchored parent 40 to the right. The start moves 40 to the left to
        // make up for it, -500 - 40 = -540, while the resting end at 0 goes along with the parent.
        TesselMargin.SetScreenMargin(40, 0, 0, 0);
        Assert.Equal(-540f, tp.from.x);
        Assert.Equal(0f, tp.to.x);
        Assert.Equal(40, w.leftAnchor.absolute);
    }

    /// <summary>A sprite on a chat atlas that holds the bubble (20 × 30) and the voice icon (12 × 14).</summary>
    private UISprite VoiceTemplate()
    {
        UIAtlas atlas = GeometryTests.MakeAtlas();
        var bubble = new UISpriteData { name = "chatbubble1" };
        bubble.SetRect(0, 0, 20, 30);
        var voice = new UISpriteData { name = "voice" };
        voice.SetRect(0, 0, 12, 14);
        atlas.spriteList.Add(bubble);
        atlas.spriteList.Add(voice);
        // The two Add calls go past the property, so the list is assigned to itself to run the
        // setter with the new sprites in it.
        atlas.spriteList = atlas.spriteList;
        UISprite template = world.Add<UISprite>(0);
        template.atlas = atlas;
        return template;
    }

    [Fact]
    public void A_voice_bubble_places_its_icon_and_duration_label_where_the_layout_says()
    {
        GameObject go = TesselTools.AddChild(world.Panel.gameObject);
        AudioHelper.InitSpanObject(go, VoiceTemplate(), new VxSpan { type = 2, width = 80, height = 20 }, null);

        Transform bubble = go.transform;
        // Find matches the exact child names, so "icon" and "lable" are part of what the test
        // fixes.
        Assert.Equal(new Vector3(9f, 0f, 0f), bubble.Find("icon")!.localPosition);
        Assert.Equal(new Vector3(46f, -2f, 0f), bubble.Find("lable")!.localPosition);
        Assert.Equal(UIWidget.Pivot.Left, go.GetComponent<UIVoice>()!.icon_sp!.pivot);
    }

    [Fact]
    public void A_voice_bubble_builds_once_and_pulses_only_while_not_normal()
    {
        UISprite template = VoiceTemplate();
        GameObject go = TesselTools.AddChild(world.Panel.gameObject);
        int clicks = 0;
        var span = new VxSpan { type = 2, width = 80, height = 20, pos = new Vector2(33f, -20f) };
        AudioHelper.InitSpanObject(go, template, span, () => clicks++);
        UIVoice v = go.GetComponent<UIVoice>()!;
        // The bubble takes its width from the span but its height from the sprite, 30 and not the
        // span's 20.
        Assert.Equal((80, 30), (v.sp!.width, v.sp.height));
        Assert.Equal((12, 14), (v.icon_sp!.width, v.icon_sp.height));
        // Only x is taken from the span's position; its y of -20 is dropped.
        Assert.Equal(new Vector3(33f, 0f, 0f), go.transform.localPosition);
        span.pos = new Vector2(50f, 0f);
        // The second call on the same object moves the bubble and replaces the click handler, so
        // one click later gives 10 and not 11.
        AudioHelper.InitSpanObject(go, template, span, () => clicks += 10);
        Assert.Single(go.GetComponents<UISprite>());
        Assert.Equal(50f, go.transform.localPosition.x);
        v.SetState(UIVoice.NORMAL);
        Assert.False(v.tween!.enabled);
        v.SetState(UIVoice.PLAYING);
        Assert.True(v.tween.enabled);
        v.SetState(UIVoice.NORMAL);
        Assert.False(v.tween.enabled);
        // Going back to normal also restores the colour that the pulse may have left half way.
        Assert.Equal(Color.white, v.icon_sp.color);
        go.GetComponent<UIEventListener>()!.onClick!(go);
        Assert.Equal(10, clicks);

        // The emoji span gives no size, so the sprite takes 12 × 14 from the atlas.
        var emoji = new VxSpan { type = 1, sp_name = "voice", pos = new Vector2(70f, 0f) };
        GameObject e = AudioHelper.NewSpanObject(template, emoji);
        Assert.Equal("span", e.name);
        AudioHelper.InitSpanObject(e, template, emoji, null);
        Assert.Equal((12, 14, 70f), (e.GetComponent<UISprite>()!.width, e.GetComponent<UISprite>()!.height, e.transform.localPosition.x));
    }
}
