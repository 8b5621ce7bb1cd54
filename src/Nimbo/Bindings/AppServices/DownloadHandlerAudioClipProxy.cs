/*
 * Gives scripts the audio clip held by a download handler, read at each call; the result may be
 * null.
 */
using NimboEngine;
using NimboEngine.Networking;

namespace Lua4Nimbo.NimboClass.NimboEngine.Networking;

/// <summary>Script class "NimboEngine.Networking.DownloadHandlerAudioClip".</summary>
[ScriptClass(typeof(DownloadHandlerAudioClip))]
public static partial class DownloadHandlerAudioClipProxy
{
    [ScriptInstance] private static AudioClip? GetAudioClip(DownloadHandlerAudioClip handler) => handler.audioClip;
}
