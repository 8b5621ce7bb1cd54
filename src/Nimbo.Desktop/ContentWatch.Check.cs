using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using BundlePacker;
using Lua4Nimbo;
using NimboEngine.SceneManagement;
using RuVev.Lua;

namespace Nimbo.Desktop;

/// <summary>
/// The watcher's checks before a pack: what would keep the game from starting and can be seen without running it.
/// </summary>
public sealed partial class ContentWatch
{
    /// <summary>
    /// Why the folder must not replace the install, or null: the game would not start from it. Its first script must
    /// compile, no link may lead outside the folder or round in a loop, the start scene and the game's first scene must be there, and every scene file must read, name
    /// component types and fields that exist, and name assets the folder holds.
    /// </summary>
    /// <exception cref="ContentRefusedException">The packer refuses the folder as <paramref name="folder"/> found it.</exception>
    private string? Refusal(Snapshot folder)
    {
        // A link that leads outside or round in a loop is the packer's refusal, said as the packer says it.
        if (folder.Refused is { } refused)
            throw new ContentRefusedException(refused);
        string first = ContentLayout.FirstScript(content);
        if (!File.Exists(first))
            return "the content folder has no first script " + TheFirstCauseLua.FirstLuaPath + " (" + LineText.Quote(first) + ")";
        if (LuaImporter.CompileError(SystemFiles.ReadAllBytes(first, TheFirstCauseLua.FirstLuaPath), "@" + first) is { } error)
            return error;
        string scenes = Path.Combine(content, "scenes");
        string start = Path.Combine(scenes, HostWiring.StartScene + ".json");
        if (!File.Exists(start))
            return "the content folder has no start scene " + LineText.Quote("scenes/" + HostWiring.StartScene + ".json");
        string resources = Path.Combine(content, "resources");
        var files = new List<string>(Directory.EnumerateFiles(scenes, "*.json", SearchOption.AllDirectories));
        files.Sort(StringComparer.Ordinal);
        foreach (string scene in files)
        {
            if (ContentLayout.IsHidden(Path.GetRelativePath(content, scene).Replace('\\', '/')))
                continue;
            try
            {
                SceneManager.CheckSceneFile(scene, resources);
            }
            catch (SceneLoadException e)
            {
                return e.Message;
            }
        }
        string game = FirstSceneOf(start);
        if (game.Length > 0 && !File.Exists(Path.Combine(scenes, game + ".json")))
            return "the content folder has no first scene " + LineText.Quote("scenes/" + game + ".json") + ", which the start scene " +
                   LineText.Quote("scenes/" + HostWiring.StartScene + ".json") + " loads";
        return null;
    }

    /// <summary>The scene the start scene's game loader adds (its "GameScene" field); the loader's own default without one.</summary>
    private static string FirstSceneOf(string startScene)
    {
        string name = SampleGameLoader.DefaultGameScene;
        try
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllText(startScene),
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            Walk(document.RootElement, ref name);
        }
        // The scene was read by the scene check already; what this reader does not take, it leaves to the load.
        catch (JsonException)
        {
        }
        return name;

        static void Walk(JsonElement element, ref string name)
        {
            if (element.ValueKind == JsonValueKind.Object)
            {
                if (element.TryGetProperty("type", out JsonElement type) && type.ValueKind == JsonValueKind.String &&
                    type.GetString() == typeof(SampleGameLoader).FullName && element.TryGetProperty("fields", out JsonElement fields) &&
                    fields.ValueKind == JsonValueKind.Object && fields.TryGetProperty(nameof(SampleGameLoader.GameScene), out JsonElement scene) &&
                    scene.ValueKind == JsonValueKind.String)
                    name = scene.GetString()!;
                foreach (JsonProperty property in element.EnumerateObject())
                    Walk(property.Value, ref name);
            }
            else if (element.ValueKind == JsonValueKind.Array)
            {
                foreach (JsonElement item in element.EnumerateArray())
                    Walk(item, ref name);
            }
        }
    }
}
