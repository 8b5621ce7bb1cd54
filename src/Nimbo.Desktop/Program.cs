namespace Nimbo.Desktop;

public static class Program
{
    public static int Main(string[] args) => NimboEngine.Raylib.Desktop.DesktopHost.Main(args);
}
