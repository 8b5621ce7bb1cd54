/*
 * Tests the input controls by mixing simulated pointer and keyboard input with script calls.
 * Change and submit callbacks call the script function `note`, which appends to the global `log`;
 * `Log()` joins that table so a test can compare which callbacks ran, in what order and how often.
 * `UiWorld.Step` advances the interface, and several tests depend on whether a control has already
 * started when it is set. `Field` builds a text field in C#, while `ScriptField` builds one purely
 * from Lua.
 */
using Nimbo.Tests.StandIns.Tessel;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Bindings.UiMedia;

/// <summary>Text fields, toggles, popup lists, progress bars and buttons read and set from scripts.</summary>
[Collection(BridgeHost.Collection)]
public sealed class InputControlBindingTests : System.IDisposable
{
    private readonly UiWorld world = new();
    private readonly FixedMetricsFont font = new("Fixed", 20);
    private readonly BindingHost s;

    public InputControlBindingTests()
    {
        s = new BindingHost(new BindingHostOptions { Dispatcher = false, DataFolder = false });
        // `note` looks up the global `log` on each call, so a test can start a new record by
        // assigning `log = {}`.
        s.Run("log = {} function note(x) log[#log + 1] = tostring(x) end");
    }

    public void Dispose()
    {
        s.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Builds a started field, publishes it as `field` and records its changes and submits. The
    /// callbacks are added after the step, so nothing from start-up is logged, and they read the
    /// value through the script getter, which shows that it is already current when they run.
    /// </summary>
    private UIInput Field()
    {
        UILabel label = world.Add<UILabel>(0, 300, 20);
        label.trueTypeFont = font;
        label.fontSize = 20;
        label.rawPivot = UIWidget.Pivot.Left;
        label.overflowMethod = UILabel.Overflow.ClampContent;
        label.gameObject.AddComponent<BoxCollider>();
        // Without a collider of the label's size the simulated clicks would have nothing to hit.
        label.ResizeCollider();
        UIInput input = label.gameObject.AddComponent<UIInput>();
        input.label = label;
        UiWorld.Step();
        s.Host.SetGlobal("field", input);
        EventDelegate.Add(input.onChange, () => s.Run("note('change ' .. field:GetValue())"));
        EventDelegate.Add(input.onSubmit, () => s.Run("note('submit ' .. field:GetValue())"));
        return input;
    }

    /// <summary>
    /// Gives an empty string when no callback has run, which is how tests assert silence.
    /// </summary>
    private string Log() => s.Eval("table.concat(log, '|')");

    [Fact]
    public void A_field_takes_typed_text_and_submits_it_to_scripts()
    {
        UIInput input = Field();
        s.Run("field:SetDefaultText('Say it')");
        // An empty field shows its default text in the label; the value itself is not affected by
        // it.
        Assert.Equal("Say it", input.label!.text);
        // The click selects the field, and only then does the queued text go to it. Key down and
        // key up each get their own step.
        UiWorld.Click(10f, 0f);
        Input.Queue.Type("hi");
        UiWorld.Step();
        Input.Queue.KeyDown(KeyCode.Return);
        UiWorld.Step();
        Input.Queue.KeyUp(KeyCode.Return);
        UiWorld.Step();
        // Both characters arrive in one step and cause a single change.
        Assert.Equal("change hi|submit hi", Log());
        Assert.Equal("hi Say it", s.Eval("field:GetValue() .. ' ' .. field:GetDefaultText()"));
    }

    // A field a script builds as the reference has it: the input, its label on the same object or on a child,
    // a collider the size of a 300 × 30 widget on the input's object. No function names the label.
    private const string ScriptField = @"
local GO = S('NimboEngine.GameObject')
local go = GO.New('Field')
go:SetLayer(5)
panel:AddChild(go)
field = go:AddComponent(id('UIInput'))
field:SetDefaultText('Your name')
local text = go
if not own then
  text = GO.New('Text')
  text:SetLayer(5)
  go:AddChild(text)
  go:AddComponent(id('UIWidget')):SetDimensions(300, 30)
end
label = text:AddComponent(id('UILabel'))
label:SetFontSize(20)
label:SetDimensions(300, 30)
if not own then
  -- a later child's label is not the field's
  local other = GO.New('Other')
  go:AddChild(other)
  other:AddComponent(id('UILabel')):SetText('other')
end
go:AddComponent(id('NimboEngine.BoxCollider'))
go:GetComponent(id('UIWidget')):ResizeCollider()
S('EventDelegate').AddCallbackUIInputOnSubmit(field, function() note('submit ' .. field:GetValue()) end, false)
";

    /// <summary>
    /// With `own` true the label sits on the field's object, otherwise on its first child; in that
    /// case a later child carries a second label that must be ignored.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_field_built_by_script_takes_the_label_of_its_object_or_first_child_shows_its_texts_and_takes_typing(bool own)
    {
        s.Host.SetGlobal("panel", world.Panel.gameObject);
        // `own` and `id` must exist before the next script runs, because it reads both as globals.
        s.Run("own = " + (own ? "true" : "false") + " function id(text) return __NimboString(text) end");
        s.Run(ScriptField);
        UiWorld.Step();
        Assert.Equal("Your name", s.Eval("label:GetText()"));
        s.Run("field:SetValue('preset')");
        // A value set from a script is shown in the label at once, without a step in between.
        Assert.Equal("preset preset", s.Eval("field:GetValue() .. ' ' .. label:GetText()"));

        UiWorld.Click(10f, 0f);
        // Typing after the click replaces `preset` instead of adding to it, so the label shows
        // only `Ann`.
        Input.Queue.Type("Ann");
        UiWorld.Step();
        Assert.Equal("Ann", s.Eval("label:GetText()"));
        Input.Queue.KeyDown(KeyCode.Return);
        UiWorld.Step();
        Input.Queue.KeyUp(KeyCode.Return);
        UiWorld.Step();
        // This field has only a submit callback, so neither `preset` nor the typing left an entry.
        Assert.Equal("submit Ann", Log());
        // A click elsewhere gives the field up; emptied, it shows the default text again.
        UiWorld.Click(400f, 300f);
        s.Run("field:SetValue('')");
        Assert.Equal("Your name", s.Eval("label:GetText()"));
    }

    [Fact]
    public void Typing_stops_at_the_first_character_over_the_limit()
    {
        UIInput input = Field();
        s.Run("field:SetCharacterLimit(3)");
        UiWorld.Click(10f, 0f);
        // The limit is 3 and a wide character counts as two: `ab` uses 2, the wide one would make
        // 4 and is refused. The `c` after it would have fitted, but typing ends at the first
        // refusal.
        Input.Queue.Type("ab你c");
        UiWorld.Step();
        Assert.Equal("ab", s.Eval("field:GetValue()"));
        // Reaching the limit does not deselect the field.
        Assert.True(input.isSelected);
    }

    /// <summary>
    /// A limit of 4 keeps two wide characters, 2 + 2, and a limit of 0 means no limit. An emoji
    /// also counts as two, so `a` plus one emoji fills 3, and it is kept or dropped whole, never
    /// split between its two UTF-16 halves.
    /// </summary>
    [Theory]
    [InlineData(4, "abcdef", "abcd")]
    [InlineData(4, "你好世界", "你好")]
    [InlineData(0, "abcdef", "abcdef")]
    [InlineData(3, "a😀b", "a😀")]
    [InlineData(2, "😀😀", "😀")]
    public void Set_texts_are_cut_to_the_limit_with_wide_characters_counting_twice(int limit, string text, string kept)
    {
        Field();
        s.Run($"field:SetCharacterLimit({limit}) field:SetValue('{text}')");
        Assert.Equal(kept, s.Eval("field:GetValue()"));
        // One change is reported, and it carries the text after cutting.
        Assert.Equal("change " + kept, Log());
    }

    [Fact]
    public void Quiet_sets_limits_and_keyboard_kinds()
    {
        Field();
        // None of the three calls reports a change: the first asks for silence, the second sets
        // the text already held, and the third only stores the limit without cutting the six
        // characters.
        s.Run("field:Set('abcdef', false) field:SetValue('abcdef') field:SetCharacterLimit(2)");
        Assert.Equal("abcdef 2", s.Eval("field:GetValue() .. ' ' .. field:GetCharacterLimit()"));
        Assert.Equal("", Log());
        // The number is stored and read back as given.
        s.Run("field:SetKeyboardType(42)");
        Assert.Equal("42 7 5", s.Eval("field:GetKeyboardType() .. ' ' .. S('UIInput.KeyboardType').EmailAddress .. ' ' .. S('UIInput.KeyboardType').PhonePad"));
        s.Fails("field:SetValue(nil)", BindingHost.Mismatch("LUA_TNIL", 2, 2, "LUA_TSTRING"));
        s.Fails("__ImportClass.UIInput.__Instance.GetValue(nil)");
    }

    [Fact]
    public void The_text_a_field_holds_set_again_changes_nothing_though_the_limit_is_now_shorter()
    {
        Field();
        s.Run("field:SetValue('abcdef') field:SetCharacterLimit(2) log = {}");

        // The new text is compared with the held one before it is cut. Cutting first would turn
        // `abcdef` into `ab` and report a change.
        s.Run("field:SetValue('abcdef') field:Set('abcdef', true)");
        Assert.Equal("abcdef", s.Eval("field:GetValue()"));
        Assert.Equal("", Log());

        // One more character makes the text differ, so now the limit of 2 applies.
        s.Run("field:SetValue('abcdefg')");
        Assert.Equal("ab", s.Eval("field:GetValue()"));
        Assert.Equal("change ab", Log());
    }

    [Fact]
    public void Toggles_of_a_group_switch_each_other_off_from_scripts()
    {
        var toggles = new UIToggle[3];
        for (int i = 0; i < 3; i++)
        {
            UIWidget w = world.Add<UIWidget>(0, 50, 50, i * 60f);
            w.gameObject.name = "T" + i;
            toggles[i] = w.gameObject.AddComponent<UIToggle>();
            s.Host.SetGlobal("t" + i, toggles[i]);
            // The handler needs a variable of its own for each pass: the loop counter is shared
            // and would be 3 by the time a handler runs. The index is looked up from the toggle at
            // that moment.
            UIToggle t = toggles[i];
            EventDelegate.Add(t.onChange, () => s.Run("note('" + t.name + "=' .. tostring(t" + System.Array.IndexOf(toggles, t) + ":GetValue()))"));
        }
        // Before they start only the starting states are stored, quietly.
        s.Run("for _, t in ipairs({t0, t1, t2}) do t:SetGroup(3) end t0:SetValue(true) t1:Set(false, true)");
        Assert.Equal("true false 3", s.Eval("tostring(t0:GetValue()) .. ' ' .. tostring(t1:GetValue()) .. ' ' .. t2:GetGroup()"));
        UiWorld.Step();
        // Starting the toggles can already run their change functions, so the log is emptied
        // before the switch under test.
        s.Run("log = {} t2:SetValue(true)");
        // The toggle that is pushed off reports before the one that was switched on.
        Assert.Equal("T0=false|T2=true", Log());
        // The last active toggle of a group refuses to be switched off, and stays silent, until it
        // is allowed to leave the group with none.
        s.Run("log = {} t2:SetValue(false)");
        Assert.Equal("", Log());
        Assert.True(toggles[2].value);
        s.Run("t2:SetOptionCanBeNone(true) t2:SetValue(false)");
        Assert.Equal("T2=false true", Log() + " " + s.Eval("tostring(t2:GetOptionCanBeNone())"));
        // The second argument turns the callbacks off, though the state still changes.
        s.Run("log = {} t0:Set(true, false)");
        Assert.Equal("", Log());
        Assert.True(toggles[0].value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_toggles_change_function_runs_once_at_its_start_though_the_state_is_unchanged(bool startsOn)
    {
        string on = startsOn ? "true" : "false";
        UIToggle early = world.Add<UIWidget>(0, 50, 50).gameObject.AddComponent<UIToggle>();
        // Starts `early` before `t` exists, so the two differ only in whether they had started
        // when their functions were set.
        UiWorld.Step();
        UIToggle t = world.Add<UIWidget>(0, 50, 50, 60f).gameObject.AddComponent<UIToggle>();
        s.Host.SetGlobal("t", t);
        s.Host.SetGlobal("early", early);
        s.Run("Events = S'EventDelegate' t:SetValue(" + on + @")
function seen() note('t=' .. tostring(t:GetValue())) end
function seenEarly() note('early') end
Events.SetCallbackUIToggleOnChange(t, seen) Events.SetCallbackUIToggleOnChange(early, seenEarly)");
        Assert.Equal("", Log());
        // The toggle set up before its start runs the function as it starts; the one already started does not.
        UiWorld.Step();
        Assert.Equal("t=" + on, Log());
        // Further steps must not run the function again.
        UiWorld.Step(3);
        Assert.Equal("t=" + on, Log());
        // The first call flips the state and is reported; the second sets the state already held
        // and is not.
        s.Run("log = {} t:SetValue(not t:GetValue()) t:SetValue(t:GetValue())");
        Assert.Equal("t=" + (startsOn ? "false" : "true"), Log());
    }

    [Fact]
    public void A_popup_shows_its_selection_only_to_its_callbacks()
    {
        UIWidget w = world.Add<UIWidget>(0, 120, 30);
        UIPopupList popup = w.gameObject.AddComponent<UIPopupList>();
        s.Host.SetGlobal("popup", popup);
        EventDelegate.Add(popup.onChange, () => s.Run("note(popup:GetValue())"));
        // Clearing removes `Red`, a repeated item is kept twice, and a selection that is not among
        // the items is still accepted.
        s.Run("popup:AddItem('Red') popup:Clear() popup:AddItem('a') popup:AddItem('a') popup:SetValue('Blue')");
        Assert.Equal(new[] { "a", "a" }, popup.items);
        Assert.Equal("Blue", Log());
        // The selection can be read only while the callbacks run; afterwards the getter gives nil.
        Assert.Equal("nil", s.Eval("tostring(popup:GetValue())"));
    }

    /// <summary>
    /// With 0 steps the value is only clamped to the range 0 to 1. Five steps are the stops 0,
    /// 0.25, 0.5, 0.75 and 1, so 0.3 snaps to 0.25.
    /// </summary>
    [Theory]
    [InlineData(0, 1.5f, "1.0")]
    [InlineData(0, -0.5f, "0.0")]
    [InlineData(5, 0.3f, "0.25")]
    public void A_progress_bar_clamps_and_steps(int steps, float set, string shown)
    {
        UIWidget fg = world.Add<UIWidget>(0, 200, 20);
        UIProgressBar bar = fg.gameObject.AddComponent<UIProgressBar>();
        bar.foregroundWidget = fg;
        bar.numberOfSteps = steps;
        UiWorld.Step();
        s.Host.SetGlobal("bar", bar);
        // The invariant culture keeps a point as the decimal sign; a comma would make Lua read two
        // arguments.
        s.Run("bar:SetValue(" + set.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");
        Assert.Equal(shown, s.Eval("bar:GetValue()"));
    }

    [Fact]
    public void A_button_switches_its_collider_and_shows_its_disabled_state()
    {
        UISprite sprite = world.Add<UISprite>(0, 60, 30);
        sprite.gameObject.AddComponent<BoxCollider>();
        UIButton button = sprite.gameObject.AddComponent<UIButton>();
        UiWorld.Step();
        s.Host.SetGlobal("button", button);
        s.Run("button:SetIsEnabled(false)");
        Assert.Equal("false", s.Eval("tostring(button:GetIsEnabled())"));
        // Disabling the button also disables its collider, so the pointer can no longer hit it,
        // and enabling it must restore the collider.
        Assert.False(sprite.GetComponent<BoxCollider>()!.enabled);
        Assert.Equal(UIButton.State.Disabled, button.state);
        s.Run("button:SetIsEnabled(true)");
        Assert.True(sprite.GetComponent<BoxCollider>()!.enabled);
    }
}
