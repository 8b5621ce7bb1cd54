namespace NimboEngine;

public static partial class Debug
{
    /// <summary>The logger every line of the engine log passes through.</summary>
    public static ILogger logger { get; } = new Logger();

    /// <summary>True in a development build of the engine.</summary>
#if DEBUG
    public static bool isDebugBuild => true;
#else
    public static bool isDebugBuild => false;
#endif
}
