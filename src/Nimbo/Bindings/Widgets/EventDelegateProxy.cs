using System.Collections.Generic;
using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Widgets;

/// <summary>
/// Script class "EventDelegate": script functions in the toolkit's event lists (input change and submit, toggle and
/// popup change, the ends of tweens, play-tweens and typewriters). One script function always gives an equal
/// callback, which is how adding it twice is noticed and how removing it finds it.
/// </summary>
[ScriptClass(typeof(EventDelegate))]
public static partial class EventDelegateProxy
{
    /// <summary>
    /// Adds the function to the input's change list, run after every change of its text, typed or set by a script. A
    /// function already in the list is not added again (its one-shot flag stays as it was); a one-shot entry leaves the
    /// list once it has run.
    /// </summary>
    [ScriptStatic]
    private static void AddCallbackUIInputOnChange(global::UIInput? input, EventDelegate.Callback callback, bool oneShot) =>
        Add(Live(input).onChange, callback, oneShot);

    /// <summary>Takes the function out of the input's change list; true when it was there.</summary>
    [ScriptStatic]
    private static bool RemoveCallbackUIInputOnChange(global::UIInput? input, EventDelegate.Callback callback) =>
        EventDelegate.Remove(Live(input).onChange, callback);

    /// <summary>
    /// Adds the function to the play-tween's finish list, run once every tween that one play started has finished.
    /// Added once only, as with the input's lists; a one-shot entry leaves after its first run.
    /// </summary>
    [ScriptStatic]
    private static void AddCallbackUIPlayTweenOnFinished(UIPlayTween? tween, EventDelegate.Callback callback, bool oneShot) =>
        Add(Live(tween).onFinished, callback, oneShot);

    /// <summary>Takes the function out of the play-tween's finish list; true when it was there.</summary>
    [ScriptStatic]
    private static bool RemoveCallbackUIPlayTweenOnFinished(UIPlayTween? tween, EventDelegate.Callback callback) =>
        EventDelegate.Remove(Live(tween).onFinished, callback);

    /// <summary>
    /// Adds the function to the tween's finish list, run each time a tween of style once reaches its end (a looping or
    /// ping-pong tween never finishes). Added once only; a one-shot entry leaves after its first run.
    /// </summary>
    [ScriptStatic]
    private static void AddCallbackUITweenerOnFinished(global::UITweener? tween, EventDelegate.Callback callback, bool oneShot) =>
        Add(Live(tween).onFinished, callback, oneShot);

    /// <summary>Takes the function out of the tween's finish list; true when it was there.</summary>
    [ScriptStatic]
    private static bool RemoveCallbackUITweenerOnFinished(global::UITweener? tween, EventDelegate.Callback callback) =>
        EventDelegate.Remove(Live(tween).onFinished, callback);

    /// <summary>
    /// Makes the function the only entry of the toggle's change list (entries from scene data go too). It runs on every
    /// change of the state, also when another toggle of its group switches this one off, and once more at the toggle's
    /// <c>Start</c>, where the state is its starting state, unchanged: set before the toggle starts (the frame it is
    /// made, or while its object is inactive), the function runs then with <c>UIToggle.GetValue</c> giving the
    /// starting state. A function that reacts to changes only compares that with the last state it saw.
    /// </summary>
    [ScriptStatic]
    private static void SetCallbackUIToggleOnChange(UIToggle? toggle, EventDelegate.Callback callback) => Set(Live(toggle).onChange, callback);

    /// <summary>
    /// Takes the function out of the toggle's change list. Unlike the other removes it gives no result.
    /// </summary>
    [ScriptStatic]
    private static void RemoveCallbackUIToggleOnChange(UIToggle? toggle, EventDelegate.Callback callback) =>
        EventDelegate.Remove(Live(toggle).onChange, callback);

    /// <summary>
    /// Adds the function to the input's submit list, run when Return or Enter submits the text (not when the input
    /// takes Return as a new line). Added once only; a one-shot entry leaves after its first run.
    /// </summary>
    [ScriptStatic]
    private static void AddCallbackUIInputOnSubmit(global::UIInput? input, EventDelegate.Callback callback, bool oneShot) =>
        Add(Live(input).onSubmit, callback, oneShot);

    /// <summary>Takes the function out of the input's submit list; true when it was there.</summary>
    [ScriptStatic]
    private static bool RemoveCallbackUIInputOnSubmit(global::UIInput? input, EventDelegate.Callback callback) =>
        EventDelegate.Remove(Live(input).onSubmit, callback);

    /// <summary>
    /// Makes the function the only entry of the popup's change list, run when an item is picked or a different value is
    /// set. The popup's value can be read only inside the callback, unless the popup keeps its value.
    /// </summary>
    [ScriptStatic]
    private static void SetCallbackPopupListOnChange(UIPopupList? popup, EventDelegate.Callback callback) => Set(Live(popup).onChange, callback);

    /// <summary>
    /// Adds the function to the typewriter's finish list, run when the whole text shows, revealed to its end or
    /// finished early. Added once only; a one-shot entry leaves after its first run.
    /// </summary>
    [ScriptStatic]
    private static void AddCallbackTypeWriterEffectOnFinished(TypewriterEffect? typewriter, EventDelegate.Callback callback, bool oneShot) =>
        Add(Live(typewriter).onFinished, callback, oneShot);

    /// <summary>Takes the function out of the typewriter's finish list; true when it was there.</summary>
    [ScriptStatic]
    private static bool RemoveCallbackTypeWriterEffectOnFinished(TypewriterEffect? typewriter, EventDelegate.Callback callback) =>
        EventDelegate.Remove(Live(typewriter).onFinished, callback);

    // A component whose list scene data left out gets nothing added and loses nothing.
    private static void Add(List<EventDelegate>? list, EventDelegate.Callback callback, bool oneShot)
    {
        if (list == null)
        {
            Debug.LogWarning("Attempting to add a callback to a list that's null");
            return;
        }
        EventDelegate.Add(list, callback, oneShot);
    }

    private static void Set(List<EventDelegate>? list, EventDelegate.Callback callback)
    {
        if (list != null)
            EventDelegate.Set(list, callback);
    }
}
