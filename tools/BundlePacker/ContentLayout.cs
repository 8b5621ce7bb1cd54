using System;
using System.Collections.Generic;
using System.IO;
using Lua4Nimbo;

namespace BundlePacker;

/// <summary>
/// Which files of a content folder go where. Scripts under "lua/" become the localize bundle (entry names keep the
/// "lua/" prefix, so the first script is "lua/the_first_cause.bytes"); everything under "operator/" becomes the
/// operator bundle, named relative to that folder; "assets/" is copied as loose packaged assets; the rest (scenes,
/// resources) is copied into the install's "content/" folder, without the Markdown notes.
/// </summary>
public static class ContentLayout
{
    public const string ScriptFolder = "lua";
    public const string OperatorFolder = "operator";
    public const string AssetsFolder = "assets";

    /// <summary>The install's folder of scenes and resources.</summary>
    public const string InstallContentFolder = "content";

    /// <summary>The bundles' folder inside an install, where the start-up chain looks for them.</summary>
    public static readonly string BundleFolder = Path.Combine("assets", "Data");

    /// <summary>Whether <paramref name="content"/> holds the first script, which the program starts the game from.</summary>
    public static bool HasFirstScript(string content) => File.Exists(FirstScript(content));

    /// <summary>Where <paramref name="content"/>'s first script lies.</summary>
    public static string FirstScript(string content) => Path.Combine(content, ScriptFolder, TheFirstCauseLua.FirstLuaScript);

    /// <summary>
    /// Whether a path relative to the content folder (with '/' between its parts) names a hidden file or lies in a
    /// hidden folder: an editor's swap and lock files, a tool's own folder. The packer leaves such files out.
    /// </summary>
    public static bool IsHidden(string relative) => relative.StartsWith('.') || relative.Contains("/.", StringComparison.Ordinal);

    /// <summary>Writes both bundles of <paramref name="content"/> into <paramref name="bundleFolder"/>.</summary>
    /// <returns>The number of entries of each bundle.</returns>
    public static (int Localize, int Operator) PackBundles(string content, string bundleFolder)
    {
        if (!Directory.Exists(content))
            throw new DirectoryNotFoundException("the content folder does not exist: " + LineText.Quote(content));
        Dictionary<string, byte[]> scripts = Collect(Path.Combine(content, ScriptFolder), ScriptFolder + "/");
        Dictionary<string, byte[]> operatorFiles = Collect(Path.Combine(content, OperatorFolder), "");
        foreach (string name in operatorFiles.Keys)
        {
            // The runner looks entries up across bundles; a name in both would depend on the bundles' order.
            if (scripts.ContainsKey(name))
                throw new InvalidDataException("entry " + LineText.Quote(name) + " is in both bundles");
        }

        byte[] key = ScriptBundleKeys.BundleKey();
        ScriptBundle.Write(Path.Combine(bundleFolder, ScriptBundle.LocalizeBundle), scripts, key);
        ScriptBundle.Write(Path.Combine(bundleFolder, ScriptBundle.OperatorBundle), operatorFiles, key);
        return (scripts.Count, operatorFiles.Count);
    }

    /// <summary>
    /// Lays <paramref name="content"/> out as an install folder the desktop program can run on, in the place of the
    /// install <paramref name="install"/> held before (see <see cref="InstallFolder"/>).
    /// </summary>
    public static (int Localize, int Operator) Install(string content, string install)
    {
        using StagedInstall<(int Localize, int Operator)> staged = Stage(content, install);
        staged.SwapIn();
        return staged.Result;
    }

    /// <summary>
    /// Writes <paramref name="content"/> as an install beside <paramref name="install"/>, to be swapped in when its
    /// user is ready (see <see cref="InstallFolder.Stage{T}"/>); the same refusals as <see cref="Install"/>.
    /// </summary>
    public static StagedInstall<(int Localize, int Operator)> Stage(string content, string install)
    {
        string full = CheckInstall(content, install);
        return InstallFolder.Stage(install, folder => Lay(full, folder));
    }

    /// <summary>
    /// Refuses, as <see cref="Install"/> does, to lay <paramref name="content"/> out into <paramref name="install"/>,
    /// without writing anything: a content folder that does not exist, an install folder that is neither new, empty nor
    /// an install, and two folders that lie one in the other. Returns the content folder's full path.
    /// </summary>
    public static string CheckInstall(string content, string install)
    {
        var full = Path.GetFullPath(content);
        if (!Directory.Exists(full))
            throw new DirectoryNotFoundException("the content folder does not exist: " + LineText.Quote(content));
        // Replacing an install that holds the content, or one inside it, would delete or copy what is being packed.
        string target = Path.GetFullPath(install);
        if (Within(target, full) || Within(full, target))
            throw new InstallRefusedException("the install folder " + LineText.Quote(install) + " and the content folder " +
                                              LineText.Quote(content) + " lie one in the other; nothing was written");
        InstallFolder.Check(install);
        return full;
    }

    private static (int Localize, int Operator) Lay(string content, string install)
    {
        string assets = Path.Combine(content, AssetsFolder);
        if (Directory.Exists(assets))
            CopyTree(assets, Path.Combine(install, AssetsFolder));
        foreach (string dir in Directory.GetDirectories(content))
        {
            string name = Path.GetFileName(dir);
            if (name is ScriptFolder or OperatorFolder or AssetsFolder || name.StartsWith('.'))
                continue;
            CopyTree(dir, Path.Combine(install, InstallContentFolder, name));
        }

        foreach (string file in Directory.GetFiles(content))
        {
            if (!Skipped(file))
                CopyFile(file, Path.Combine(install, InstallContentFolder, Path.GetFileName(file)));
        }

        return PackBundles(content, Path.Combine(install, BundleFolder));
    }

    /// <summary>Whether <paramref name="path"/> is <paramref name="folder"/> or lies inside it (both full paths).</summary>
    private static bool Within(string path, string folder)
    {
        string relative = Path.GetRelativePath(folder, path);
        return relative == "." || !(relative == ".." || relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal) ||
                                    Path.IsPathRooted(relative));
    }

    private static Dictionary<string, byte[]> Collect(string folder, string prefix)
    {
        var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        if (!Directory.Exists(folder))
            return entries;
        foreach (string file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(folder, file).Replace('\\', '/');
            if (IsHidden(relative))
                continue;
            entries.Add(prefix + relative, File.ReadAllBytes(file));
        }

        return entries;
    }

    private static bool Skipped(string file)
    {
        string name = Path.GetFileName(file);
        return name.StartsWith('.') || name.EndsWith(".md", StringComparison.OrdinalIgnoreCase);
    }

    private static void CopyTree(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(from, file);
            if (!Skipped(file))
                CopyFile(file, Path.Combine(to, relative));
        }
    }

    private static void CopyFile(string from, string to)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        // Copies keep their time stamps, so whatever copies the install on sees unchanged files as unchanged.
        File.Copy(from, to, overwrite: true);
        File.SetLastWriteTimeUtc(to, File.GetLastWriteTimeUtc(from));
    }
}
