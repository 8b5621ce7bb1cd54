namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>
/// Script class "EnvWatcher": the developer overlay's calls, which do nothing here, and its two counters, which
/// only scripts read and write and which outlive a reload.
/// </summary>
[ScriptClass(typeof(EnvWatcher), "EnvWatcher")]
public static partial class EnvWatcherProxy
{
    [ScriptStatic] private static void StartNewTableLog() => EnvWatcher.StartNewTableLog();

    [ScriptStatic] private static void StopNewTableLog() => EnvWatcher.StopNewTableLog();

    [ScriptStatic] private static void SetNumericalLabelText(string label) => EnvWatcher.SetNumericalLabelText(label);

    [ScriptStatic] private static int GetTriangles() => EnvWatcher.Triangles;

    [ScriptStatic] private static void SetTriangles(int triangles) => EnvWatcher.Triangles = triangles;

    [ScriptStatic] private static int GetBatches() => EnvWatcher.Batches;

    [ScriptStatic] private static void SetBatches(int batches) => EnvWatcher.Batches = batches;
}
