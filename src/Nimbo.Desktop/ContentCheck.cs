using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using BundlePacker;
using Lua4Nimbo;
using NimboEngine;
using NimboEngine.SceneManagement;
using RuVev.Lua;

namespace Nimbo.Desktop;

/// <summary>
/// The watcher's check of the content folder before a pack: what would keep the game from starting, or break it once
/// it runs, and can be seen without running it, read from the folder's files as the packer finds them (a snapshot of
/// the folder). Its lines name the files of the folder. It keeps which images and sounds it has decoded whole, with
/// their lengths and write times then, so that a check decodes only those new or changed since; one check runs at a
/// time, on any thread.
/// </summary>
internal sealed class ContentCheck
{
    private readonly string content;
    private readonly string scenes;
    private readonly string resources;

    // Under the gate: the images and sounds decoded whole, by their paths in the resources folder.
    private readonly object gate = new();
    private readonly Dictionary<string, (long Length, long Written)> decoded = new(StringComparer.Ordinal);

    public ContentCheck(string content)
    {
        this.content = Path.GetFullPath(content);
        scenes = Path.Combine(this.content, "scenes");
        resources = Path.Combine(this.content, "resources");
    }

    /// <summary>How many files the checks have decoded whole so far.</summary>
    public int Decoded { get; private set; }

    /// <summary>
    /// Why the folder must not replace the install, or null. Its first script must compile, the start scene and the
    /// game's first scene must be there, and every scene file must pass the engine's check of a load: component types
    /// and fields that exist, values of their members' types (a number, not a text for one; one the type can hold; an
    /// enumeration's number that names a value), and assets the folder holds that read as their kind (prefabs checked
    /// as scenes are). Every prefab of the resources folder, named by a scene or not, is checked so too, and every
    /// image and sound there that is new or changed since a check last decoded it is decoded whole by the engine's own
    /// decoders.
    /// </summary>
    /// <param name="folder">The folder's files as the packer finds them, taken just before (the packer packs it).</param>
    public string? Refusal(FolderSnapshot folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        lock (gate)
        {
            try
            {
                return Scripts() ?? Scenes(folder) ?? ResourceFiles(folder);
            }
            catch (SceneLoadException e)
            {
                return e.Message;
            }
        }
    }

    private string? Scripts()
    {
        string first = ContentLayout.FirstScript(content);
        if (!File.Exists(first))
            return "the content folder has no first script " + TheFirstCauseLua.FirstLuaPath + " (" + LineText.Quote(first) + ")";
        return LuaImporter.CompileError(SystemFiles.ReadAllBytes(first, TheFirstCauseLua.FirstLuaPath), "@" + first);
    }

    private string? Scenes(FolderSnapshot folder)
    {
        string start = Path.Combine(scenes, HostWiring.StartScene + ".json");
        if (!File.Exists(start))
            return "the content folder has no start scene " + LineText.Quote("scenes/" + HostWiring.StartScene + ".json");
        IReadOnlyList<CheckedComponent> started = Array.Empty<CheckedComponent>();
        foreach ((string path, _, _) in folder.FilesUnder("scenes"))
        {
            if (!path.EndsWith(".json", StringComparison.Ordinal))
                continue;
            string scene = Path.Combine(content, path);
            IReadOnlyList<CheckedComponent> components = SceneManager.CheckSceneFile(scene, resources);
            if (string.Equals(scene, start, StringComparison.Ordinal))
                started = components;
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
    /// Every prefab of the resources folder checked, and every image and sound there decoded whole unless it was so
    /// before and has kept its length and write time since. What no longer is there is forgotten.
    /// </summary>
    private string? ResourceFiles(FolderSnapshot folder)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // A link is packed as what it leads to: the snapshot's length and write time are that file's.
        foreach ((string path, long length, long written) in folder.FilesUnder("resources"))
        {
            string file = Path.Combine(content, path);
            seen.Add(file);
            bool prefab = string.Equals(Path.GetExtension(file), ".json", StringComparison.OrdinalIgnoreCase);
            (long Length, long Written) now = (length, written);
            if (!prefab && decoded.TryGetValue(file, out (long Length, long Written) was) && was == now)
                continue;
            decoded.Remove(file);
            if (!Resources.CheckWholeFile(resources, file) || prefab)
                continue;
            Decoded++;
            decoded[file] = now;
        }
        decoded.Keys.Where(file => !seen.Contains(file)).ToList().ForEach(gone => decoded.Remove(gone));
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
