using System.Collections.Generic;

namespace NimboEngine.SceneManagement;

/// <summary>The engine's record of one scene; <see cref="Scene"/> values refer to it by handle.</summary>
internal sealed class SceneData
{
    public SceneData(int handle, string name, string path)
    {
        Handle = handle;
        Name = name;
        Path = path;
    }

    public int Handle { get; }
    public string Name { get; set; }
    public string Path { get; set; }
    public int BuildIndex { get; set; } = -1;
    public bool IsLoaded { get; set; } = true;

    /// <summary>The top-level objects, in their sibling order.</summary>
    public List<GameObject> Roots { get; } = new();
}
