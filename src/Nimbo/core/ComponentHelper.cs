using NimboEngine;

namespace NimboExt;

public static class ComponentHelper
{
    /// <summary>Copies the component's whole scene object beside the source and returns the copy's component.</summary>
    public static T CloneGameObject<T>(T source) where T : Component
    {
        GameObject copy = GameObjectHelper.Clone(source.gameObject);
        return copy.GetComponent<T>()!;
    }
}
