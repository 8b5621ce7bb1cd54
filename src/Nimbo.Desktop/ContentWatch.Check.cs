using System;
using System.Collections.Generic;
using System.IO;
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
    /// compile, no link may lead outside the folder or round in a loop, the start scene and the game's first scene must
    /// be there, and every scene file must pass the engine's check of a load: component types and fields that exist,
    /// values of their members' types, and assets the folder holds that read as their kind (the prefabs among them
    /// checked as scenes are). The lines name the files of the folder.
    /// </summary>
    /// <exception cref="ContentRefusedException">The packer refuses the folder as <paramref name="folder"/> found it.</exception>
    private string? Refusal(FolderSnapshot folder)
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
        IReadOnlyList<CheckedComponent> started = Array.Empty<CheckedComponent>();
        foreach (string scene in files)
        {
            if (ContentLayout.IsHidden(Path.GetRelativePath(content, scene).Replace('\\', '/')))
                continue;
            try
            {
                IReadOnlyList<CheckedComponent> components = SceneManager.CheckSceneFile(scene, resources);
                if (string.Equals(scene, start, StringComparison.Ordinal))
                    started = components;
            }
            catch (SceneLoadException e)
            {
                return e.Message;
            }
        }
        foreach (string game in FirstScenesOf(started))
        {
            if (!File.Exists(Path.Combine(scenes, game + ".json")))
                return "the content folder has no first scene " + LineText.Quote("scenes/" + game + ".json") + ", which the start scene " +
                       LineText.Quote("scenes/" + HostWiring.StartScene + ".json") + " loads";
        }
        return null;
    }

    /// <summary>
    /// The scenes the start scene's game loaders add, as the engine's check of the start scene read their
    /// <see cref="SampleGameLoader.GameScene"/> field: the loader's own default where the file leaves it, none where it
    /// is empty.
    /// </summary>
    private static IEnumerable<string> FirstScenesOf(IReadOnlyList<CheckedComponent> startScene)
    {
        foreach (CheckedComponent component in startScene)
        {
            if (component.Type != typeof(SampleGameLoader))
                continue;
            string? name = component.Fields.TryGetValue(nameof(SampleGameLoader.GameScene), out object? value)
                ? (string?)value
                : SampleGameLoader.DefaultGameScene;
            if (!string.IsNullOrEmpty(name))
                yield return name;
        }
    }
}
