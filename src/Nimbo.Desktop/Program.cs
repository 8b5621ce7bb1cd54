namespace Nimbo.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        System.Console.WriteLine("nimbo: the desktop window is not wired yet");
        return 0;
    }
}
