using System;
using System.Collections.Generic;
using System.IO;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using NimboEngine;

namespace Armature.Nimbo;

/// <summary>
/// Skeleton data as an engine asset: the skeleton text, the atlas assets its regions come from, a scale and the
/// cross-fades between animations. Files with the extension ".armature" in the resources folder load as this asset,
/// with the ".atlas" files they name read from beside them.
/// </summary>
public class SkeletonDataAsset : NimboEngine.Object
{
    public const string Extension = ".armature";

    public AtlasAsset?[]? atlasAssets = Array.Empty<AtlasAsset?>();
    public TextAsset? skeletonJSON;
    public float scale = 1f;
    public float defaultMix;

    /// <summary>Cross-fades of pairs: "from/to" to seconds.</summary>
    public Dictionary<string, float> mixes = new(StringComparer.Ordinal);

    private SkeletonData? skeletonData;
    private AnimationStateData? stateData;

    static SkeletonDataAsset()
    {
        ArmatureResources.Register();
    }

    /// <summary>The skeleton data, read on first use and kept; null (logged unless <paramref name="quiet"/>) when the asset cannot give it.</summary>
    public SkeletonData? GetSkeletonData(bool quiet)
    {
        if (skeletonData != null)
            return skeletonData;
        if (skeletonJSON == null)
        {
            if (!quiet)
                Debug.LogError("Skeleton data asset \"" + name + "\" has no skeleton text");
            return null;
        }
        var atlases = new List<Atlas>();
        foreach (AtlasAsset? aa in atlasAssets ?? Array.Empty<AtlasAsset?>())
        {
            if (aa == null)
                continue;
            Atlas? atlas = aa.GetAtlas();
            if (atlas == null)
            {
                if (!quiet)
                    Debug.LogError("Skeleton data asset \"" + name + "\": atlas asset \"" + aa.name + "\" gives no atlas");
                return null;
            }
            atlases.Add(atlas);
        }
        try
        {
            var reader = new SkeletonJson(atlases.Count > 0 ? atlases.ToArray() : null) { Scale = scale };
            skeletonData = reader.ReadSkeletonData(skeletonJSON.text, name);
        }
        catch (ArmatureDataException e)
        {
            if (!quiet)
                Debug.LogError(e.Message);
            return null;
        }
        return skeletonData;
    }

    /// <summary>The mix data over the skeleton data, made once; null when there is no skeleton data.</summary>
    public AnimationStateData? GetAnimationStateData()
    {
        if (stateData != null)
            return stateData;
        SkeletonData? data = GetSkeletonData(false);
        if (data == null)
            return null;
        var made = new AnimationStateData(data) { defaultMix = defaultMix };
        foreach (KeyValuePair<string, float> pair in mixes)
        {
            int slash = pair.Key.IndexOf('/');
            Animation? from = slash > 0 ? data.FindAnimation(pair.Key.Substring(0, slash)) : null;
            Animation? to = slash > 0 ? data.FindAnimation(pair.Key.Substring(slash + 1)) : null;
            if (from == null || to == null)
            {
                Debug.LogError("Skeleton data asset \"" + name + "\": mix \"" + pair.Key + "\" does not name two animations");
                continue;
            }
            made.SetMix(from, to, pair.Value);
        }
        stateData = made;
        return stateData;
    }

    /// <summary>Forgets what was read, so the next use reads the text and atlases again.</summary>
    public void Clear()
    {
        skeletonData = null;
        stateData = null;
    }

    /// <summary>Reads an ".armature" file: the skeleton, its "atlas" files beside it and its "mix" table.</summary>
    public static SkeletonDataAsset LoadFile(string path)
    {
        string text = File.ReadAllText(path);
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        string name = Path.GetFileNameWithoutExtension(path);
        JObject root;
        try
        {
            root = JObject.Parse(text);
        }
        catch (JsonException e)
        {
            throw new ArmatureDataException("Skeleton \"" + path + "\" is not valid JSON: " + e.Message, e);
        }
        var asset = new SkeletonDataAsset { name = name, skeletonJSON = new TextAsset(text) { name = name } };
        var atlasNames = new List<string>();
        switch (root["atlas"])
        {
            case null:
                break;
            case JValue v when v.Type == JTokenType.String:
                atlasNames.Add((string)v!);
                break;
            case JArray a:
                foreach (JToken t in a)
                    atlasNames.Add(t.Type == JTokenType.String ? (string)t! : throw new ArmatureDataException("\"" + path + "\", file: \"atlas\" must name atlas files"));
                break;
            default:
                throw new ArmatureDataException("\"" + path + "\", file: \"atlas\" must name atlas files");
        }
        var atlases = new List<AtlasAsset?>();
        foreach (string atlasName in atlasNames)
        {
            string atlasPath = Path.GetFullPath(Path.Combine(folder, atlasName + AtlasAsset.Extension));
            if (!atlasPath.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                throw new ArmatureDataException("\"" + path + "\", file: atlas \"" + atlasName + "\" must lie in the skeleton's folder or below it");
            if (!File.Exists(atlasPath))
                throw new ArmatureDataException("\"" + path + "\", file: no atlas file \"" + atlasName + AtlasAsset.Extension + "\"");
            atlases.Add(AtlasAsset.LoadFile(atlasPath));
        }
        asset.atlasAssets = atlases.ToArray();
        if (root["mix"] is JObject mix)
        {
            foreach (KeyValuePair<string, JToken?> m in mix)
            {
                if (m.Value == null || (m.Value.Type != JTokenType.Float && m.Value.Type != JTokenType.Integer) || (float)m.Value < 0f)
                    throw new ArmatureDataException("\"" + path + "\", mix \"" + m.Key + "\": must be seconds, 0 or more");
                if (m.Key == "default")
                    asset.defaultMix = (float)m.Value;
                else
                    asset.mixes[m.Key] = (float)m.Value;
            }
        }
        else if (root["mix"] != null)
            throw new ArmatureDataException("\"" + path + "\", file: \"mix\" must be an object");
        // Read once now so a broken file fails its load, with its own message, instead of its first use.
        var pages = new List<Atlas>();
        foreach (AtlasAsset? aa in atlases)
            pages.Add(aa!.GetAtlas()!);
        asset.skeletonData = new SkeletonJson(pages.Count > 0 ? pages.ToArray() : null) { Scale = asset.scale }.ReadSkeletonData(text, path);
        return asset;
    }
}
