using System.IO;
using System.Linq;
using Nimbo.TestSupport;
using Nimbo.Tests.Support;
using Valtoro.Update;
using Xunit;
using static Nimbo.Tests.Update.PackageFixtures;

namespace Nimbo.Tests.Update;

/// <summary>
/// Files are checked while the next one arrives: a failed check still ends the download as the first failure, and
/// removes every file written after the failed one, so that the retry resumes right there.
/// </summary>
public class OverlappedCheckTests
{
    private static readonly byte[] Package = Pack(Tree);
    private static readonly int H = HeaderSize(Package);

    // Data order: a.txt 3, big.bin 20000, z.bin 5000, sub/empty.dat, the json 24.
    [Theory]
    [InlineData(null)]
    [InlineData(3 + 20000 + 100)]
    [InlineData(3 + 20000 + 5000 + 10)]
    public void ADamagedFileEndsTheDownloadAndTakesTheLaterFilesWithIt(int? cutAfter)
    {
        byte[] damaged = (byte[])Package.Clone();
        damaged[H + 3 + 100] ^= 0xFF;
        using var server = new ServedFile(damaged) { CutAfter = r => r.Index == 2 ? cutAfter : null };
        using var save = new TempFolder();
        UpdatePackageRequest request = Finish(new UpdatePackageRequest(server.Url, save.Path, 0));

        var failure = Assert.IsType<MD5ChecksumFailedException>(request.exception);
        Assert.Contains(Path.Combine(save.Path, "big.bin"), failure.Message);
        Assert.True(File.Exists(save["a.txt"]));
        foreach (string later in new[] { "big.bin", "z.bin", "sub/empty.dat", "sub/deeper/数据.json" })
            Assert.False(File.Exists(save[later]), later);

        server.Content = Package;
        server.CutAfter = _ => null;
        UpdatePackageRequest retry = Finish(new UpdatePackageRequest(server.Url, save.Path, 0));
        Assert.Null(retry.exception);
        AssertTree(save.Path, Tree);
        Assert.Equal($"bytes={H + 3}-", server.Requests.Last().Range);
    }
}
