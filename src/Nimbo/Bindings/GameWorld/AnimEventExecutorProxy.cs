namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "AnimEventExecutor": the volume of every animation-event sound.</summary>
[ScriptClass(typeof(global::AnimEventExecutor))]
public static partial class AnimEventExecutorProxy
{
    [ScriptStatic] private static void SetSoundVolume(float volume) => global::AnimEventExecutor.SoundVolume = volume;
}
