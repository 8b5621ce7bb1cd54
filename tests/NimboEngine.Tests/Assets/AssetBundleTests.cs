/*
 * Tests loading assets from bundle files, which are zip archives written to a temporary folder.
 * The constructor puts four sources into the folder; a test then zips them with folder.Zip, or
 * writes its own archive or raw bytes, and loads the result from disk. Refused files are expected
 * to give null and an entry in Errors rather than an exception. A loaded bundle holds its file
 * until it is unloaded, so a test that loads the same path again must unload first.
 */
using System;
using System.IO;
using System.Linq;
using System.Text;
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Assets;

public sealed class AssetBundleTests : EngineTest, IDisposable
{
    private readonly BundleFolder folder = new();

    public AssetBundleTests()
    {
        // The width of 4 is checked after loading, which shows that the PNG was really decoded.
        var image = new Texture2D(4, 2, TextureFormat.RGBA32, false);
        // The last source has an extension that no loader knows. It goes into the archive but must
        // not appear among the asset names.
        folder.File("config/settings.txt", "speed=3")
            .File("prefabs/Enemy.json", "{ 'objects': [ { 'name': 'Enemy' } ] }")
            .File("ui/icon.png", image.EncodeToPNG())
            .File("notes.unknownkind", "ignored");
    }

    /// <summary>
    /// Hides the base method. Because the class lists IDisposable again, the test runner's call
    /// through the interface lands here, so the base clean-up has to be called by hand. It runs
    /// before the folder is deleted, while the bundle files still exist.
    /// </summary>
    public new void Dispose()
    {
        base.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Zips the common sources and loads them. Call it once per test, since a file that is already
    /// loaded is refused.
    /// </summary>
    private AssetBundle LoadMain()
    {
        AssetBundle? bundle = AssetBundle.LoadFromFile(folder.Zip("main.bundle"));
        Assert.NotNull(bundle);
        return bundle!;
    }

    [Theory]
    [InlineData("config/settings.txt")]
    [InlineData("CONFIG/settings")]
    [InlineData("settings")]
    public void AssetsAreFoundByPathByPathWithoutExtensionAndByName(string name)
    {
        AssetBundle bundle = LoadMain();

        var text = Assert.IsType<TextAsset>(bundle.LoadAsset(name, typeof(TextAsset)));
        Assert.Equal("speed=3", text.text);
        // The typed and untyped calls must return the same object: an asset is created once per
        // bundle and then reused.
        Assert.Same(text, bundle.LoadAsset<TextAsset>(name));
        Assert.True(bundle.Contains(name));
    }

    [Fact]
    public void TypeSelectsWhatAnEntryGives()
    {
        AssetBundle bundle = LoadMain();

        Assert.Equal("Enemy", bundle.LoadAsset<GameObject>("Enemy")!.name);
        Assert.Equal(4, bundle.LoadAsset<Texture2D>("icon")!.width);
        // The entry exists but cannot be read as a texture; that gives null, just like a missing
        // name.
        Assert.Null(bundle.LoadAsset<Texture2D>("settings"));
        Assert.Null(bundle.LoadAsset("missing"));
        // Compared without sorting, so the bundle itself must return the names in order, with
        // their case kept.
        Assert.Equal(new[] { "config/settings.txt", "prefabs/Enemy.json", "ui/icon.png" }, bundle.GetAllAssetNames());
        Assert.Equal(new[] { "Enemy", "icon", "settings" }, bundle.LoadAllAssets().Select(a => a.name).OrderBy(n => n, StringComparer.Ordinal));
        Assert.Single(bundle.LoadAllAssets<Texture2D>());
    }

    [Fact]
    public void AsyncLoadsFinishInTheNextFrame()
    {
        AssetBundleCreateRequest create = AssetBundle.LoadFromFileAsync(folder.Zip("main.bundle"));
        // Nothing may be finished in the frame of the call, even though the file is small.
        Assert.False(create.isDone);
        Step();
        Assert.True(create.isDone);
        AssetBundle bundle = create.assetBundle!;

        AssetBundleRequest one = bundle.LoadAssetAsync("icon", typeof(Texture2D));
        AssetBundleRequest all = bundle.LoadAllAssetsAsync(typeof(TextAsset));
        Assert.False(one.isDone);
        Step();
        Assert.True(one.isDone && all.isDone);
        Assert.IsType<Texture2D>(one.asset);
        // A prefab file is text as well.
        Assert.Equal(new[] { "Enemy", "settings" }, all.allAssets.Select(a => a.name).OrderBy(n => n, StringComparer.Ordinal));
    }

    [Fact]
    public void ReadingAnUnfinishedRequestLoadsAtOnce()
    {
        AssetBundleCreateRequest create = AssetBundle.LoadFromFileAsync(folder.Zip("main.bundle"));
        // Reading the result before a frame has passed forces the load to finish inside the
        // getter, so isDone is true without a Step.
        AssetBundle bundle = create.assetBundle!;
        Assert.True(create.isDone);
        Assert.NotNull(bundle.LoadAssetAsync<GameObject>("Enemy").asset);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UnloadEndsTheBundleAndDecidesAboutLoadedAssets(bool unloadAll)
    {
        AssetBundle bundle = LoadMain();
        TextAsset text = bundle.LoadAsset<TextAsset>("settings")!;
        // Still open when the bundle is unloaded. It must finish in the next frame with null
        // instead of hanging or throwing.
        AssetBundleRequest pending = bundle.LoadAssetAsync<GameObject>("Enemy");

        bundle.Unload(unloadAll);

        Assert.False(bundle);
        // The conversion to bool is false for a destroyed object: Unload(true) destroys the loaded
        // text, Unload(false) leaves it alive.
        Assert.Equal(!unloadAll, (bool)text);
        Assert.Throws<MissingReferenceException>(() => bundle.LoadAsset("settings"));
        Step();
        Assert.True(pending.isDone);
        Assert.Null(pending.asset);
        // The file is free again.
        Assert.NotNull(AssetBundle.LoadFromFile(Path.Combine(folder.Root, "main.bundle")));
    }

    [Fact]
    public void TheSameFileCannotBeLoadedTwiceAtOnce()
    {
        AssetBundle first = LoadMain();
        // Uses the existing path instead of zipping again, as the loaded file must not be
        // rewritten. The refusal leaves the first bundle loaded.
        Assert.Null(AssetBundle.LoadFromFile(Path.Combine(folder.Root, "main.bundle")));
        Assert.Contains(Errors, e => e.Contains("loaded already", StringComparison.Ordinal));
        Assert.Contains(first, AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void OffsetSkipsLeadingBytesAndTheChecksumIsChecked()
    {
        string path = folder.Zip("packed.bin", leadingBytes: 16);
        // The checksum covers only the bundle, so the 16 bytes before it are cut off.
        byte[] bundleBytes = File.ReadAllBytes(path)[16..];
        // Crc32 works on the running value: starting from all ones and inverting the result gives
        // the usual CRC-32.
        uint crc = PngEncoder.Crc32(0xFFFFFFFFu, bundleBytes) ^ 0xFFFFFFFFu;

        // The wrong checksum is tried first. After a successful load the file would be refused as
        // loaded already, and the checksum would not be tested.
        Assert.Null(AssetBundle.LoadFromFile(path, crc + 1, 16));
        Assert.Contains(Errors, e => e.Contains("checksum", StringComparison.Ordinal));
        AssetBundle? bundle = AssetBundle.LoadFromFile(path, crc, 16);
        Assert.NotNull(bundle);
        Assert.Equal("speed=3", bundle!.LoadAsset<TextAsset>("settings")!.text);
    }

    public static TheoryData<string, byte[], string> BrokenFiles => new()
    {
        { "junk.bundle", Encoding.ASCII.GetBytes("this is no zip archive at all"), "not a bundle" },
        { "empty.bundle", Array.Empty<byte>(), "not a bundle" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileGivesNullAndAClearError(string name, byte[] content, string reason)
    {
        string path = folder.Raw(name, content);
        Assert.Null(AssetBundle.LoadFromFile(path));
        // Exactly one error per refused file, and it must name both the file and the reason.
        string error = Assert.Single(Errors);
        Assert.Contains(path, error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void ATruncatedArchiveIsRefused()
    {
        byte[] whole = File.ReadAllBytes(folder.Zip("main.bundle"));
        // A zip keeps its directory at the end, so half the file has entries but no directory to
        // find them by.
        string path = folder.Raw("cut.bundle", whole[..(whole.Length / 2)]);
        Assert.Null(AssetBundle.LoadFromFile(path));
        Assert.Contains("not a bundle", Assert.Single(Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void MissingFileAndOffsetPastTheEndAreRefused()
    {
        Assert.Null(AssetBundle.LoadFromFile(Path.Combine(folder.Root, "none.bundle")));
        // The file exists but is far smaller than the offset. This is an error of its own, not a
        // broken archive.
        Assert.Null(AssetBundle.LoadFromFile(folder.Zip("main.bundle"), 0, 1_000_000));
        Assert.Equal(2, Errors.Count());
        Assert.Contains(Errors, e => e.Contains("past the end", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("a/../../escape.txt")]
    [InlineData("/etc/escape.txt")]
    [InlineData("C:/escape.txt")]
    public void EntriesThatClimbOutAreRefused(string entry)
    {
        // The harmless first entry shows that one bad name refuses the whole bundle, not just that
        // entry. In "a/../../escape.txt" the first ".." only cancels "a" and the second one climbs
        // out.
        string path = folder.ZipEntries("evil.bundle", ("fine.txt", "x"), (entry, "y"));
        Assert.Null(AssetBundle.LoadFromFile(path));
        Assert.Contains("points outside the bundle", Assert.Single(Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void EntriesThatDifferOnlyInCaseAreRefused()
    {
        // Lookup ignores case, so these two entries would answer to the same name.
        string path = folder.ZipEntries("twice.bundle", ("a.txt", "x"), ("A.txt", "y"));
        Assert.Null(AssetBundle.LoadFromFile(path));
        Assert.Contains("twice", Assert.Single(Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void TheManifestListsBundlesDependenciesAndHashes()
    {
        string path = folder.ZipEntries("manifest.bundle", ("AssetBundleManifest.manifest", @"{ ""bundles"": {
            ""ui"": { ""hash"": ""0123456789abcdef0123456789abcdef"", ""dependencies"": [""shared""] },
            ""shared"": { ""hash"": ""ff"", ""dependencies"": [""base""] },
            ""base"": { },
            ""loop"": { ""dependencies"": [""loop"", ""ui""] } } }"));
        AssetBundleManifest manifest = AssetBundle.LoadFromFile(path)!.LoadAsset<AssetBundleManifest>("AssetBundleManifest")!;

        Assert.Equal(new[] { "base", "loop", "shared", "ui" }, manifest.GetAllAssetBundles());
        Assert.Equal(new[] { "shared", "base" }, manifest.GetAllDependencies("ui"));
        // Dependencies are followed through other bundles, nearest first: loop leads to ui, then
        // shared, then base. The bundle's entry for itself is left out, and the cycle does not run
        // on.
        Assert.Equal(new[] { "ui", "shared", "base" }, manifest.GetAllDependencies("loop"));
        Assert.Empty(manifest.GetAllDependencies("unknown"));
        Assert.Equal(Hash128.Parse("0123456789abcdef0123456789abcdef"), manifest.GetAssetBundleHash("ui"));
        Assert.False(manifest.GetAssetBundleHash("base").isValid);
    }

    [Fact]
    public void ABrokenEntryIsLoggedAndGivesNull()
    {
        // ZipEntries writes text as it stands, so the quotes are replaced here. The manifest is
        // not valid JSON, and the prefab has two roots where one is allowed.
        string path = folder.ZipEntries("bad.bundle", ("AssetBundleManifest.manifest", "{ not json"), ("p.json", "{ 'objects': [ { 'name': 'A' }, { 'name': 'B' } ] }".Replace('\'', '"')));
        // The bundle itself loads, because the content of an entry is only parsed when that asset
        // is asked for.
        AssetBundle bundle = AssetBundle.LoadFromFile(path)!;

        Assert.Null(bundle.LoadAsset<AssetBundleManifest>("AssetBundleManifest"));
        Assert.Null(bundle.LoadAsset<GameObject>("p"));
        Assert.Equal(2, Errors.Count());
    }
}
