using Lua4Nimbo;

namespace Nimbo.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // The scenes name the system's components by type; their assembly must be loaded before the first scene.
        _ = typeof(LuaEnv).Assembly;
        EditorSupport.GameProjectSettings.Apply();
        // After the layers are named: two registrations read the layer table.
        LuaEnv.PrepareImportAhead();
        // Another program may swap the install (a watched run on it, a pack): each read of it waits for a swap to end.
        NimboEngine.InstallLock.LocksReads = true;
        return NimboEngine.Raylib.Desktop.DesktopHost.Main(args, HostWiring.StartScene, ContentWatch.For);
    }
}
