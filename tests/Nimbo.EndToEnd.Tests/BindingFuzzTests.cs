using System;
using System.Diagnostics;
using System.IO;
using Nimbo.TestSupport;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

/// <summary>
/// A short run of the binding fuzzer (tools/BindingFuzz) over the shipped program: a fixed range of seeds, so the
/// same calls every time, and none of them may crash the program, hang it or raise an error out of a binding.
/// <c>make fuzz</c> runs the long one.
/// </summary>
public sealed class BindingFuzzTests
{
    [Fact]
    public async System.Threading.Tasks.Task Ten_thousand_hostile_calls_of_the_class_import_neither_crash_nor_hang_nor_raise_errors()
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { FuzzerPath, "run", "--calls", "10000", "--processes", "4", "--first-seed", "1", "--hang-seconds", "20" })
            psi.ArgumentList.Add(a);

        using Process p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the fuzzer");
        var errors = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
            p.Kill(entireProcessTree: true);

        Assert.True(p.ExitCode == 0, output + "\n" + await errors);
        Assert.Contains("calls 10000, crashes 0, hangs 0, raised errors 0, frame errors 0", output, StringComparison.Ordinal);
    }

    /// <summary>The built fuzzer, of the same configuration as these tests.</summary>
    private static string FuzzerPath => Repository.Built(Path.Combine("tools", "BindingFuzz"), "BindingFuzz");
}
