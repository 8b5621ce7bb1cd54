using System;

namespace NimboEngine.SceneManagement;

/// <summary>
/// A scene or prefab file that cannot be loaded. The message names the file and, where they are known, the object
/// (its path in the file's hierarchy), the type and the field; nothing of the file has been loaded.
/// </summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string filePath, string? objectPath, string? typeName, string problem, Exception? inner = null)
        : base(Compose(filePath, objectPath, typeName, problem), inner)
    {
        FilePath = filePath;
        ObjectPath = objectPath;
        TypeName = typeName;
    }

    /// <summary>The file that failed, as it lies (the message names it as <see cref="LinePaths"/> does).</summary>
    public string FilePath { get; }

    /// <summary>The object's path in the file ("Root/Child"), when the fault belongs to one.</summary>
    public string? ObjectPath { get; }

    /// <summary>The component or field type at fault, when there is one.</summary>
    public string? TypeName { get; }

    private static string Compose(string filePath, string? objectPath, string? typeName, string problem)
    {
        string text = "Cannot load \"" + LinePaths.Of(filePath) + "\"";
        if (objectPath != null)
            text += ", object \"" + objectPath + "\"";
        if (typeName != null)
            text += ", type \"" + typeName + "\"";
        return text + ": " + problem;
    }
}
