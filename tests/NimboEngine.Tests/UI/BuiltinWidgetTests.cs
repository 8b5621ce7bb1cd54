/*
 * Checks a button's click listeners and a label's text on fresh game objects; the named listeners
 * append to one list, which shows who ran and in what order.
 */
using System.Collections.Generic;
using NimboEngine.Events;
using NimboEngine.Tests.Support;
using NimboEngine.UI;
using Xunit;

namespace NimboEngine.Tests.UI;

public class BuiltinWidgetTests : EngineTest
{
    private readonly List<string> calls = new();

    private void First() => calls.Add("first");

    private void Second() => calls.Add("second");

    [Fact]
    public void A_click_calls_the_listeners_in_order_and_an_equal_delegate_removes_one()
    {
        Button b = new GameObject("button").AddComponent<Button>();
        b.onClick.AddListener(First);
        b.onClick.AddListener(Second);
        // Added last, so both recorders run before it throws; the exception must land in Errors,
        // not escape Press.
        b.onClick.AddListener(() => throw new System.InvalidOperationException("listener broke"));

        b.Press();
        Assert.Equal(new[] { "first", "second" }, calls);
        Assert.Contains(Errors, e => e.Contains("listener broke"));

        calls.Clear();
        // A new delegate with the same target and method equals the one added, so First is
        // removed.
        b.onClick.RemoveListener(new NimboAction(First));
        b.gameObject.SendMessage("OnClick");
        Assert.Equal(new[] { "second" }, calls);

        calls.Clear();
        b.interactable = false;
        // Second is still registered, so an empty list shows the flag stopped the press.
        b.Press();
        Assert.Empty(calls);
    }

    [Fact]
    public void A_label_holds_its_text_and_may_hold_none()
    {
        Text t = new GameObject("label").AddComponent<Text>();
        Assert.Equal(string.Empty, t.text);
        t.text = "你好";
        Assert.Equal("你好", t.text);
        // Null must stay null, not become the empty string a new label starts with.
        t.text = null;
        Assert.Null(t.text);
    }
}
