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
    [ScriptStatic]
    private static void AddCallbackUIInputOnChange(global::UIInput? input, EventDelegate.Callback callback, bool oneShot) =>
        Add(Live(input).onChange, callback, oneShot);

    [ScriptStatic]
    private static bool RemoveCallbackUIInputOnChange(global::UIInput? input, EventDelegate.Callback callback) =>
        EventDelegate.Remove(Live(input).onChange, callback);

    [ScriptStatic]
    private static void AddCallbackUIPlayTweenOnFinished(UIPlayTween? tween, EventDelegate.Callback callback, bool oneShot) =>
        Add(Live(tween).onFinished, callback, oneShot);

    [ScriptStatic]
    private static bool RemoveCallbackUIPlayTweenOnFinished(UIPlayTween? tween, EventDelegate.Callback callback) =>
        EventDelegate.Remove(Live(tween).onFinished, callback);

    [ScriptStatic]
    private static void AddCallbackUITweenerOnFinished(global::UITweener? tween, EventDelegate.Callback callback, bool oneShot) =>
        Add(Live(tween).onFinished, callback, oneShot);

    [ScriptStatic]
    private static bool RemoveCallbackUITweenerOnFinished(global::UITweener? tween, EventDelegate.Callback callback) =>
        EventDelegate.Remove(Live(tween).onFinished, callback);

    [ScriptStatic]
    private static void SetCallbackUIToggleOnChange(UIToggle? toggle, EventDelegate.Callback callback) => Set(Live(toggle).onChange, callback);

    [ScriptStatic]
    private static void RemoveCallbackUIToggleOnChange(UIToggle? toggle, EventDelegate.Callback callback) =>
        EventDelegate.Remove(Live(toggle).onChange, callback);

    [ScriptStatic]
    private static void AddCallbackUIInputOnSubmit(global::UIInput? input, EventDelegate.Callback callback, bool oneShot) =>
        Add(Live(input).onSubmit, callback, oneShot);

    [ScriptStatic]
    private static bool RemoveCallbackUIInputOnSubmit(global::UIInput? input, EventDelegate.Callback callback) =>
        EventDelegate.Remove(Live(input).onSubmit, callback);

    [ScriptStatic]
    private static void SetCallbackPopupListOnChange(UIPopupList? popup, EventDelegate.Callback callback) => Set(Live(popup).onChange, callback);

    [ScriptStatic]
    private static void AddCallbackTypeWriterEffectOnFinished(TypewriterEffect? typewriter, EventDelegate.Callback callback, bool oneShot) =>
        Add(Live(typewriter).onFinished, callback, oneShot);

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
