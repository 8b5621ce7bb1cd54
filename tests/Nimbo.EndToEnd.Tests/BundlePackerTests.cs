using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Threading.Tasks;
using BundlePacker;
using Newtonsoft.Json.Linq;
using Nimbo.TestSupport;
using SystemExt;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

public class BundlePackerTests
{
    private static int Run(out string output, out string error, params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = PackCommand.Run(args, o, e);
        output = o.ToString();
        error = e.ToString();
        return code;
    }

    [Fact]
    public void InstallLaysOutContentScenesAndBothBundles()
    {
        using var folder = new TempFolder();
        folder.Write("content/lua/the_first_cause.bytes", new byte[] { (byte)'x' });
        folder.Write("content/lua/System/class_creator.lua", new byte[] { (byte)'y' });
        folder.Write("content/operator/lua/Operator/config.lua", new byte[] { (byte)'z' });
        folder.Write("content/scenes/Launcher.json", new byte[] { (byte)'{', (byte)'}' });
        folder.Write("content/assets/obb_info", new byte[] { (byte)'{', (byte)'}' });
        folder.Write("content/FORMATS.md", new byte[] { (byte)'#' });

        Assert.Equal(PackCommand.Success, Run(out string output, out _, "install", folder["content"], folder["install"]));

        Assert.Contains("2 entries in localize.packbundle, 1 in operator.packbundle", output);
        Assert.True(File.Exists(folder["install/content/scenes/Launcher.json"]));
        Assert.True(File.Exists(folder["install/assets/obb_info"]));
        Assert.False(File.Exists(folder["install/content/FORMATS.md"]));
        Assert.False(Directory.Exists(folder["install/content/lua"]));
        Assert.Equal(new[] { "lua/System/class_creator.lua", "lua/the_first_cause.bytes" },
            ScriptBundle.ReadIndex(folder["install/assets/Data/localize.packbundle"]).Select(e => e.Name));
        Assert.Equal("lua/Operator/config.lua",
            Assert.Single(ScriptBundle.ReadIndex(folder["install/assets/Data/operator.packbundle"])).Name);
    }

    [Fact]
    public void VersionFileListsEachBundleWithItsUpperCaseDigestAndKeepsOtherMembers()
    {
        using var folder = new TempFolder();
        folder.Write("content/lua/the_first_cause.bytes", new byte[] { 1, 2, 3 });
        Assert.Equal(PackCommand.Success, Run(out _, out _, "pack", folder["content"], folder["update"]));
        File.WriteAllText(folder["update/version"], "{\"version\": \"1.2.3\"}");

        Assert.Equal(PackCommand.Success, Run(out _, out _, "version", folder["update"]));

        JObject version = JObject.Parse(File.ReadAllText(folder["update/version"]));
        Assert.Equal("1.2.3", (string?)version["version"]);
        var infos = (JObject)version["bundleInfos"]!;
        Assert.Equal(new[] { "localize.packbundle", "operator.packbundle" }, infos.Properties().Select(p => p.Name));
        foreach (string bundle in new[] { "localize.packbundle", "operator.packbundle" })
        {
            string md5 = (string)infos[bundle]!["md5"]!;
            Assert.Equal(MD5Helper.ComputeFileHash(folder["update/" + bundle]), md5);
            Assert.Equal(md5.ToUpperInvariant(), md5);
        }
    }

    [Fact]
    public void AnEntryNamedInBothBundlesIsRefused()
    {
        using var folder = new TempFolder();
        folder.Write("content/lua/the_first_cause.bytes", new byte[] { 0 });
        folder.Write("content/lua/x.lua", new byte[] { 1 });
        folder.Write("content/operator/lua/x.lua", new byte[] { 2 });
        Assert.Equal(PackCommand.Failure, Run(out _, out string error, "pack", folder["content"], folder["out"]));
        Assert.Contains("entry 'lua/x.lua' is in both bundles", error);
    }

    [Theory]
    [InlineData("pack")]
    [InlineData("install")]
    public void ContentWithoutAFirstScriptIsRefusedAndNothingIsWritten(string command)
    {
        using var folder = new TempFolder();
        folder.Write("content/lua/Game/main.lua", new byte[] { (byte)'x' });
        folder.Write("content/scenes/Launcher.json", new byte[] { (byte)'{', (byte)'}' });

        Assert.Equal(PackCommand.Failure, Run(out string output, out string error, command, folder["content"], folder["out"]));

        Assert.Equal("", output);
        Assert.StartsWith("BundlePacker: the content folder has no first script lua/the_first_cause.bytes (", error);
        Assert.Contains("the program starts the game from it; nothing was packed", error);
        Assert.False(Directory.Exists(folder["out"]));
    }

    [Fact]
    public async Task AMalformedSeedSettingFailsThePackerWithItsMessage()
    {
        using var folder = new TempFolder();
        folder.Write("content/lua/the_first_cause.bytes", new byte[] { (byte)'x' });
        string packer = Repository.Built(Path.Combine("tools", "BundlePacker"), "BundlePacker");
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { packer, "pack", folder["content"], folder["out"] })
            start.ArgumentList.Add(arg);
        start.Environment["NIMBO_BUNDLE_KEY_SEEDS"] = "1,2";
        using Process process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        string error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "the packer did not end");

        Assert.Equal(PackCommand.Failure, process.ExitCode);
        Assert.Equal("BundlePacker: NIMBO_BUNDLE_KEY_SEEDS must be three whole numbers separated by commas", error.Trim());
        Assert.Equal("", await output);
    }

    [Theory]
    [InlineData(PackCommand.UsageError)]
    [InlineData(PackCommand.UsageError, "pack", "only-one")]
    [InlineData(PackCommand.UsageError, "unpack", "a", "b")]
    [InlineData(PackCommand.Failure, "pack", "no-such-content-folder", "out")]
    [InlineData(PackCommand.Failure, "version", "no-such-bundle-folder")]
    [InlineData(PackCommand.Failure, "list", "no-such-bundle")]
    public void BadCommandsFail(int code, params string[] args)
    {
        Assert.Equal(code, Run(out _, out string error, args));
        Assert.NotEqual("", error);
    }
}
