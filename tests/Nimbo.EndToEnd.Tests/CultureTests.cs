using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

/// <summary>
/// A machine set to another language writes the same logs and files as one without: numbers and dates that are
/// logged, stored or compared do not follow the user's culture (German writes "1,5", Turkish cases "i" apart).
/// </summary>
public sealed class CultureTests
{
    [Theory]
    [InlineData("de_DE.UTF-8")]
    [InlineData("tr_TR.UTF-8")]
    public void A_played_round_under_another_culture_logs_and_stores_what_it_does_without_one(string locale)
    {
        (ProgramRun plain, string[] plainLog, Dictionary<string, string> plainFiles) = Play("C.UTF-8");
        (ProgramRun local, string[] localLog, Dictionary<string, string> localFiles) = Play(locale);

        Assert.True(plain.ExitCode == 0, plain.Describe());
        Assert.Equal(plain.ExitCode, local.ExitCode);
        Assert.Equal(plainLog, localLog);
        Assert.Equal(plainFiles, localFiles);
    }

    private static (ProgramRun, string[], Dictionary<string, string>) Play(string locale)
    {
        using var install = ShippedInstall.Shipped();
        install.Environment["LANG"] = locale;
        install.Environment["LC_ALL"] = locale;
        string input = Path.Combine(install.Root, "play.txt");
        File.WriteAllText(input, SampleGameTests.Play);
        ProgramRun run = install.Run(frames: 900, dt: 0.016f, "--input", input);
        // A log line starts with the wall-clock time of its frame; the frame number stays.
        string[] log = run.LogLines.Select(l => Regex.Replace(l, @"^\[[^\]-]*-", "[")).ToArray();
        Dictionary<string, string> files = Directory.GetFiles(run.DataFolder, "*", SearchOption.AllDirectories)
            .Where(f => !Path.GetFileName(f).StartsWith("logfile.", System.StringComparison.Ordinal))
            .ToDictionary(f => Path.GetRelativePath(run.DataFolder, f), File.ReadAllText);
        return (run, log, files);
    }
}
