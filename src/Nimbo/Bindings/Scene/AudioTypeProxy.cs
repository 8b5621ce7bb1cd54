/*
 * Publishes the engine's audio file types to scripts as named constants, so that a script can name
 * a format instead of passing a bare number.
 */
using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.AudioType": the audio file types scripts name when they fetch clips.</summary>
[ScriptClass(typeof(AudioType))]
public static partial class AudioTypeProxy
{
    /// <summary>
    /// As with the constants below, the number is copied from the engine's enum at compile time, so
    /// this assembly must be rebuilt if the enum is renumbered.
    /// </summary>
    [ScriptValue] private const AudioType UNKNOWN = AudioType.UNKNOWN;
    [ScriptValue] private const AudioType ACC = AudioType.ACC;
    [ScriptValue] private const AudioType AIFF = AudioType.AIFF;
    [ScriptValue] private const AudioType IT = AudioType.IT;
    [ScriptValue] private const AudioType MOD = AudioType.MOD;
    [ScriptValue] private const AudioType MPEG = AudioType.MPEG;
    [ScriptValue] private const AudioType OGGVORBIS = AudioType.OGGVORBIS;
    [ScriptValue] private const AudioType S3M = AudioType.S3M;
    [ScriptValue] private const AudioType WAV = AudioType.WAV;
    [ScriptValue] private const AudioType XM = AudioType.XM;
    [ScriptValue] private const AudioType XMA = AudioType.XMA;
    [ScriptValue] private const AudioType VAG = AudioType.VAG;
    [ScriptValue] private const AudioType AUDIOQUEUE = AudioType.AUDIOQUEUE;
}
