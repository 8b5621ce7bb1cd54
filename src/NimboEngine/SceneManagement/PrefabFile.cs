using System.IO;
using System.Runtime.CompilerServices;

namespace NimboEngine.SceneManagement;

/// <summary>
/// Prefabs: a file of the scene format with one root, built once into a template that never wakes and belongs to
/// no scene. <see cref="Object.Instantiate(Object)"/> makes the live copies.
/// </summary>
internal static class PrefabFile
{
    private static readonly ConditionalWeakTable<GameObject, object> Templates = new();
    private static readonly object Marker = new();

    internal static GameObject Load(string fullPath)
    {
        GameObject root = SceneBuilder.Build(Read(fullPath))[0];
        Templates.AddOrUpdate(root, Marker);
        return root;
    }

    /// <summary>The prefab file read and checked for shape: one root object, named after the file unless it names itself.</summary>
    internal static SceneDocument Read(string fullPath)
    {
        SceneDocument document = SceneDocument.Parse(fullPath, ReadText(fullPath), Path.GetFileNameWithoutExtension(fullPath));
        if (document.Roots.Count != 1)
            throw document.Error(null, null, "a prefab has exactly one root object, this file has " + document.Roots.Count);
        return document;
    }

    /// <summary>Whether the object belongs to a prefab template (is the root of one or below one).</summary>
    internal static bool IsTemplate(GameObject go)
    {
        GameObject top = go;
        while (top.transform.parent is Transform parent)
            top = parent.gameObject;
        return Templates.TryGetValue(top, out _);
    }

    internal static string ReadText(string fullPath)
    {
        try
        {
            return File.ReadAllText(fullPath);
        }
        catch (IOException e)
        {
            throw new SceneLoadException(fullPath, null, null, "cannot read the file: " + e.Message, e);
        }
        catch (System.UnauthorizedAccessException e)
        {
            throw new SceneLoadException(fullPath, null, null, "cannot read the file: " + e.Message, e);
        }
    }
}
