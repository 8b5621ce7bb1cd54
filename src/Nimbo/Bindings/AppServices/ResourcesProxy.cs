using NimboEngine;
using EngineObject = global::NimboEngine.Object;
using Tracer = global::RuVev.AsyncRequestTracer;
using Type = global::System.Type;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>
/// Script class "NimboEngine.Resources": built-in resources by path and class, at once or as a tracked load.
/// A path names a file under <c>resources/</c> of the content, relative to it, with forward slashes and usually
/// without the extension (<c>"ui/white"</c> for <c>resources/ui/white.png</c>, <c>"E2E/Box"</c> for a prefab
/// <c>resources/E2E/Box.json</c>); case counts. <c>"builtin:Name"</c> names one of the engine's built-in assets. The
/// class is the string id of a script class name, such as <c>__NimboString("NimboEngine.Texture2D")</c>; a path
/// that leaves the folder (rooted, or with <c>..</c>) is refused.
/// </summary>
[ScriptClass(typeof(Resources))]
public static partial class ResourcesProxy
{
    /// <summary>
    /// The asset of the class at <c>path</c> (relative to <c>resources/</c>, no extension), loaded once and given
    /// again on later calls; the file's full name with its extension finds it as well. Nil without a word when no file
    /// has that name (in that case) or when the file does not fit the class (a text asked for as a texture); a file
    /// that fits but does not load is logged.
    /// </summary>
    [ScriptStatic] private static EngineObject? Load(string path, Type type) => Resources.Load(path, type);

    /// <summary>Every asset of the class in the folder <c>path</c> and its subfolders, in path order (or the one at <c>path</c>).</summary>
    [ScriptStatic] private static EngineObject[] LoadAll(string path, Type type) => Resources.LoadAll(path, type);

    /// <summary>
    /// Every live engine object of the class: in the scenes (inactive ones too), outside them, and in the loaded
    /// prefabs.
    /// </summary>
    [ScriptStatic] private static EngineObject[] FindObjectsOfTypeAll(Type type) => Resources.FindObjectsOfTypeAll(type);

    /// <summary>
    /// Forgets every loaded asset at once, so later loads read the files again (what scripts hold stays usable); the
    /// operation it gives is already done.
    /// </summary>
    [ScriptStatic] private static AsyncOperation UnloadUnusedAssets() => Resources.UnloadUnusedAssets();

    /// <summary>
    /// Forgets the one asset, so the next load reads its file again; a scene object or a component of one is refused.
    /// </summary>
    [ScriptStatic] private static void UnloadAsset(EngineObject? assetToUnload) => Resources.UnloadAsset(Live(assetToUnload));

    /// <summary>As <c>Load</c>, on the next frame; the request's asset read before then loads at once.</summary>
    [ScriptStatic] private static ResourceRequest LoadAsync(string path, Type type) => Tracer.Resources.LoadAsync(path, type);

    /// <summary>Not available: every call fails, logging that it is not implemented.</summary>
    [ScriptStatic] private static void IsAllDone(ResourceRequest? request, int lastCount) => throw new global::System.NotImplementedException();
}
