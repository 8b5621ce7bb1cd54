using NimboEngine.SceneManagement;

namespace Lua4Nimbo.NimboClass.NimboEngine.SceneManagement;

/// <summary>
/// Script class "NimboEngine.SceneManagement.LoadSceneMode": what a scene load does with the loaded scenes.
/// <c>Single</c> replaces them all, keeping only the objects marked to survive scene loads (the host's objects of the
/// start scene and what <c>DontDestroyOnLoad</c> registered); <c>Additive</c> adds the scene beside them and removes
/// nothing.
/// </summary>
[ScriptClass(typeof(LoadSceneMode))]
public static partial class LoadSceneModeProxy
{
    [ScriptValue] private const LoadSceneMode Single = LoadSceneMode.Single;
    [ScriptValue] private const LoadSceneMode Additive = LoadSceneMode.Additive;
}
