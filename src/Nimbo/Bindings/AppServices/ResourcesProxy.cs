using NimboEngine;
using EngineObject = global::NimboEngine.Object;
using Tracer = global::RuVev.AsyncRequestTracer;
using Type = global::System.Type;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>
/// Script class "NimboEngine.Resources": built-in resources by path and class, at once or as a tracked load.
/// A path names a file under <c>resources/</c> of the content, relative to it, with forward slashes and without
/// the extension (<c>"ui/white"</c> for <c>resources/ui/white.png</c>, <c>"E2E/Box"</c> for a prefab
/// <c>resources/E2E/Box.json</c>); case counts. <c>"builtin:Name"</c> names one of the engine's built-in assets. The
/// class is the string id of a script class name, such as <c>__NimboString("NimboEngine.Texture2D")</c>; a path
/// that leaves the folder (rooted, or with <c>..</c>) is refused.
/// </summary>
[ScriptClass(typeof(Resources))]
public static partial class ResourcesProxy
{
    /// <summary>
    /// The asset of the class at <c>path</c> (relative to <c>resources/</c>, no extension), loaded once and given
    /// again on later calls; nil when there is none. A file that is there but does not load is logged.
    /// </summary>
    [ScriptStatic] private static EngineObject? Load(string path, Type type) => Resources.Load(path, type);

    /// <summary>Every asset of the class in the folder <c>path</c> and its subfolders, in path order (or the one at <c>path</c>).</summary>
    [ScriptStatic] private static EngineObject[] LoadAll(string path, Type type) => Resources.LoadAll(path, type);

    [ScriptStatic] private static EngineObject[] FindObjectsOfTypeAll(Type type) => Resources.FindObjectsOfTypeAll(type);

    [ScriptStatic] private static AsyncOperation UnloadUnusedAssets() => Resources.UnloadUnusedAssets();

    [ScriptStatic] private static void UnloadAsset(EngineObject? assetToUnload) => Resources.UnloadAsset(assetToUnload!);

    /// <summary>As <c>Load</c>, on the next frame; the request's asset read before then loads at once.</summary>
    [ScriptStatic] private static ResourceRequest LoadAsync(string path, Type type) => Tracer.Resources.LoadAsync(path, type);

    [ScriptStatic] private static void IsAllDone(ResourceRequest? request, int lastCount) => throw new global::System.NotImplementedException();
}
