using System;
using System.IO;

namespace Nimbo.TestSupport;

/// <summary>The repository the tests were built in, found from their output folder.</summary>
public static class Repository
{
    /// <summary>The folder that holds Nimbo.slnx, above the running tests.</summary>
    public static string Root
    {
        get
        {
            string? dir = AppContext.BaseDirectory;
            while (dir != null && !File.Exists(Path.Combine(dir, "Nimbo.slnx")))
                dir = Path.GetDirectoryName(dir);
            return dir ?? throw new DirectoryNotFoundException(
                "cannot find the repository root above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>
    /// The assembly <paramref name="name"/>.dll that the project in <paramref name="projectFolder"/> (relative to the
    /// root) built in the same configuration and framework as the running tests; fails when it is not built.
    /// </summary>
    public static string Built(string projectFolder, string name)
    {
        string testDir = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        string framework = Path.GetFileName(testDir);
        string configuration = Path.GetFileName(Path.GetDirectoryName(testDir)!);
        string path = Path.Combine(Root, projectFolder, "bin", configuration, framework, name + ".dll");
        if (!File.Exists(path))
            throw new FileNotFoundException("not built: " + path, path);
        return path;
    }

    /// <summary>The built desktop program.</summary>
    public static string DesktopProgram => Built(Path.Combine("src", "Nimbo.Desktop"), "Nimbo.Desktop");
}
