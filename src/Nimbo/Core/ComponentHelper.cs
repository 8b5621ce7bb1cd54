using NimboEngine;

namespace NimboExt;

public static class ComponentHelper
{
    /// <summary>
    /// Copies the component's whole scene object beside the source and returns the copy's component of the
    /// source's own class (the one at the same place among the object's components of that class), whatever
    /// static type the caller holds it as.
    /// </summary>
    public static T CloneGameObject<T>(T source) where T : Component
    {
        GameObject original = source.gameObject;
        System.Type type = source.GetType();
        int index = System.Array.IndexOf(original.GetComponents(type), source);
        GameObject copy = GameObjectHelper.Clone(original);
        Component[] copies = copy.GetComponents(type);
        return (T)copies[index < 0 || index >= copies.Length ? 0 : index];
    }
}
