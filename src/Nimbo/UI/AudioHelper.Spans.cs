/*
 * Turns an object into one inline part of a chat line by adding the components it lacks, so an
 * object that already has them can be used again, and places it at the span's x offset.
 */
using System;
using Lua4Nimbo;
using NimboEngine;

public partial class AudioHelper
{
    /// <summary>
    /// Equips a span object for its kind: a voice bubble, a sprite, or a clickable name. Only a name (kind 0) does
    /// without the template.
    /// </summary>
    public static void InitSpanObject(GameObject obj, UISprite? template, VxSpan span, Action? onclick)
    {
        if (span.type != 0)
        {
            ArgumentNullException.ThrowIfNull(template);
            if (span.type == 2)
            {
                UIVoice voice = obj.GetComponent<UIVoice>() ?? obj.AddComponent<UIVoice>();
                voice.Init(template, span, onclick);
                return;
            }

            UISprite s = obj.GetComponent<UISprite>() ?? obj.AddComponent<UISprite>();
            s.pivot = UIWidget.Pivot.Left;
            s.atlas = template.atlas;
            s.spriteName = span.sp_name;
            // If the atlas is missing or lacks the name, the widget keeps the size it had.
            UISpriteData? sd = s.atlas ? s.atlas!.GetSprite(span.sp_name) : null;
            if (sd != null)
            {
                s.width = sd.width;
                s.height = sd.height;
            }
            obj.transform.localPosition = new Vector3(span.pos.x, 0f, 0f);
            return;
        }
        if (!obj.GetComponent<UIWidget>())
            obj.AddComponent<UIWidget>();
        BoxCollider box = obj.GetComponent<BoxCollider>() ?? obj.AddComponent<BoxCollider>();
        if (!obj.GetComponent<UIDragScrollView>())
            obj.AddComponent<UIDragScrollView>();
        UIEventListener listener = obj.GetComponent<UIEventListener>() ?? obj.AddComponent<UIEventListener>();
        // Assigning replaces the former handler, so a reused object fires only the newest action;
        // a null action makes clicks do nothing.
        listener.onClick = _ => onclick?.Invoke();
        obj.transform.localPosition = new Vector3(span.pos.x, 0f, 0f);
        // Half the width as centre makes the box start at the object's origin: width 80 gives
        // centre 40 and covers 0 to 80.
        box.center = new Vector3(span.width * 0.5f, 0f, 0f);
        box.size = new Vector3(span.width, span.height, 0f);
    }
}
