/*
 * Checks how an atlas gets its texture and sprites from a resources folder, how it refuses a bad
 * sprite list and how one atlas can stand in for another. The constructor writes a 32 × 16 PNG
 * into a temporary folder and points the global Resources.Folder at it; the loading tests add the
 * JSON list beside it. Dispose clears that global setting before the folder is deleted.
 */
using System.Text;
using Nimbo.TestSupport;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.StandIns.Tessel;

/// <summary>Atlases read from the resources folder: a PNG and a JSON sprite list of the same name.</summary>
[Collection(TesselCollection.Name)]
public sealed class AtlasTests : System.IDisposable
{
    private readonly TempFolder folder = new();
    private readonly UiWorld world = new();

    public AtlasTests()
    {
        var tex = new Texture2D(32, 16, TextureFormat.RGBA32, false);
        folder.Write("ui/icons.png", tex.EncodeToPNG());
        Resources.Folder = folder.Path;
    }

    public void Dispose()
    {
        Resources.Folder = null!;
        world.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void An_atlas_named_in_data_loads_its_texture_and_sprites_when_it_wakes()
    {
        folder.Write("ui/icons.json", Encoding.UTF8.GetBytes(
            "{\"sprites\":[{\"name\":\"b\",\"x\":16,\"y\":0,\"width\":16,\"height\":16,\"padding\":[1,1,1,1]},{\"name\":\"a\",\"x\":0,\"y\":0,\"width\":16,\"height\":16}]}"));
        var go = new GameObject("Icons");
        // Inactive first: on an active object Awake would run inside AddComponent, before
        // resourcePath is set. Activating the object afterwards lets it wake with the path in
        // place.
        go.SetActive(false);
        UIAtlas atlas = go.AddComponent<UIAtlas>();
        atlas.resourcePath = "ui/icons";
        go.SetActive(true);
        Assert.Equal(32, atlas.texture!.width);
        // Sprites keep the order of the file, b before a, until they are sorted.
        Assert.Equal(new[] { "b", "a" }, atlas.GetListOfSprites());
        atlas.SortAlphabetically();
        Assert.Equal("a", atlas.spriteList[0].name);
        Assert.Equal(1, atlas.GetSprite("b")!.paddingTop);
        Assert.Null(atlas.GetSprite("missing"));
    }

    [Fact]
    public void A_broken_sprite_list_is_reported_and_leaves_the_atlas_empty()
    {
        // The sprite spans x = 30 to 46 on a texture 32 wide, so it sticks out on the right.
        folder.Write("ui/icons.json", Encoding.UTF8.GetBytes("{\"sprites\":[{\"name\":\"a\",\"x\":30,\"y\":0,\"width\":16,\"height\":16}]}"));
        var logs = new System.Collections.Generic.List<string>();
        void OnLog(string message, string stack, LogType type) => logs.Add(message);
        Application.logMessageReceived += OnLog;
        try
        {
            var atlas = new GameObject("Icons").AddComponent<UIAtlas>();
            Assert.False(atlas.LoadFromResources("ui/icons"));
            // Neither a PNG nor a list exists under this name. The failure is reported by a log
            // message and a false result, not by an exception.
            Assert.False(atlas.LoadFromResources("ui/none"));
            Assert.Empty(atlas.spriteList);
        }
        finally
        {
            Application.logMessageReceived -= OnLog;
        }
        Assert.Contains(logs, m => m.Contains("malformed") && m.Contains("does not lie inside"));
        Assert.Contains(logs, m => m.Contains("\"ui/none\""));
    }

    [Fact]
    public void A_replacement_answers_for_the_atlas_and_cannot_loop_back()
    {
        UIAtlas a = GeometryTests.MakeAtlas("A");
        UIAtlas b = GeometryTests.MakeAtlas("B");
        a.replacement = b;
        Assert.Same(b.spriteMaterial, a.spriteMaterial);
        // A already points to B, so pointing B back would close a circle. The assignment is
        // refused and B stays without a replacement.
        b.replacement = a;
        Assert.Null(b.replacement);
    }
}
