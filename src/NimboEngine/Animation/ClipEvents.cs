using System;
using System.Collections.Generic;

namespace NimboEngine;

/// <summary>
/// Fires a clip's events as a player's time runs. Time is the player's own running time, not wrapped: a looping
/// clip meets each event once per pass, a ping-pong clip meets them backwards on its way back, a clip that plays
/// once meets each of them once. A long step that covers several passes fires every pass in order.
/// </summary>
internal static class ClipEvents
{
    // A frame of several minutes over a clip of a few milliseconds must not freeze the frame.
    private const int MaxPasses = 256;

    [ThreadStatic]
    private static List<AnimationEvent>? due;

    internal static void Fire(AnimationClip clip, GameObject go, float from, float to, bool includeFrom, WrapMode wrap,
        AnimationState? legacyState, AnimatorStateInfo? stateInfo)
    {
        List<AnimationEvent> events = clip.EventList;
        if (events.Count == 0 || to < from || (to == from && !includeFrom))
            return;
        due ??= new List<AnimationEvent>();
        List<AnimationEvent> list = due;
        list.Clear();
        float length = clip.length;
        bool repeats = wrap is WrapMode.Loop or WrapMode.PingPong && length > 0f;
        int firstPass = repeats ? Math.Max(0, (int)MathF.Floor(from / length)) : 0;
        int lastPass = repeats ? (int)MathF.Floor(to / length) : 0;
        if (lastPass - firstPass > MaxPasses)
            firstPass = lastPass - MaxPasses;
        for (int pass = firstPass; pass <= lastPass; pass++)
        {
            bool backwards = wrap == WrapMode.PingPong && (pass & 1) == 1;
            for (int n = 0; n < events.Count; n++)
            {
                AnimationEvent e = events[backwards ? events.Count - 1 - n : n];
                float at = repeats ? pass * length + (backwards ? length - e.time : e.time) : e.time;
                if ((includeFrom ? at >= from : at > from) && at <= to)
                    list.Add(e);
            }
        }
        if (list.Count == 0)
            return;
        // Receivers may play other clips, which fire events of their own through this same list.
        AnimationEvent[] fire = list.ToArray();
        list.Clear();
        foreach (AnimationEvent e in fire)
        {
            if (!go || !go.activeInHierarchy)
                return;
            var sent = new AnimationEvent(e) { animationState = legacyState };
            if (stateInfo is { } info)
            {
                sent.animatorStateInfo = info;
                sent.isFiredByAnimator = true;
            }
            if (MessageDispatcher.Send(go, e.functionName, sent, true) == 0)
                Debug.LogError("AnimationEvent '" + e.functionName + "' of clip '" + clip.name + "' has no receiver on '" + go.name + "'.", go);
        }
    }
}
