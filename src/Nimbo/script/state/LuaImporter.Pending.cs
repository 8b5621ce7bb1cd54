namespace RuVev.Lua;

// Stands in for the application-wide component base until it is available: which importer is the live one and
// whether the application is running.
public partial class LuaImporter
{
    private static LuaImporter? liveInstance;

    /// <summary>Whether the application runs; false once quitting began.</summary>
    internal static bool IsApplicationRunning { get; set; } = true;

    internal static LuaImporter? LiveInstance => liveInstance;

    private void BecomeLive() => liveInstance = this;

    private void StopBeingLive()
    {
        if (ReferenceEquals(liveInstance, this))
            liveInstance = null;
    }
}
