using TrackEntryT = global::Armature.TrackEntry;

namespace Lua4Nimbo.NimboClass.Armature;

/// <summary>Script class "Armature.TrackEntry": one animation queued or playing on a track.</summary>
[ScriptClass(typeof(TrackEntryT))]
public static partial class TrackEntryProxy
{
    [ScriptStatic] private static TrackEntryT New() => new TrackEntryT();

    [ScriptInstance] private static bool GetIsComplete(TrackEntryT? entry) => entry!.IsComplete;
}
