using TrackEntryT = global::Armature.TrackEntry;

namespace Lua4Nimbo.NimboClass.Armature;

/// <summary>Script class "Armature.TrackEntry": one animation queued or playing on a track.</summary>
[ScriptClass(typeof(TrackEntryT))]
public static partial class TrackEntryProxy
{
    /// <summary>An entry of no animation state and no animation; it counts as complete at once.</summary>
    [ScriptStatic] private static TrackEntryT New() => new TrackEntryT();

    /// <summary>
    /// True once the entry has played its whole animation; a looping entry stays true after its first cycle.
    /// </summary>
    [ScriptInstance] private static bool GetIsComplete(TrackEntryT entry) => entry.IsComplete;
}
