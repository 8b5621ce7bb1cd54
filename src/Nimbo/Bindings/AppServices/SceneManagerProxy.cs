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
    /// <summary>
    /// Loads in single mode, at once: the scene replaces every loaded scene and their objects are destroyed. Only
    /// the objects marked to survive scene loads stay (the host's objects of the start scene and what
    /// <c>DontDestroyOnLoad</c> registered), and the script state goes on as it was. A name without a scene file, or
    /// a file that cannot be loaded, ends in the error return and changes nothing.
    /// </summary>
    [ScriptStatic] private static void LoadScene(string sceneName) => SceneManager.LoadScene(sceneName);

    /// <summary>
    /// Loads in the mode given, at once: <c>Single</c> (0) as <c>LoadScene</c>; <c>Additive</c> (1) adds the scene
    /// beside the loaded ones and removes nothing. Any other number loads in single mode.
    /// </summary>
    [ScriptStatic] private static void LoadScene2(string sceneName, LoadSceneMode mode) => SceneManager.LoadScene(sceneName, mode);

    [ScriptStatic] private static bool UnloadScene(string sceneName) => SceneManager.UnloadScene(sceneName);

    /// <summary>
    /// <c>LoadScene</c> on a later frame: the file is read at once (a broken one ends in the error return), and the
    /// scene replaces the loaded ones, in single mode, when the operation is done.
    /// </summary>
    [ScriptStatic] private static AsyncOperation LoadSceneAsync(string sceneName) => Tracer.SceneManagement.SceneManager.LoadSceneAsync(sceneName);

    /// <summary><c>LoadScene2</c> on a later frame, in the mode given, as <c>LoadSceneAsync</c> does it.</summary>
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
