using Lua4Nimbo;
using NimboEngine;
using NimboEngine.SceneManagement;

namespace Nimbo.Desktop;

/// <summary>
/// Adds the game's first scene to the start scene once the class creator holds its creators: the script
/// behaviours of that scene bind when they are created, so they must not be created earlier. The host tells a watcher
/// of the content that the game is up once that scene has loaded, as it does for any loader; a loader that names no
/// scene makes the start scene the game, up once the creators are given.
/// </summary>
public sealed class SampleGameLoader : OstraBehaviour
{
    /// <summary>The first scene of a start scene whose loader names none.</summary>
    public const string DefaultGameScene = "Game";

    public string GameScene = DefaultGameScene;

    protected override void Start() => LuaClassCreator.WhenCreatorsReady(() =>
    {
        // The start scene may be gone by then (a reload or a scene change while the first script runs).
        if (this)
            LoadGame();
    });

    private void LoadGame()
    {
        // No scene after it: the start scene is the game, up from the next frame on (a watched run's saves reload it).
        if (string.IsNullOrEmpty(GameScene))
        {
            HostWiring.Current.StartSceneIsTheGame();
            return;
        }
        try
        {
            SceneManager.LoadScene(GameScene, LoadSceneMode.Additive);
        }
        catch (SceneLoadException e)
        {
            // Without its first scene the game never shows: only the start scene's camera and cube would stay.
            StartupFailure.Fail(StartupFailure.GameSceneExitStatus, "the game cannot start: its first scene \"" +
                GameScene + "\" cannot be loaded; mend the scene file. " + e.Message);
        }
    }
}
