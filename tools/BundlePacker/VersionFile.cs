using System.IO;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using SystemExt;

namespace BundlePacker;

/// <summary>
/// The update's "version" file: "bundleInfos" names each bundle of the folder with the MD5 of its file, which the
/// bundle loader compares before it trusts an update.
/// </summary>
public static class VersionFile
{
    public const string FileName = "version";

    /// <summary>
    /// Writes (or refreshes) the version file of <paramref name="bundleFolder"/>. Members other than "bundleInfos" of an
    /// existing file are kept, since the rest of the file belongs to the update.
    /// </summary>
    /// <returns>The number of bundles listed.</returns>
    public static int Write(string bundleFolder)
    {
        if (!Directory.Exists(bundleFolder))
            throw new DirectoryNotFoundException("the bundle folder does not exist: " + LineText.Quote(bundleFolder));
        string path = Path.Combine(bundleFolder, FileName);
        JObject root = File.Exists(path) ? JObject.Parse(File.ReadAllText(path)) : new JObject();
        var infos = new JObject();
        string[] bundles = Directory.GetFiles(bundleFolder, "*.packbundle");
        System.Array.Sort(bundles, System.StringComparer.Ordinal);
        foreach (string bundle in bundles)
            infos[Path.GetFileName(bundle)] = new JObject { ["md5"] = MD5Helper.ComputeFileHash(bundle) };
        root["bundleInfos"] = infos;
        File.WriteAllText(path, root.ToString(Formatting.Indented) + "\n");
        return bundles.Length;
    }
}
