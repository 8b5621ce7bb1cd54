/*
 * Tests the text parsers behind SystemInfo with fixed samples in the style of Linux system files,
 * then checks the live properties of the machine running the tests. The live checks ask only for
 * plausible values, since the real ones differ between machines.
 */
using Xunit;

namespace NimboEngine.Tests.Services;

public class SystemInfoTests
{
    /// <summary>
    /// The figure in kB is divided by 1024 and rounded down: 24680460 / 1024 is about 24102.01,
    /// giving 24102. A missing line, a value that is no number, or null text gives 0.
    /// </summary>
    [Theory]
    [InlineData("MemTotal:       24680460 kB\nMemFree:        24004784 kB\n", 24102)]
    [InlineData("MemFree: 1 kB\n", 0)]
    [InlineData("MemTotal: lots\n", 0)]
    [InlineData(null, 0)]
    public void Memory_size_is_the_total_in_megabytes(string? meminfo, int expected) =>
        Assert.Equal(expected, SystemInfo.ParseMemTotalMegabytes(meminfo));

    [Fact]
    public void Fields_are_found_by_exact_name_before_the_separator()
    {
        const string cpuinfo = "processor\t: 0\nmodel name\t: Test CPU @ 2.00GHz\ncpu MHz\t\t: 1995.312\nmodel\t: 85\n";

        // "model name" stands before "model" in the sample, so a prefix match would return the CPU
        // name for the second lookup instead of 85.
        Assert.Equal("Test CPU @ 2.00GHz", SystemInfo.FindField(cpuinfo, "model name", ':'));
        Assert.Equal("85", SystemInfo.FindField(cpuinfo, "model", ':'));
        // Quotes around a value are kept; removing them is left to the caller.
        Assert.Equal("\"Debian\"", SystemInfo.FindField("NAME=\"Debian\"\n", "NAME", '='));
        Assert.Null(SystemInfo.FindField(cpuinfo, "flags", ':'));
    }

    [Fact]
    public void The_device_id_is_a_stable_hash_of_the_machine_id()
    {
        string id = SystemInfo.HashMachineId("3d1219c7c4c5404aaa1f6d2a48adfda4\n");

        // The line end that a file read brings along must not change the id.
        Assert.Equal(SystemInfo.HashMachineId("3d1219c7c4c5404aaa1f6d2a48adfda4"), id);
        Assert.Matches("^[0-9a-f]{40}$", id);
        Assert.Equal(SystemInfo.deviceUniqueIdentifier, SystemInfo.deviceUniqueIdentifier);
        Assert.Matches("^[0-9a-f]{40}$", SystemInfo.deviceUniqueIdentifier);
    }

    [Fact]
    public void The_machine_is_described()
    {
        Assert.False(string.IsNullOrEmpty(SystemInfo.operatingSystem));
        Assert.False(string.IsNullOrEmpty(SystemInfo.processorType));
        Assert.True(SystemInfo.processorCount > 0);
        Assert.True(SystemInfo.systemMemorySize > 0);
        Assert.True(SystemInfo.SupportsTextureFormat(TextureFormat.RGBA32));
        Assert.False(SystemInfo.SupportsTextureFormat(TextureFormat.DXT5));
    }
}
