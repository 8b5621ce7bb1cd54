using System;
using System.IO;

namespace NimboEngine.Tests.Support;

/// <summary>The repository these tests were built in; the other test projects link this file too.</summary>
internal static class Repository
{
    /// <summary>The folder holding the solution, found upwards from the test's output folder.</summary>
    internal static string Root
    {
        get
        {
            string? dir = AppContext.BaseDirectory;
            while (dir != null && !File.Exists(Path.Combine(dir, "Nimbo.slnx")))
                dir = Path.GetDirectoryName(dir);
            return dir ?? throw new InvalidOperationException("cannot find the repository root above " + AppContext.BaseDirectory);
        }
    }
}
