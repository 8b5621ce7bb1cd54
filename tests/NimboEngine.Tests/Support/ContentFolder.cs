/*
 * Creates a uniquely named folder tree and points the static SceneManager.SceneFolder and
 * Resources.Folder at it, so loads under test read only what the test wrote. The writing methods
 * return the full path of the file they made. Since the two settings are shared by the whole
 * process, only one instance can be in effect at a time, and Dispose clears them.
 */
using System;
using System.IO;
using NimboEngine.SceneManagement;

namespace NimboEngine.Tests.Support;

/// <summary>A temporary install: scene and resources folders that the scene manager and resources read.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "nimbo-content-" + Guid.NewGuid().ToString("N"));
        Scenes = Path.Combine(Root, "scenes");
        ResourcesRoot = Path.Combine(Root, "resources");
        Directory.CreateDirectory(Scenes);
        Directory.CreateDirectory(ResourcesRoot);
        SceneManager.SceneFolder = Scenes;
        Resources.Folder = ResourcesRoot;
    }

    public string Root { get; }
    public string Scenes { get; }
    public string ResourcesRoot { get; }

    /// <summary>Writes scenes/&lt;name&gt;.json; single quotes stand for double quotes to keep the tests readable.</summary>
    public string Scene(string name, string json) => Write(Path.Combine(Scenes, name + ".json"), json.Replace('\'', '"'));

    public string Resource(string relativePath, string content) => Write(Path.Combine(ResourcesRoot, relativePath), content);

    public string Resource(string relativePath, byte[] content)
    {
        string path = Path.Combine(ResourcesRoot, relativePath);
        // The relative path may name subfolders, as in "a/b.bytes", and WriteAllBytes does not
        // create them.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
        return path;
    }

    public string Prefab(string relativePath, string json) => Resource(relativePath, json.Replace('\'', '"'));

    public void Dispose()
    {
        // Both services are reset before their folders are cleared and deleted, so nothing loaded
        // from here carries over into the next test.
        SceneManager.Reset();
        Resources.Reset();
        SceneManager.SceneFolder = null!;
        Resources.Folder = null!;
        // Cleanup is best effort: an IOException, such as from a file still open, leaves the
        // folder behind rather than failing the test.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }
}
