using System;
using System.Collections.Generic;
using System.IO;
using NimboEngine;

namespace Armature.Nimbo;

/// <summary>
/// An atlas as an engine asset: the description text and one material per page (matched by the page image's
/// name, else by page order). Files with the extension ".atlas" in the resources folder load as this asset, their
/// page images read from beside them.
/// </summary>
public class AtlasAsset : NimboEngine.Object
{
    public const string Extension = ".atlas";

    public TextAsset? atlasFile;
    public Material[] materials = Array.Empty<Material>();

    private Atlas? atlas;

    static AtlasAsset()
    {
        ArmatureResources.Register();
    }

    /// <summary>The atlas, built on first use and kept; null (with an error in the log) when the asset cannot give one.</summary>
    public Atlas? GetAtlas()
    {
        if (atlas != null)
            return atlas;
        if (atlasFile == null)
        {
            Debug.LogError("Atlas asset \"" + name + "\" has no atlas text");
            return null;
        }
        try
        {
            int pageIndex = 0;
            atlas = new Atlas(atlasFile.text, name, (page, image) => page.rendererObject = MaterialFor(page, image, pageIndex++));
            return atlas;
        }
        catch (ArmatureDataException e)
        {
            Debug.LogError(e.Message);
            return null;
        }
    }

    /// <summary>Forgets the built atlas, so the next use reads the text and materials again.</summary>
    public void Clear() => atlas = null;

    private Material? MaterialFor(AtlasPage page, string image, int index)
    {
        string wanted = Path.GetFileNameWithoutExtension(image);
        Material? found = null;
        foreach (Material m in materials)
        {
            if (m && m.mainTexture && m.mainTexture!.name == wanted)
            {
                found = m;
                break;
            }
        }
        if (found == null && index < materials.Length && materials[index])
            found = materials[index];
        if (found != null && found.mainTexture is Texture t && t && (page.width <= 0 || page.height <= 0))
        {
            page.width = t.width;
            page.height = t.height;
        }
        return found;
    }

    /// <summary>Reads an ".atlas" file and the page images named in it (paths relative to the file, never above it).</summary>
    public static AtlasAsset LoadFile(string path)
    {
        string text = File.ReadAllText(path);
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        var asset = new AtlasAsset
        {
            name = Path.GetFileNameWithoutExtension(path),
            atlasFile = new TextAsset(text) { name = Path.GetFileNameWithoutExtension(path) },
        };
        var made = new List<Material>();
        asset.atlas = new Atlas(text, path, (page, image) =>
        {
            string imagePath = Path.GetFullPath(Path.Combine(folder, image));
            if (!imagePath.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                throw new ArmatureDataException("\"" + path + "\", page \"" + image + "\": the image must lie in the atlas's folder or below it");
            if (!File.Exists(imagePath))
                throw new ArmatureDataException("\"" + path + "\", page \"" + image + "\": no such image");
            var tex = new Texture2D(2, 2) { name = Path.GetFileNameWithoutExtension(image) };
            if (!tex.LoadImage(File.ReadAllBytes(imagePath)))
                throw new ArmatureDataException("\"" + path + "\", page \"" + image + "\": not a readable image");
            tex.filterMode = page.linearFilter ? FilterMode.Bilinear : FilterMode.Point;
            if (page.width <= 0 || page.height <= 0)
            {
                page.width = tex.width;
                page.height = tex.height;
            }
            else if (page.width != tex.width || page.height != tex.height)
                throw new ArmatureDataException("\"" + path + "\", page \"" + image + "\": its size differs from the image's");
            var mat = new Material(Shader.Find(UIDrawCall.DefaultShaderName)!) { name = tex.name, mainTexture = tex };
            made.Add(mat);
            page.rendererObject = mat;
        });
        asset.materials = made.ToArray();
        return asset;
    }
}
