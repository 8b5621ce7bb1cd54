/*
 * Builds and drives a voice message bubble. Init creates the parts when there is no bubble sprite
 * yet, then fits position, click area and callback to the given span. SetTime, SetDepth and
 * SetState work on the created parts and pass over those that do not exist. SetState also compares
 * with the last state, so the pulse starts or stops on a change.
 */
using System;
using NimboEngine;

namespace Lua4Nimbo;

/// <summary>
/// A voice message bubble in a chat line: the bubble sprite, a pulsing voice icon and the duration label. It
/// builds its parts on the first <see cref="Init"/> and only moves and rewires on later ones.
/// </summary>
public class UIVoice : OstraBehaviour
{
    public const int NORMAL = 0;
    public const int DOWNLOAD = 1;
    public const int PLAYING = 2;

    public UILabel? time;
    public UISprite? sp;
    public UISprite? icon_sp;
    public BoxCollider? col;
    /// <summary>
    /// Starts at 0, which is NORMAL and matches the disabled tween that Build leaves behind.
    /// </summary>
    public int last_State;
    public TweenColor? tween;
    public Action? click;

    public void Init(UISprite template, VxSpan span, Action? onclick)
    {
        // The sprite doubles as the mark that the parts exist; once it does, the template is no
        // longer read.
        if (!sp)
            Build(template, span);
        transform.localPosition = new Vector3(span.pos.x, 0f, 0f);
        // The bubble grows rightwards from its left pivot, so the click area is centred at half
        // the width: a width of 120 gives centre 60 and covers 0 to 120.
        col!.center = new Vector3(span.width * 0.5f, 0f, 0f);
        col.size = new Vector3(span.width, span.height, 0f);
        click = onclick;
    }

    private void Build(UISprite template, VxSpan span)
    {
        UIAtlas? atlas = template.atlas;
        sp = gameObject.AddComponent<UISprite>();
        sp.pivot = UIWidget.Pivot.Left;
        sp.type = UIBasicSprite.Type.Sliced;
        sp.atlas = atlas;
        sp.spriteName = "chatbubble1";
        sp.width = span.width;
        UISpriteData? bubble = atlas ? atlas!.GetSprite("chatbubble1") : null;
        // If the atlas or its sprite entry is missing, the height stays at the component's
        // default.
        if (bubble != null)
            sp.height = bubble.height;

        col = gameObject.AddComponent<BoxCollider>();
        gameObject.AddComponent<UIDragScrollView>();
        UIEventListener listener = gameObject.AddComponent<UIEventListener>();
        // Reads the click field when the click happens, so a later Init can swap the callback
        // without touching the listener.
        listener.onClick = _ => click?.Invoke();

        var iconGo = new GameObject("icon");
        iconGo.layer = gameObject.layer;
        iconGo.transform.SetParent(transform, false);
        icon_sp = iconGo.AddComponent<UISprite>();
        icon_sp.pivot = UIWidget.Pivot.Left;
        icon_sp.atlas = atlas;
        icon_sp.spriteName = "voice";
        UISpriteData? voice = atlas ? atlas!.GetSprite("voice") : null;
        if (voice != null)
        {
            icon_sp.width = voice.width;
            icon_sp.height = voice.height;
        }
        // Placed once the sprite is set up: a new pivot moves the object to keep the rectangle where it was.
        iconGo.transform.localRotation = Quaternion.identity;
        iconGo.transform.localScale = Vector3.one;
        iconGo.transform.localPosition = new Vector3(9f, 0f, 0f);
        tween = iconGo.AddComponent<TweenColor>();
        tween.style = UITweener.Style.PingPong;
        tween.from = Color.white;
        tween.to = Color.black;
        tween.duration = 0.5f;
        // Keeps the pulse running at normal speed while the game's time scale is changed or zero.
        tween.ignoreTimeScale = true;
        tween.enabled = false;

        var labelGo = new GameObject("lable");
        labelGo.layer = gameObject.layer;
        labelGo.transform.SetParent(transform, false);
        labelGo.transform.localRotation = Quaternion.identity;
        labelGo.transform.localScale = Vector3.one;
        labelGo.transform.localPosition = new Vector3(46f, -2f, 0f);
        time = labelGo.AddComponent<UILabel>();
        UILabel? measure = ChatHandler.getHandlerUILabel_786();
        // Without the chat handler's label to copy from, the new label keeps its default font
        // settings.
        if (measure)
        {
            time.trueTypeFont = measure!.trueTypeFont;
            time.fontSize = measure.fontSize;
        }
        time.pivot = UIWidget.Pivot.Center;
    }

    public void SetTime(string text)
    {
        if (time)
            time!.text = text;
    }

    public void SetDepth(int d)
    {
        if (sp) sp!.depth = d;
        // The bubble takes three consecutive depths: for d = 10 the sprite gets 10, the icon 11
        // and the label 12.
        if (icon_sp) icon_sp!.depth = d + 1;
        if (time) time!.depth = d + 2;
    }

    public void SetState(int state)
    {
        if (state == last_State)
            return;
        last_State = state;
        if (!tween)
            return;
        // DOWNLOAD and PLAYING look the same here: any state but NORMAL rewinds the pulse to white
        // and starts it, also when going from one to the other.
        if (state != NORMAL)
        {
            tween!.ResetToBeginning();
            tween.enabled = true;
            tween.PlayForward();
        }
        else
        {
            // A disabled tween leaves the icon at whatever shade it had reached, so white is put
            // back by hand.
            if (icon_sp)
                icon_sp!.color = Color.white;
            tween!.enabled = false;
        }
    }
}
