/*
 * Gives scripts read-only access to a clip's length in seconds, after Live has checked the clip.
 */
using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.AudioClip".</summary>
[ScriptClass(typeof(AudioClip))]
public static partial class AudioClipProxy
{
    [ScriptInstance] private static float GetLength(AudioClip? clip) => Live(clip).length;
}
