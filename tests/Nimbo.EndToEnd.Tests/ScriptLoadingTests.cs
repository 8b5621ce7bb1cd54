using System.IO;
using System.Linq;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

/// <summary>What the shipped program's scripts can load, and where their print lines go.</summary>
public sealed class ScriptLoadingTests
{
    [Fact]
    public void Scripts_load_text_only_and_print_through_their_own_tostring_into_the_log()
    {
        using var install = ShippedInstall.WithProbe("loading.lua");
        Directory.CreateDirectory(Path.Combine(install.Data, "probe"));
        string probe = Path.GetFullPath(Path.Combine(install.Data, "probe")) + "/";

        ProgramRun run = install.Run(frames: 5);

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Equal("false|error loading module 'dumped' from file '" + probe + "dumped.lua':\n\t" +
            "attempt to load a binary chunk (mode is 't')", run.Read("probe/require"));
        Assert.Equal("false|error loading module 'native' from file '" + probe + "native.so':\n\t" +
            "dynamic libraries not enabled; check your Lua installation", run.Read("probe/native"));
        Assert.Equal("nil|dynamic libraries not enabled; check your Lua installation|absent", run.Read("probe/loadlib"));
        Assert.Equal("nil|attempt to load a text chunk (mode is 'b')", run.Read("probe/load"));
        Assert.Single(run.LogLines, l => l.EndsWith("]\te2e print\t<number>\t<nil>\tA\0B", System.StringComparison.Ordinal));
    }
}
