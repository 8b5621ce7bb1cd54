/*
 * RegisterProVideoEventListener stores the callbacks and subscribes OnVideoEvent, which later
 * translates player events into calls on them. The callbacks are read when an event arrives, so
 * the latest registration is the one that counts, and a null callback is skipped.
 */
using System;
using NimboEngine;

namespace Vantrel.Media.CinefeedVideo;

/// <summary>Turns a video player's events into the three callbacks the scripts hand over.</summary>
public class Cinefeed4LuaHelper : OstraBehaviour
{
    public Action? readyCallBack;
    public Action? startCallBack;
    public Action<bool>? finishCallBack;

    /// <summary>Keeps the latest callbacks and listens to the player; each call adds one more listener.</summary>
    public void RegisterProVideoEventListener(MediaPlayer mp, Action? readyCallBackP, Action? startCallBackP, Action<bool>? finishCallBackP)
    {
        // Stored before the player is checked, so the callbacks are replaced even when a null
        // player makes this method throw.
        readyCallBack = readyCallBackP;
        startCallBack = startCallBackP;
        finishCallBack = finishCallBackP;
        if (mp is null)
#pragma warning disable CA2201 // scripts see a null-reference error here, as the failure a missing object makes
            throw new NullReferenceException("Object reference not set to an instance of an object.");
#pragma warning restore CA2201
        mp.Events.AddListener(OnVideoEvent);
    }

    private void OnVideoEvent(MediaPlayer mp, MediaPlayerEvent.EventType et, ErrorCode errorCode)
    {
        // Playback ends in one callback with a result: true for FinishedPlaying, false for Error.
        // Event types not listed are ignored.
        switch (et)
        {
            case MediaPlayerEvent.EventType.Started:
                startCallBack?.Invoke();
                break;
            case MediaPlayerEvent.EventType.FirstFrameReady:
                readyCallBack?.Invoke();
                break;
            case MediaPlayerEvent.EventType.FinishedPlaying:
                finishCallBack?.Invoke(true);
                break;
            case MediaPlayerEvent.EventType.Error:
                finishCallBack?.Invoke(false);
                break;
        }
    }
}
