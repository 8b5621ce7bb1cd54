using NimboEngine.SceneManagement;

namespace Lua4Nimbo.NimboClass.NimboEngine.SceneManagement;

/// <summary>Script class "NimboEngine.SceneManagement.LoadSceneMode".</summary>
[ScriptClass(typeof(LoadSceneMode))]
public static partial class LoadSceneModeProxy
{
    [ScriptValue] private const LoadSceneMode Single = LoadSceneMode.Single;
    [ScriptValue] private const LoadSceneMode Additive = LoadSceneMode.Additive;
}
