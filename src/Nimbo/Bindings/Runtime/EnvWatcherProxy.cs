namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>
/// Script class "EnvWatcher": the developer overlay's calls, which do nothing here, and its two counters, which
/// only scripts read and write and which outlive a reload.
/// </summary>
[ScriptClass(typeof(EnvWatcher), "EnvWatcher")]
public static partial class EnvWatcherProxy
{
    /// <summary>Does nothing.</summary>
    [ScriptStatic] private static void StartNewTableLog() => EnvWatcher.StartNewTableLog();

    /// <summary>Does nothing.</summary>
    [ScriptStatic] private static void StopNewTableLog() => EnvWatcher.StopNewTableLog();

    /// <summary>Does nothing: the overlay is never shown.</summary>
    [ScriptStatic] private static void SetNumericalLabelText(string label) => EnvWatcher.SetNumericalLabelText(label);

    /// <summary>The number a script last set, 0 at first; the host counts nothing.</summary>
    [ScriptStatic] private static int GetTriangles() => EnvWatcher.Triangles;

    /// <summary>Stores the number for <c>GetTriangles</c>; nothing else reads it.</summary>
    [ScriptStatic] private static void SetTriangles(int triangles) => EnvWatcher.Triangles = triangles;

    /// <summary>The number a script last set, 0 at first; the host counts nothing.</summary>
    [ScriptStatic] private static int GetBatches() => EnvWatcher.Batches;

    /// <summary>Stores the number for <c>GetBatches</c>; nothing else reads it.</summary>
    [ScriptStatic] private static void SetBatches(int batches) => EnvWatcher.Batches = batches;
}
