using System.IO;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

/// <summary>What the shipped program's scripts can load.</summary>
public sealed class ScriptLoadingTests
{
    [Fact]
    public void Scripts_load_text_only()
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
    }
}
