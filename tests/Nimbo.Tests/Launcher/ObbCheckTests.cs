/*
 * Checks how AndroidOBBHelper.Validate decides whether start-up may go on when the game's data may
 * live in an Android expansion file. A test writes or deletes the obb_info asset, may put a fake
 * or null in the static m_obbDownloader, then reads Validate's result, the logged lines and the
 * fake's calls. When the file is missing, Validate returns false and asks through the launcher
 * message box, whose buttons lead to the download or to quitting. Dispose puts the static
 * downloader back and clears the box's statics.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Launcher;

public sealed class ObbCheckTests : IDisposable
{
    private readonly LauncherFixture fx = new();
    /// <summary>
    /// The initialiser runs before a test body can replace the static downloader, so Dispose can
    /// put the earlier value back.
    /// </summary>
    private readonly IObbDownloader? storeDownloader = AndroidOBBHelper.m_obbDownloader;

    public ObbCheckTests()
    {
        fx.Platform.CreatePlatformInfo();
        MsgBoxWorld.Open();
    }

    public void Dispose()
    {
        AndroidOBBHelper.m_obbDownloader = storeDownloader;
        MsgBoxWorld.Close();
        fx.Dispose();
    }

    /// <summary>
    /// Null removes the asset, while an empty string leaves an empty file; the helper reports both
    /// as a failed load.
    /// </summary>
    private void ObbInfo(string? text)
    {
        string asset = Path.Combine(fx.Platform.Activity.AssetsFolder, "obb_info");
        if (text == null)
            File.Delete(asset);
        else
            LauncherFixture.Write(asset, text);
    }

    private string[] Lines => fx.Lines;

    [Fact]
    public void The_desktop_build_has_no_downloader_and_its_content_uses_no_expansion_file()
    {
        Assert.Null(storeDownloader);

        Assert.True(AndroidOBBHelper.Validate());
        Assert.Contains("没有使用AndroidOBB", Lines);
    }

    /// <summary>
    /// Each row holds the asset's text, the expected use_obb and the expected public_key. A value
    /// of the wrong type counts as missing: "yes" gives false and 12 gives an empty key.
    /// </summary>
    public static TheoryData<string?, bool, string> Infos => new()
    {
        { "{\"use_obb\": true, \"public_key\": \"MIIB\"}", true, "MIIB" },
        { "{\"use_obb\": false, \"public_key\": \"MIIB\"}", false, "MIIB" },
        { "{\"use_obb\": \"yes\", \"public_key\": 12}", false, "" },
        { "{}", false, "" },
        { "", false, "" },
        { null, false, "" },
    };

    [Theory]
    [MemberData(nameof(Infos))]
    public void Obb_info_is_read_afresh_with_defaults_for_what_is_missing(string? text, bool useObb, string key)
    {
        ObbInfo(text);

        Assert.Equal(useObb, AndroidOBBHelper.IsUseOBB());
        Assert.Equal(key, AndroidOBBHelper.GetPublicKey());
        // Both getters read the asset again and log their own failure, so a missing or empty asset
        // gives two errors. Text that parses, even {}, gives none.
        Assert.Equal(string.IsNullOrEmpty(text) ? 2 : 0, fx.Errors.Count(e => e == "obb_info 加载失败"));
    }

    [Fact]
    public void Without_the_expansion_file_in_use_the_check_passes_even_without_a_downloader()
    {
        // A failed load counts as use_obb being false, so Validate passes before a downloader is
        // needed, though the error is still logged.
        ObbInfo(null);
        AndroidOBBHelper.m_obbDownloader = null;

        Assert.True(AndroidOBBHelper.Validate());
        Assert.Contains("obb_info 加载失败", fx.Errors);
    }

    [Fact]
    public void Using_the_expansion_file_without_a_downloader_stops_start_up()
    {
        ObbInfo("{\"use_obb\": true}");
        AndroidOBBHelper.m_obbDownloader = null;

        Assert.False(AndroidOBBHelper.Validate());
        Assert.Contains("ObbDownloader 初始化失败", fx.Errors);
    }

    [Fact]
    public void Data_served_from_the_expansion_folder_passes_without_asking_the_downloader()
    {
        // Kept before the install path moves and set again afterwards, so that ObbInfo writes to
        // the same assets folder as before.
        string assets = fx.Platform.Activity.AssetsFolder;
        Application.InstallPath = Path.Combine(fx.Platform.Root, "Android", "obb", "com.nimbo.game");
        fx.Platform.Activity.AssetsFolder = assets;
        ObbInfo("{\"use_obb\": true}");
        var downloader = new FakeDownloader(null);
        AndroidOBBHelper.m_obbDownloader = downloader;

        Assert.True(AndroidOBBHelper.Validate());
        Assert.Contains("AndroidOBB验证通过", Lines);
        Assert.Empty(downloader.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_missing_expansion_file_is_offered_for_download(bool brokenCopy)
    {
        // The box must exist before Validate runs, because the question is shown on the registered
        // instance.
        LauncherMsgBox box = MsgBoxWorld.Create();
        ObbInfo("{\"use_obb\": true, \"public_key\": \"KEY-1\"}");
        string broken = fx.Platform.Data("main.obb");
        if (brokenCopy)
            LauncherFixture.Write(broken, "half a file");
        // With a broken copy the downloader reports a path, and Validate deletes the file there
        // and logs it. With null there is nothing to delete, but the same question follows.
        var downloader = new FakeDownloader(brokenCopy ? broken : null);
        AndroidOBBHelper.m_obbDownloader = downloader;

        Assert.False(AndroidOBBHelper.Validate());

        Assert.False(File.Exists(broken));
        Assert.Equal(brokenCopy, Lines.Contains("删除损坏的OBB文件"));
        Assert.True(box.root!.activeSelf);
        Assert.Equal("資源文件缺失，是否開始下載資源文件？", box.labelMsg!.text);
        Assert.Equal("下載", box.labelYes!.text);
        Assert.Equal("退出", box.labelNo!.text);

        MsgBoxWorld.Click(box.btnYes!);

        // Validate asks for the path only; the key and the fetch come from the click, with the key
        // set first.
        Assert.Equal(new[] { "path", "key KEY-1", "fetch" }, downloader.Calls);
        Assert.Contains("GooglePulbicKey: KEY-1", Lines);
        Assert.Equal(0, fx.Quits);
        Assert.False(box.root.activeSelf);
    }

    [Fact]
    public void Declining_the_download_quits()
    {
        LauncherMsgBox box = MsgBoxWorld.Create();
        ObbInfo("{\"use_obb\": true}");
        var downloader = new FakeDownloader(null);
        AndroidOBBHelper.m_obbDownloader = downloader;
        AndroidOBBHelper.Validate();

        MsgBoxWorld.Click(box.btnNo!);

        Assert.Equal(1, fx.Quits);
        Assert.Equal(new[] { "path" }, downloader.Calls);
    }

    [Fact]
    public void Without_a_box_to_ask_in_start_up_stays_stopped_with_the_cause_logged()
    {
        // No box has been created here, so the question cannot be shown. Validate has to log that
        // failure as an exception and return false instead of throwing.
        ObbInfo("{\"use_obb\": true}");
        AndroidOBBHelper.m_obbDownloader = new FakeDownloader(null);

        Assert.False(AndroidOBBHelper.Validate());
        Assert.Contains(fx.Platform.Log.Lines, l => l.Type == LogType.Exception && l.Text.Contains("launcher message box", StringComparison.Ordinal));
    }

    /// <summary>
    /// Records its calls as text in one list, so a single comparison checks both which calls were
    /// made and their order. A null path means that no expansion file was found.
    /// </summary>
    private sealed class FakeDownloader : IObbDownloader
    {
        private readonly string? path;

        public FakeDownloader(string? path) => this.path = path;

        public List<string> Calls { get; } = new();

        public string? GetExpansionFilePath()
        {
            Calls.Add("path");
            return path;
        }

        public void SetPublicKey(string key) => Calls.Add("key " + key);

        public void FetchExpansionFile() => Calls.Add("fetch");
    }
}
