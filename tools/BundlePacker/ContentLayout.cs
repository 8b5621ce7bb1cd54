using System;
using System.Collections.Generic;
using System.IO;
using Lua4Nimbo;

namespace BundlePacker;

/// <summary>
/// Which files of a content folder go where. Scripts under "lua/" become the localize bundle (entry names keep the
/// "lua/" prefix, so the first script is "lua/the_first_cause.bytes"); everything under "operator/" becomes the
/// operator bundle, named relative to that folder; "assets/" is copied as loose packaged assets; the rest (scenes,
/// resources) is copied into the install's "content/" folder, without the Markdown notes. Hidden files are left out,
/// and a link is packed as what it leads to, inside the folder only (see <see cref="ContentFiles"/>).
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
    /// <exception cref="ContentRefusedException">A link in the content leads outside it, to nothing, or round in a loop.</exception>
    public static (int Localize, int Operator) PackBundles(string content, string bundleFolder) =>
        WriteBundles(ContentFiles.Of(content), bundleFolder);

    private static (int Localize, int Operator) WriteBundles(List<ContentFiles.Found> files, string bundleFolder)
    {
        Dictionary<string, byte[]> scripts = Collect(files, ScriptFolder + "/", keep: ScriptFolder + "/");
        Dictionary<string, byte[]> operatorFiles = Collect(files, OperatorFolder + "/", keep: "");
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
    /// install <paramref name="install"/> held before (see <see cref="InstallFolder"/>). The swap waits for the
    /// programs reading the install (<see cref="InstallFolder.LockForSwap"/>), calling <paramref name="waiting"/> once
    /// if it has to.
    /// </summary>
    public static (int Localize, int Operator) Install(string content, string install, Action? waiting = null)
    {
        using StagedInstall<(int Localize, int Operator)> staged = Stage(content, install);
        using (InstallFolder.LockForSwap(install, waiting))
            staged.SwapIn();
        return staged.Result;
    }

    /// <summary>
    /// Writes <paramref name="content"/> as an install beside <paramref name="install"/>, to be swapped in when its
    /// user is ready (see <see cref="InstallFolder.Stage{T}"/>); the same refusals as <see cref="Install"/>.
    /// </summary>
    public static StagedInstall<(int Localize, int Operator)> Stage(string content, string install)
    {
        CheckInstall(content, install);
        // Walked before anything is written: a link the content may not have refuses it with the old install whole.
        List<ContentFiles.Found> files = ContentFiles.Of(content);
        return InstallFolder.Stage(install, folder => Lay(files, folder));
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
        if (ContentFiles.Within(target, full) || ContentFiles.Within(full, target))
            throw new InstallRefusedException("the install folder " + LineText.Quote(install) + " and the content folder " +
                                              LineText.Quote(content) + " lie one in the other; nothing was written");
        InstallFolder.Check(install);
        return full;
    }

    /// <summary>
    /// The file (or folder) of <paramref name="content"/> that <paramref name="installed"/>, a full path in the install
    /// <paramref name="install"/>, was laid out from: the install's <c>content/</c> holds the scenes and resources and
    /// its <c>assets/</c> the packaged assets as the content folder does. Null for a path the install made itself (the
    /// bundles, its marker) or that lies outside it.
    /// </summary>
    public static string? LaidOutFrom(string content, string install, string installed)
    {
        string relative = Path.GetRelativePath(Path.GetFullPath(install), Path.GetFullPath(installed)).Replace('\\', '/');
        string bundles = BundleFolder.Replace('\\', '/');
        if (relative == InstallContentFolder || relative.StartsWith(InstallContentFolder + "/", StringComparison.Ordinal))
            relative = relative.Length == InstallContentFolder.Length ? "" : relative[(InstallContentFolder.Length + 1)..];
        else if (!relative.StartsWith(AssetsFolder + "/", StringComparison.Ordinal) || relative == bundles || relative.StartsWith(bundles + "/", StringComparison.Ordinal))
            return null;
        return relative.Length == 0 ? Path.GetFullPath(content) : Path.Combine(Path.GetFullPath(content), relative);
    }

    private static (int Localize, int Operator) Lay(List<ContentFiles.Found> files, string install)
    {
        foreach (ContentFiles.Found file in files)
        {
            string relative = file.Relative;
            string top = relative.Split('/')[0];
            bool inFolder = relative.Length > top.Length;
            // Scripts and operator files go into the bundles; Markdown notes stay with the content.
            if (inFolder && top is ScriptFolder or OperatorFolder || relative.EndsWith(".md", StringComparison.OrdinalIgnoreCase))
                continue;
            string to = inFolder && top == AssetsFolder ? relative : InstallContentFolder + "/" + relative;
            CopyFile(file, Path.Combine(install, to));
        }

        return WriteBundles(files, Path.Combine(install, BundleFolder));
    }

    /// <summary>The bytes of the files under <paramref name="folder"/> (a prefix ending in '/'), named with <paramref name="keep"/> in its place.</summary>
    private static Dictionary<string, byte[]> Collect(List<ContentFiles.Found> files, string folder, string keep)
    {
        var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach ((string relative, string source) in files)
        {
            if (relative.StartsWith(folder, StringComparison.Ordinal))
                entries.Add(keep + relative[folder.Length..], SystemFiles.ReadAllBytes(source, relative));
        }

        return entries;
    }

    private static void CopyFile(ContentFiles.Found from, string to)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        using (FileStream source = SystemFiles.OpenRead(from.Source, from.Relative))
        {
            using (var copy = new FileStream(to, FileMode.Create, FileAccess.Write, FileShare.None))
                source.CopyTo(copy);
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(to, File.GetUnixFileMode(source.SafeFileHandle));
            // Copies keep their time stamps, so whatever copies the install on sees unchanged files as unchanged.
            File.SetLastWriteTimeUtc(to, File.GetLastWriteTimeUtc(source.SafeFileHandle));
        }
    }
}
