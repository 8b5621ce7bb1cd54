using Kit = global::Lua4Nimbo.VxReplayKit;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>
/// Script class "VxReplayKit": screen recording, which this platform does not have; every answer is that of an
/// absent service.
/// </summary>
[ScriptClass(typeof(Kit), "VxReplayKit")]
public static partial class VxReplayKitProxy
{
    /// <summary>Always false here.</summary>
    [ScriptStatic] private static bool APIAvailable() => Kit.APIAvailable();

    /// <summary>Always false here.</summary>
    [ScriptStatic] private static bool IsRecording() => Kit.IsRecording();

    /// <summary>Starts nothing and gives false.</summary>
    [ScriptStatic] private static bool StartRecording(bool microphone, bool camera) => Kit.StartRecording(microphone, camera);

    /// <summary>Does nothing.</summary>
    [ScriptStatic] private static void StopRecording() => Kit.StopRecording();

    /// <summary>Always "".</summary>
    [ScriptStatic] private static string? GetLastError() => Kit.GetLastError();

    /// <summary>Always false here.</summary>
    [ScriptStatic] private static bool RecordingAvailable() => Kit.RecordingAvailable();

    /// <summary>Shows nothing and gives false.</summary>
    [ScriptStatic] private static bool Preview() => Kit.Preview();

    /// <summary>Discards nothing and gives false.</summary>
    [ScriptStatic] private static bool Discard() => Kit.Discard();

    /// <summary>An object of the class; its functions are all static.</summary>
    [ScriptStatic] private static Kit New() => new Kit();
}
