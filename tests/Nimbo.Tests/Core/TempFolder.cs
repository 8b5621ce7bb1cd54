/*
 * Gives each instance a folder of its own under the system's temporary path, named with a new GUID
 * so that tests running side by side do not meet.
 */
using System;
using System.IO;

namespace Nimbo.Tests.Core;

/// <summary>A fresh folder per test, removed with everything in it afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "nimbo-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>
    /// Joins paths without creating anything, so missing subfolders are up to the caller.
    /// </summary>
    public string this[string relative] => System.IO.Path.Combine(Path, relative);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
