/*
 * Sets xunit's Skip reason while the attribute is constructed, by looking for the named file in
 * the PATH folders, so that a test needing an absent program is reported as skipped.
 */
using System;
using System.IO;
using Xunit;

namespace Nimbo.Tests.Support;

/// <summary>A fact that is skipped, saying why, when a program it drives is not installed.</summary>
public sealed class ProgramFactAttribute : FactAttribute
{
    public ProgramFactAttribute(string program)
    {
        if (Find(program) == null)
            Skip = $"{program} is not installed on this machine, so this test cannot run";
    }

    public static string? Find(string program)
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (path == null)
            return null;
        foreach (string folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            // The name is matched as given, with no extension added: "tool" does not find
            // "tool.exe".
            string candidate = Path.Combine(folder, program);
            if (File.Exists(candidate))
                return candidate;
        }

        return null;
    }
}
