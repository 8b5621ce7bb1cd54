using Kit = global::Lua4Nimbo.VxReplayKit;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>
/// Script class "VxReplayKit": screen recording, which this platform does not have; every answer is that of an
/// absent service.
/// </summary>
[ScriptClass(typeof(Kit), "VxReplayKit")]
public static partial class VxReplayKitProxy
{
    [ScriptStatic] private static bool APIAvailable() => Kit.APIAvailable();

    [ScriptStatic] private static bool IsRecording() => Kit.IsRecording();

    [ScriptStatic] private static bool StartRecording(bool microphone, bool camera) => Kit.StartRecording(microphone, camera);

    [ScriptStatic] private static void StopRecording() => Kit.StopRecording();

    [ScriptStatic] private static string? GetLastError() => Kit.GetLastError();

    [ScriptStatic] private static bool RecordingAvailable() => Kit.RecordingAvailable();

    [ScriptStatic] private static bool Preview() => Kit.Preview();

    [ScriptStatic] private static bool Discard() => Kit.Discard();

    [ScriptStatic] private static Kit New() => new Kit();
}
