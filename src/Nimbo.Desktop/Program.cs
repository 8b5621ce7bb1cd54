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
        return NimboEngine.Raylib.Desktop.DesktopHost.Main(args, HostWiring.StartScene, ContentWatch.For);
    }
}
