using System;
using System.IO;

namespace NimboEngine.Tests.Support;

/// <summary>A fresh folder that the persistent data path points at for the life of one test.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "nimbo-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Application.SetPersistentDataPath(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        Application.SetPersistentDataPath(null);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
