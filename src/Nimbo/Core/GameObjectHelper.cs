using NimboEngine;

namespace NimboExt;

public static class GameObjectHelper
{
    /// <summary>A copy of the scene object as a child of the source's parent, keeping the source's name.</summary>
    public static GameObject Clone(GameObject source)
    {
        GameObject copy = Object.Instantiate(source, source.transform.parent, false);
        copy.name = source.name;
        return copy;
    }
}
