namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "AnimEventExecutor": the volume of every animation-event sound.</summary>
[ScriptClass(typeof(global::AnimEventExecutor))]
public static partial class AnimEventExecutorProxy
{
    /// <summary>
    /// The factor, shared by every executor, on the sounds that animation events "PlayOneShotAudio" play through the
    /// object's audio source (on top of that source's own volume); 1 at start, and below 0.00001 no event sound plays.
    /// </summary>
    [ScriptStatic] private static void SetSoundVolume(float volume) => global::AnimEventExecutor.SoundVolume = volume;
}
