using System;
using System.IO;
using System.Linq;
using System.Security.Cryptography;
using System.Text;
using Nimbo.TestSupport;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

/// <summary>The shell's own services as the shipped program's scripts reach them: folders, paths, update requests.</summary>
public sealed class RuntimeServiceTests
{
    private static readonly byte[] Whole = Package(("a.txt", "abc"), ("sub/b.txt", "bee"));
    private static readonly byte[] Climb = Package(("good.txt", "fine"), ("../escape.txt", "pwned"));

    [Fact]
    public void Scripts_set_the_loaders_folders_walk_paths_and_see_every_update_end_as_a_value()
    {
        using var server = new LoopbackHttpServer(r => new LoopbackAnswer(200, r.Path == "/climb.pkg" ? Climb : Whole) { ContentType = null });
        using var install = ShippedInstall.WithProbe("runtime.lua");
        Directory.CreateDirectory(Path.Combine(install.Data, "probe"));
        install.Environment["NIMBO_PROBE_URL"] = server.Root;

        ProgramRun run = install.Run(frames: 1500);

        Assert.True(run.ExitCode == 0, run.Describe());
        string[] expected =
        {
            "update={data}/Update/ {data}/Patch/",
            "elsewhere=/elsewhere/Update/",
            "path=P4Root/A A",
            // A save folder outside the data folder is refused: no request, no result.
            "outside=0",
            "whole=nil {data}/pkg",
            "climb=1 System.Exception true",
        };
        Assert.True(string.Join("\n", expected) == run.Read("probe/runtime"), run.Describe());
        Assert.Equal("abc|bee", File.ReadAllText(Path.Combine(install.Data, "pkg", "a.txt")) + "|" + File.ReadAllText(Path.Combine(install.Data, "pkg", "sub", "b.txt")));
        Assert.False(File.Exists(Path.Combine(install.Data, "escape.txt")));
        Assert.False(Directory.Exists(Path.Combine(install.Root, "escaped")));
        Assert.Contains(run.LogLines, l => l.Contains("路径超出允许的目录！" + Path.GetFullPath(install.Data) + "/../escaped", StringComparison.Ordinal));
        Assert.DoesNotContain(run.LogLines, l => l.Contains("类型不存在！", StringComparison.Ordinal));
    }

    /// <summary>
    /// An update package with exactly these entries: int32 header size, per file a one-byte path length, the path,
    /// the MD5 of the content and its int32 start and end, a 0 byte; then the contents.
    /// </summary>
    private static byte[] Package(params (string Path, string Text)[] files)
    {
        byte[][] paths = files.Select(f => Encoding.UTF8.GetBytes(f.Path)).ToArray();
        byte[][] bodies = files.Select(f => Encoding.UTF8.GetBytes(f.Text)).ToArray();
        int at = 5 + paths.Sum(p => 1 + p.Length + 16 + 8);
        using var bytes = new MemoryStream();
        using var w = new BinaryWriter(bytes);
        w.Write(at);
        for (int i = 0; i < files.Length; i++)
        {
            w.Write((byte)paths[i].Length);
            w.Write(paths[i]);
            w.Write(MD5.HashData(bodies[i]));
            w.Write(at);
            w.Write(at += bodies[i].Length);
        }

        w.Write((byte)0);
        foreach (byte[] body in bodies)
            w.Write(body);
        w.Flush();
        return bytes.ToArray();
    }
}
