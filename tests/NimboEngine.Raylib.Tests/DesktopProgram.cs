using System;
using System.Diagnostics;
using System.IO;
using Nimbo.TestSupport;

namespace NimboEngine.Raylib.Tests;

/// <summary>Starts the built desktop program as its own process, the way a user or CI runs it.</summary>
internal static class DesktopProgram
{
    // Only a guard against a hung program; a healthy run ends long before.
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    internal sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>Runs the program; <paramref name="withDisplay"/> false removes every trace of a window system.</summary>
    internal static Result Run(bool withDisplay, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Repository.DesktopProgram);
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        if (!withDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }

        using Process p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the program");
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not end: " + string.Join(" ", args));
        }
        return new Result(p.ExitCode, output.Result, errors.Result);
    }

    internal static string TempFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "nimbo-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
