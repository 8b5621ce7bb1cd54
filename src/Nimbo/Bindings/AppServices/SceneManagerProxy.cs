using NimboEngine.SceneManagement;
using AsyncOperation = global::NimboEngine.AsyncOperation;
using Tracer = global::RuVev.AsyncRequestTracer;

namespace Lua4Nimbo.NimboClass.NimboEngine.SceneManagement;

/// <summary>
/// Script class "NimboEngine.SceneManagement.SceneManager": scenes loaded and unloaded by name; the asynchronous
/// loads go through the request tracer.
/// </summary>
[ScriptClass(typeof(SceneManager))]
public static partial class SceneManagerProxy
{
    [ScriptStatic] private static void LoadScene(string sceneName) => SceneManager.LoadScene(sceneName);

    [ScriptStatic] private static void LoadScene2(string sceneName, LoadSceneMode mode) => SceneManager.LoadScene(sceneName, mode);

    [ScriptStatic] private static bool UnloadScene(string sceneName) => SceneManager.UnloadScene(sceneName);

    [ScriptStatic] private static AsyncOperation LoadSceneAsync(string sceneName) => Tracer.SceneManagement.SceneManager.LoadSceneAsync(sceneName);

    [ScriptStatic] private static AsyncOperation LoadSceneAsync2(string sceneName, LoadSceneMode mode) => Tracer.SceneManagement.SceneManager.LoadSceneAsync(sceneName, mode);

    /// <summary>The first loaded scene of that exact name becomes the active one.</summary>
    [ScriptStatic]
    private static bool SetActiveScene(string sceneName)
    {
        for (int i = 0; i < SceneManager.sceneCount; i++)
        {
            Scene scene = SceneManager.GetSceneAt(i);
            if (string.Equals(scene.name, sceneName, global::System.StringComparison.Ordinal))
            {
                SceneManager.SetActiveScene(scene);
                return true;
            }
        }

        return false;
    }

    [ScriptStatic]
    private static bool HasSceneLoaded(string sceneName)
    {
        for (int i = 0; i < SceneManager.sceneCount; i++)
        {
            if (string.Equals(SceneManager.GetSceneAt(i).name, sceneName, global::System.StringComparison.Ordinal))
                return true;
        }

        return false;
    }
}
