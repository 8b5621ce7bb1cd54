/*
 * Runs the built desktop program as a child process on a temporary install and gathers what it
 * leaves behind. The constructor packs the content into the install folder, Run starts the program
 * and blocks until it ends, and Output and ExitCode hold their initial values until then. LogText
 * and CrashReports read the data folder the program was given, so call them after Run and before
 * Dispose.
 */
using System;
using System.Diagnostics;
using System.IO;
using Nimbo.TestSupport;
using Xunit;

namespace Nimbo.Tests.Support;

/// <summary>One headless run of the built desktop program on an install folder packed from a content folder.</summary>
internal sealed class DesktopRun : IDisposable
{
    private readonly TempFolder folder = new();

    public DesktopRun(string content)
    {
        Install = folder["install"];
        Data = folder["data"];
        BundlePacker.ContentLayout.Install(content, Install);
    }

    public string Install { get; }

    public string Data { get; }

    public string Output { get; private set; } = string.Empty;

    public int ExitCode { get; private set; }

    public static string RepoRoot()
    {
        string? dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Nimbo.slnx")))
            dir = Path.GetDirectoryName(dir);
        return dir ?? throw new InvalidOperationException("the repository root was not found");
    }

    /// <summary>The program built next to these tests, in the same configuration.</summary>
    private static string Program()
    {
        // The output path ends in bin/<configuration>/<framework>, so the parent's name is the
        // configuration: from bin/Debug/net10.0 it is Debug.
        string config = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        string path = Path.Combine(RepoRoot(), "src", "Nimbo.Desktop", "bin", config, "net10.0", "Nimbo.Desktop.dll");
        Assert.True(File.Exists(path), "the desktop program is not built: " + path);
        return path;
    }

    public void Run(int frames)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The program's dll comes first because the started executable is expected to be a dotnet
        // host that loads it. ArgumentList takes unquoted values, so folders with spaces stay
        // single arguments.
        foreach (string arg in new[] { Program(), "--headless", "--frames", frames.ToString(), "--fixed-dt", "0.016",
                     "--install", Install, "--data", Data })
            start.ArgumentList.Add(arg);
        using Process process = Process.Start(start)!;
        // Standard error is drained in the background while standard output is read. Reading them
        // one after the other could hang both processes once the child filled the unread pipe.
        var stderr = process.StandardError.ReadToEndAsync();
        string stdout = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(120_000), "the program did not end");
        // Standard error is appended after all of standard output, so the order of lines across
        // the two is lost.
        Output = stdout + stderr.Result;
        ExitCode = process.ExitCode;
    }

    /// <summary>Everything the run's log files hold.</summary>
    public string LogText()
    {
        string text = string.Empty;
        foreach (string file in Directory.GetFiles(Data, "logfile.*.txt"))
            text += File.ReadAllText(file);
        return text;
    }

    /// <summary>
    /// A missing crashes folder counts as no reports and gives an empty array.
    /// </summary>
    public string[] CrashReports() =>
        Directory.Exists(Path.Combine(Data, "crashes")) ? Directory.GetFiles(Path.Combine(Data, "crashes"), "*.json") : Array.Empty<string>();

    public void Dispose() => folder.Dispose();
}
