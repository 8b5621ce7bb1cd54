/*
 * Runs the packing command in process and checks its exit code, what it writes to its two text
 * writers and the package it leaves on disk. Each test goes through the Run helper, which hands
 * the command string writers and returns their text with the code. Tests that need files build
 * them in a TempFolder of their own, disposed when the test ends.
 */
using System.IO;
using Nimbo.TestSupport;
using UpdatePackager;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

public class UpdatePackagerTests
{
    private static (int Code, string Out, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = PackCommand.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// The last row has the right number of arguments, so an empty folder name must count as a
    /// usage error too.
    /// </summary>
    [Theory]
    [InlineData()]
    [InlineData("only-one")]
    [InlineData("a", "b", "c")]
    [InlineData("", "out.pkg")]
    public void WrongArgumentsPrintUsageAndExitTwo(params string[] args)
    {
        var (code, output, error) = Run(args);
        Assert.Equal(PackCommand.UsageError, code);
        Assert.Equal("", output);
        Assert.StartsWith("Usage: UpdatePackager <folder> <package>", error);
    }

    [Fact]
    public void HelpPrintsUsage()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(PackCommand.Success, code);
        // Help that was asked for goes to the output writer; after wrong arguments the usage text
        // goes to the error writer.
        Assert.StartsWith("Usage: UpdatePackager", output);
    }

    [Fact]
    public void PacksAFolder()
    {
        using var folder = new TempFolder();
        folder.Write("in/a.txt", "abc"u8.ToArray());
        // An empty file in a subfolder still counts, giving the 2 files reported below.
        folder.Write("in/sub/b.bin", System.Array.Empty<byte>());
        var (code, output, error) = Run(folder["in"], folder["p.pkg"]);
        Assert.Equal((PackCommand.Success, ""), (code, error));
        Assert.Equal($"Packed 2 files into {folder["p.pkg"]} (72 bytes)\n", output.Replace("\r\n", "\n"));
        Assert.Equal(72, new FileInfo(folder["p.pkg"]).Length);
    }

    [Fact]
    public void RefusalsAndFileSystemFailuresExitOne()
    {
        using var folder = new TempFolder();
        var (code, _, error) = Run(folder["absent"], folder["p.pkg"]);
        Assert.Equal(PackCommand.Failure, code);
        Assert.Contains($"Directory does not exist: {folder["absent"]}", error);

        // The source folder now exists, so only the package's path can make the second run fail.
        folder.Write("in/a.txt", "abc"u8.ToArray());
        folder.Write("blocker", new byte[1]);
        // The package's folder would have to be created where a file already is.
        (code, _, error) = Run(folder["in"], folder["blocker/p.pkg"]);
        Assert.Equal(PackCommand.Failure, code);
        Assert.StartsWith("UpdatePackager: ", error);
    }
}
