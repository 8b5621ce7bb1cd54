/*
 * Drives text fields, toggles, popup lists and progress bars through simulated mouse and keyboard
 * input, then checks their state and the callbacks they raise. xUnit builds a new instance for
 * each test, so the world and font are fresh each time, and Dispose tears the world down
 * afterwards. A test builds its widgets in that world, steps once so the components start, queues
 * input or sets properties, and reads the result. Queued input takes effect only at a step, so the
 * order of queueing and stepping is part of what is tested. Callbacks read the sender from a
 * static current property, which is meaningful only while they run.
 */
using System.Collections.Generic;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.StandIns.Tessel;

/// <summary>Input fields typed into from the window's input, toggles and their groups, popup lists and progress bars.</summary>
[Collection(TesselCollection.Name)]
public sealed class ControlTests : System.IDisposable
{
    private readonly UiWorld world = new();
    private readonly FixedMetricsFont font = new("Fixed", 20);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Builds a 300 × 20 field whose left pivot stands at the origin, so it covers x from 0 to 300
    /// and a click at (10, 0) lands on it. The collider is fitted after size and pivot are set,
    /// because it takes its shape from them. The closing step lets the input start with the label's
    /// text as its placeholder.
    /// </summary>
    private UIInput Field(string defaultText = "Say something")
    {
        UILabel label = world.Add<UILabel>(0, 300, 20);
        label.trueTypeFont = font;
        label.fontSize = 20;
        label.rawPivot = UIWidget.Pivot.Left;
        label.overflowMethod = UILabel.Overflow.ClampContent;
        label.text = defaultText;
        label.color = Color.grey;
        label.gameObject.AddComponent<BoxCollider>();
        label.ResizeCollider();
        UIInput input = label.gameObject.AddComponent<UIInput>();
        input.label = label;
        UiWorld.Step();
        return input;
    }

    /// <summary>
    /// Presses and releases over two steps, so the press is seen in a frame of its own. A modifier
    /// queued just before the call arrives in the same step as the key and stays held until the
    /// caller queues its release.
    /// </summary>
    private static void Key(KeyCode key)
    {
        Input.Queue.KeyDown(key);
        UiWorld.Step();
        Input.Queue.KeyUp(key);
        UiWorld.Step();
    }

    [Fact]
    public void Typing_into_a_selected_field_edits_at_the_caret_and_reports_changes()
    {
        UIInput input = Field();
        var changes = new List<string>();
        var submitted = new List<string>();
        EventDelegate.Add(input.onChange, () => changes.Add(UIInput.current!.value));
        EventDelegate.Add(input.onSubmit, () => submitted.Add(UIInput.current!.value));
        Assert.Equal("Say something", input.label!.text);
        UiWorld.Click(10f, 0f);
        Assert.True(input.isSelected);
        // Selecting an empty field clears the placeholder from the label; it was not part of the
        // value.
        Assert.Equal("", input.label.text);
        // Four characters typed within one step raise a single change, "helo".
        Input.Queue.Type("helo");
        UiWorld.Step();
        // The caret goes from 4 to 3, so the next "l" lands between "l" and "o" and leaves the
        // caret at 4.
        Key(KeyCode.LeftArrow);
        Input.Queue.Type("l");
        UiWorld.Step();
        Assert.Equal("hello", input.value);
        Assert.Equal(4, input.cursorPosition);
        Key(KeyCode.End);
        Key(KeyCode.Backspace);
        Assert.Equal("hell", input.value);
        Key(KeyCode.Return);
        // Moving the caret with the arrow or End adds no entry; only edits do.
        Assert.Equal(new[] { "helo", "hello", "hell" }, changes);
        Assert.Equal(new[] { "hell" }, submitted);
        // The caret (2 wide) stands after the last of four characters 10 wide, from the label's left edge.
        Assert.NotNull(input.caret);
        // Four characters of 10 make 40, less half the caret's width of 2 gives 39. The caret
        // still exists here, so Return submitted the text without ending the selection.
        Vector3 caretPos = input.caret!.cachedTransform.localPosition;
        Assert.Equal(39f, caretPos.x, 1);
        Assert.Equal((2, 20), (input.caret.width, input.caret.height));
        Key(KeyCode.Escape);
        Assert.False(input.isSelected);
        Assert.Null(input.caret);
    }

    [Fact]
    public void Focus_selects_the_text_which_typing_replaces_and_the_clipboard_copies()
    {
        UIInput input = Field();
        input.value = "abc";
        UiWorld.Click(10f, 0f);
        // The value was set before the click, so gaining focus selects the whole of it: characters
        // 0 to 3, highlighted 3 × 10 = 30 wide.
        Assert.Equal((0, 3), (input.selectionStart, input.selectionEnd));
        Assert.True(input.highlight!.enabled);
        Assert.Equal(30, input.highlight.width);
        // Control is queued without a step of its own and released only after Key returns, so it
        // is down when C is pressed.
        Input.Queue.KeyDown(KeyCode.LeftControl);
        Key(KeyCode.C);
        Input.Queue.KeyUp(KeyCode.LeftControl);
        UiWorld.Step();
        Assert.Equal("abc", GUIUtility.systemCopyBuffer);
        // The selection still covers "abc", so "x" replaces it rather than joining it, and the
        // highlight goes out.
        Input.Queue.Type("x");
        UiWorld.Step();
        Assert.Equal("x", input.value);
        Assert.False(input.highlight.enabled);
        Input.Queue.KeyDown(KeyCode.LeftControl);
        // Pastes the "abc" copied earlier at the caret, which stands after "x".
        Key(KeyCode.V);
        Input.Queue.KeyUp(KeyCode.LeftControl);
        UiWorld.Step();
        Assert.Equal("xabc", input.value);
        Key(KeyCode.Home);
        Input.Queue.KeyDown(KeyCode.LeftShift);
        // From the start, Shift and the right arrow select just the "x". The selection outlasts
        // the release of Shift, so Delete removes it and leaves "abc".
        Key(KeyCode.RightArrow);
        Input.Queue.KeyUp(KeyCode.LeftShift);
        UiWorld.Step();
        Key(KeyCode.Delete);
        Assert.Equal("abc", input.value);
    }

    /// <summary>
    /// Integer keeps a minus only at the front, and Float keeps only the first point. Username also
    /// changes what it keeps, turning capitals to lower case. The text is assigned rather than
    /// typed, so the rules are shown to hold for the value setter too.
    /// </summary>
    [Theory]
    [InlineData(UIInput.Validation.Integer, "-12a3-", "-123")]
    [InlineData(UIInput.Validation.Float, "1.2.3x", "1.23")]
    [InlineData(UIInput.Validation.Alphanumeric, "a b_c9", "abc9")]
    [InlineData(UIInput.Validation.Username, "Jo Hn_1", "john1")]
    [InlineData(UIInput.Validation.Filename, "a/b:c.txt", "abc.txt")]
    [InlineData(UIInput.Validation.None, "anything goes", "anything goes")]
    public void Validation_kinds_leave_out_what_they_refuse(UIInput.Validation kind, string typed, string kept)
    {
        UIInput input = Field();
        input.validation = kind;
        input.value = typed;
        Assert.Equal(kept, input.value);
    }

    [Fact]
    public void The_limit_cuts_and_notify_false_stays_quiet()
    {
        UIInput input = Field();
        int changes = 0;
        EventDelegate.Add(input.onChange, () => changes++);
        input.characterLimit = 4;
        // The limit applies even when notification is off: six characters are cut to four.
        input.Set("abcdef", false);
        Assert.Equal("abcd", input.value);
        Assert.Equal(0, changes);
        // Assigning the text already held is no change, so the callback stays silent though this
        // path does notify.
        input.value = "abcd";
        Assert.Equal(0, changes);
        input.inputType = UIInput.InputType.Password;
        input.value = "xyz";
        // The mask affects only what the label shows, one asterisk for each character of "xyz".
        Assert.Equal("***", input.label!.text);
        Assert.Equal(1, changes);
    }

    /// <summary>
    /// The emoji counts two, so after "ab" it needs a limit of 4. With 3 the cut stops in front of
    /// it and does not go on to take the "c" behind it. "a你" fills 1 + 2 = 3. The emoji is also two
    /// UTF-16 units, so a cut by string length could split it.
    /// </summary>
    [Theory]
    [InlineData(3, "ab\U0001F600cd", 1, "ab")]
    [InlineData(4, "ab\U0001F600cd", 1, "ab\U0001F600")]
    [InlineData(3, "a你好", 1, "a你")]
    [InlineData(2, "a", 1 << 20, "aa")] // a pasted megabyte
    public void The_limit_keeps_whole_characters_a_wide_one_counting_twice(int limit, string typed, int times, string kept)
    {
        UIInput input = Field();
        input.characterLimit = limit;
        input.value = string.Concat(System.Linq.Enumerable.Repeat(typed, times));
        Assert.Equal(kept, input.value);
    }

    [Fact]
    public void Toggles_of_a_group_switch_each_other_off_and_keep_one_on()
    {
        var toggles = new List<UIToggle>();
        var log = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            UIWidget w = world.Add<UIWidget>(0, 50, 50, i * 60f);
            w.gameObject.name = "T" + i;
            UIToggle t = w.gameObject.AddComponent<UIToggle>();
            t.group = 7;
            t.startsActive = i == 0;
            // Reads the sender from current instead of capturing t, so the log also proves that
            // current is set during the callback.
            EventDelegate.Add(t.onChange, () => log.Add(UIToggle.current!.name + "=" + UIToggle.current.value));
            toggles.Add(t);
        }
        UiWorld.Step();
        // Drops whatever the toggles reported while starting, leaving only the switch under test.
        log.Clear();
        toggles[2].value = true;
        // The toggle that loses goes off before the new one reports on; T1 was off already and
        // reports nothing.
        Assert.Equal(new[] { "T0=False", "T2=True" }, log);
        // The value setter refuses to turn off the group's last active toggle, whereas Set below
        // does so and leaves the group with none.
        toggles[2].value = false;
        Assert.True(toggles[2].value);
        toggles[2].Set(false, true);
        Assert.Null(UIToggle.GetActiveToggle(7));
    }

    [Fact]
    public void A_popup_list_opens_under_itself_and_reports_the_pick_only_to_its_callbacks()
    {
        UIWidget w = world.Add<UIWidget>(0, 120, 30);
        w.gameObject.AddComponent<BoxCollider>();
        w.ResizeCollider();
        UIPopupList popup = w.gameObject.AddComponent<UIPopupList>();
        popup.trueTypeFont = font;
        popup.fontSize = 20;
        popup.AddItem("Red");
        popup.AddItem("Green");
        // A repeated item gets a row of its own, hence three labels below.
        popup.AddItem("Green");
        var seen = new List<string?>();
        EventDelegate.Add(popup.onChange, () => seen.Add(UIPopupList.current!.value));
        UiWorld.Step();
        UiWorld.Click(0f, 0f);
        Assert.True(popup.isOpen);
        // The open list is a sibling of the popup's object, so it is looked up through the parent.
        Transform list = popup.transform.parent!.Find("Drop-down List")!;
        Assert.NotNull(list.GetComponent<UIPanel>());
        Assert.Equal(3, list.GetComponentsInChildren<UILabel>().Length);
        UILabel second = list.GetComponentsInChildren<UILabel>()[1];
        // Takes a point 20 right of and 10 below the label's origin, inside its text, and converts
        // it to the root's space, in which Click takes its coordinates.
        Vector3 at = world.Root.transform.InverseTransformPoint(second.cachedTransform.TransformPoint(new Vector3(20f, -10f, 0f)));
        UiWorld.Click(at.x, at.y);
        Assert.Equal(new string?[] { "Green" }, seen);
        // The pick was readable in the callback, but the popup does not hold on to it afterwards.
        Assert.Null(popup.value);
        Assert.False(popup.isOpen);
        // "Blue" is not among the items, yet assigning it still reaches the callback.
        popup.value = "Blue";
        Assert.Equal("Blue", seen[^1]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_open_popup_list_with_the_default_colours_draws_every_item_legibly_on_its_plate(bool extended)
    {
        UIWidget w = world.Add<UIWidget>(0, 120, 30);
        w.gameObject.AddComponent<BoxCollider>();
        w.ResizeCollider();
        UIPopupList popup = extended ? w.gameObject.AddComponent<UIPopupListEx>() : w.gameObject.AddComponent<UIPopupList>();
        popup.trueTypeFont = font;
        foreach (string item in new[] { "Red", "Green", "Blue" })
            popup.AddItem(item);
        UiWorld.Step();
        UiWorld.Click(0f, 0f);
        Transform list = popup.transform.parent!.Find("Drop-down List")!;
        Color background = list.Find("Background")!.GetComponent<UIWidget>()!.color;
        Color highlight = list.Find("Highlight")!.GetComponent<UIWidget>()!.color;
        // The blend below is valid only over an opaque background, so that is checked first.
        Assert.Equal(1f, background.a);
        // The first item stands on the highlight, laid over the background; the others on the background alone.
        Color highlighted = Color.Lerp(background, highlight, highlight.a);
        UILabel[] labels = list.GetComponentsInChildren<UILabel>();
        Assert.Equal(3, labels.Length);
        for (int i = 0; i < labels.Length; i++)
        {
            Color plate = i == 0 ? highlighted : background;
            // 4.5 is the least contrast WCAG asks for text of normal size.
            double contrast = Contrast(labels[i].color, plate);
            Assert.True(contrast >= 4.5, labels[i].text + ": contrast " + contrast.ToString("0.00") + " of " + labels[i].color + " on " + plate);
        }
        Assert.True(Contrast(highlighted, background) >= 1.5, "the highlight does not stand out from the list");
    }

    /// <summary>The contrast ratio of two colours as screens show them (1: the same, 21: black and white).</summary>
    private static double Contrast(Color a, Color b)
    {
        // Turns an sRGB channel into linear light; 0.5 becomes about 0.214.
        static double Channel(float c) => c <= 0.03928 ? c / 12.92 : System.Math.Pow((c + 0.055) / 1.055, 2.4);
        // The weights add up to 1, so white gives 1 and black 0.
        static double Luminance(Color c) => 0.2126 * Channel(c.r) + 0.7152 * Channel(c.g) + 0.0722 * Channel(c.b);
        double la = Luminance(a), lb = Luminance(b);
        // The 0.05 keeps the divisor above zero for black: white on black gives 1.05 / 0.05 = 21.
        return (System.Math.Max(la, lb) + 0.05) / (System.Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// Zero steps means a continuous bar. Five steps put stops at 0, 0.25, 0.5, 0.75 and 1, so 0.3
    /// snaps to 0.25 and the foreground becomes 200 × 0.25 = 50 wide. At zero the foreground is
    /// disabled instead of being shrunk to no width.
    /// </summary>
    [Theory]
    [InlineData(0, 1.5f, 1f)]
    [InlineData(0, -0.5f, 0f)]
    [InlineData(5, 0.3f, 0.25f)]
    public void A_progress_bar_clamps_and_steps_and_stretches_its_foreground(int steps, float set, float shown)
    {
        UIWidget fg = world.Add<UIWidget>(0, 200, 20);
        fg.rawPivot = UIWidget.Pivot.Left;
        UIProgressBar bar = fg.gameObject.AddComponent<UIProgressBar>();
        bar.foregroundWidget = fg;
        bar.numberOfSteps = steps;
        UiWorld.Step();
        bar.value = set;
        Assert.Equal(shown, bar.value, 3);
        if (shown > 0f)
            Assert.Equal(Mathf.RoundToInt(200 * shown), fg.width);
        else
            Assert.False(fg.enabled);
    }

    [Fact]
    public void Pressing_and_dragging_on_a_slider_sets_its_value_and_reports_each_change()
    {
        UIWidget bg = world.Add<UIWidget>(0, 200, 20);
        bg.gameObject.AddComponent<BoxCollider>();
        bg.ResizeCollider();
        UIWidget fg = world.Add<UIWidget>(1, 200, 20, 0f, 0f, bg.gameObject);
        fg.rawPivot = UIWidget.Pivot.Left;
        // The background spans -100 to 100, so the left-pivoted foreground has to start at -100 to
        // grow from its left end.
        fg.cachedTransform.localPosition = new Vector3(-100f, 0f, 0f);
        UISlider slider = bg.gameObject.AddComponent<UISlider>();
        slider.backgroundWidget = bg;
        slider.foregroundWidget = fg;
        var values = new List<float>();
        EventDelegate.Add(slider.onChange, () => values.Add(UIProgressBar.current!.value));
        UiWorld.Step();
        values.Clear();
        // The value is the pointer's share of the background: (50 + 100) / 200 = 0.75.
        UiWorld.Click(50f, 0f);
        Assert.Equal(0.75f, slider.value, 2);
        Assert.Equal(150, fg.width);
        // Moves in a step before the press, so the drag starts at -40, worth 60 / 200 = 0.3, and
        // ends at -60, worth 0.2.
        UiWorld.MouseMove(-40f, 0f);
        UiWorld.Step();
        UiWorld.MouseButton(true);
        UiWorld.Step();
        UiWorld.MouseMove(-60f, 0f);
        UiWorld.Step();
        UiWorld.MouseButton(false);
        UiWorld.Step();
        Assert.Equal(0.2f, slider.value, 2);
        // Press and move each report once, and releasing adds no further entry. Rounding removes
        // float noise before the exact comparison.
        Assert.Equal(new[] { 0.75f, 0.3f, 0.2f }, values.ConvertAll(v => (float)System.Math.Round(v, 2)));
    }
}
