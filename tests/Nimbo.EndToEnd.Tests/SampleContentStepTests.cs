using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using Nimbo.TestSupport;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

/// <summary>
/// The build's content step, which `make run` and `make build` run to lay content/ out in the program's own folder,
/// the program's install when it runs without <c>--install</c>.
/// </summary>
public sealed class SampleContentStepTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    // A watched run of another folder without --install packs that folder into the program's own folder; the content
    // step after it packs content/ there again, so the next plain run opens the sample, and a step with nothing
    // changed since packs nothing.
    //
    // A clean clone's `make build` and `make run` would build the whole solution in the test (minutes). This runs the
    // steps they run on a copy of the built program's folder instead: the target `make run`'s content step runs
    // (`msbuild -t:InstallSampleContent`, with the copy as its output folder and a record folder of its own, so the
    // repository's build is left alone), the program from the copy as `make run` starts it, and the step again. The
    // Makefile runs that target whenever the program folder's assets/ and content/ differ from its record, as they do
    // after any pack into them; the target itself is what packed nothing.
    [Fact]
    public void The_content_step_packs_the_sample_again_after_a_watched_run_of_another_folder()
    {
        using var temp = new TempFolder();
        string program = temp["program"];
        ShippedInstall.CopyTree(Path.GetDirectoryName(Repository.DesktopProgram)!, program);
        string mygame = temp["mygame"];
        ShippedInstall.CopyTree(Path.Combine(Repository.Root, "content"), mygame);
        string title = Path.Combine(mygame, "lua", "Game", "title.lua");
        File.WriteAllText(title, File.ReadAllText(title).Replace("[sample] title screen up", "[mygame] title screen up", StringComparison.Ordinal));
        string marker = Path.Combine(program, ".nimbo-install");

        ContentStep(temp);
        Assert.Contains("[sample] title screen up", Run(temp, program));

        string watched = Run(temp, program, "--watch", mygame);
        Assert.Contains("I [watch] packed at start: the install did not hold the watched folder as it is", watched);
        Assert.Contains("[mygame] title screen up", watched);

        string packed = ContentStep(temp);
        Assert.Contains("BundlePacker: ", packed);
        string plain = Run(temp, program);
        Assert.True(plain.Contains("[sample] title screen up", StringComparison.Ordinal) && !plain.Contains("[mygame]", StringComparison.Ordinal), plain);

        // Nothing changed since: nothing is packed, and the program's folder stays as it was.
        DateTime packedAt = File.GetLastWriteTimeUtc(marker);
        string again = ContentStep(temp);
        Assert.DoesNotContain("BundlePacker: ", again);
        Assert.Equal(packedAt, File.GetLastWriteTimeUtc(marker));
    }

    /// <summary>The content step of the build on the program's copy; gives what it printed.</summary>
    private static string ContentStep(TempFolder temp)
    {
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = Repository.Root };
        foreach (string a in new[]
                 {
                     "msbuild", Path.Combine("src", "Nimbo.Desktop"), "-t:InstallSampleContent", "-p:Configuration=" + Configuration(),
                     "-p:OutDir=" + temp["program"] + "/", "-p:IntermediateOutputPath=" + temp["obj"] + "/", "-nologo", "-v:m", "-nodeReuse:false",
                 })
            psi.ArgumentList.Add(a);
        (int code, string output) = Started(psi);
        Assert.True(code == 0, output);
        return output;
    }

    /// <summary>The program of the copy, headless for a few frames on its own folder as install; gives its console.</summary>
    private static string Run(TempFolder temp, string program, params string[] extra)
    {
        var psi = new ProcessStartInfo("dotnet");
        foreach (string a in new[] { Path.Combine(program, "Nimbo.Desktop.dll"), "--headless", "--frames", "60", "--data", temp["data"] }.Concat(extra))
            psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        (int code, string output) = Started(psi);
        Assert.True(code == 0, output);
        return output;
    }

    private static (int Code, string Output) Started(ProcessStartInfo psi)
    {
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        using Process p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + psi.FileName);
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        // Only a guard against a hung step.
        if (!p.WaitForExit(Limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("did not end: " + string.Join(" ", psi.ArgumentList));
        }
        p.WaitForExit();
        return (p.ExitCode, output.Result + "\n" + errors.Result);
    }

    // The configuration the tests, and so the program, were built in.
    private static string Configuration() => Path.GetFileName(Path.GetDirectoryName(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar))!);
}
