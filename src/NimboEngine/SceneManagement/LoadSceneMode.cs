namespace NimboEngine.SceneManagement;

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum LoadSceneMode
{
    /// <summary>Unload every loaded scene (the objects kept across loads stay), then load.</summary>
    Single = 0,

    /// <summary>Load beside the loaded scenes.</summary>
    Additive = 1,
}
