using System;
using System.Globalization;
using System.IO;
using System.Security.Cryptography;
using System.Text;
using BundlePacker;
using Lua4Nimbo;

namespace Nimbo.Desktop;

/// <summary>
/// The install's note of the folder it was last packed from, in the file <see cref="FileName"/>: the fingerprint of
/// every file's path, length and bytes, the bundle key seeds it was packed with, and the install's marker, which each
/// pack writes anew (so an install packed by hand since does not pass for this one). A start, and other runs on the
/// install, pack or swap only when the folder's contents differ from it. Read and written under the install's lock.
/// </summary>
internal sealed class InstallStamp(string install)
{
    /// <summary>The file in the install that holds the fingerprint.</summary>
    public const string FileName = ".nimbo-watched";

    /// <summary>
    /// Whether the install holds the folder as <paramref name="folder"/> saw it (a snapshot with its files' hashes),
    /// by content: a file written again with the same bytes does not make it another folder.
    /// </summary>
    public bool Holds(FolderSnapshot folder)
    {
        try
        {
            string stamp = Path.Combine(install, FileName);
            return File.Exists(stamp) && File.ReadAllText(stamp) == Of(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Notes in the install the folder it holds; a stamp that cannot be written only costs a pack at the next start.</summary>
    public void Write(FolderSnapshot folder)
    {
        try
        {
            File.WriteAllText(Path.Combine(install, FileName), Of(folder));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private string Of(FolderSnapshot folder)
    {
        var text = new StringBuilder();
        text.Append(Environment.GetEnvironmentVariable(ScriptBundleKeys.SeedsVariable)).Append('\n');
        string marker = Path.Combine(install, InstallFolder.Marker);
        text.Append(File.Exists(marker) ? File.GetLastWriteTimeUtc(marker).Ticks.ToString(CultureInfo.InvariantCulture) : "-").Append('\n');
        folder.AppendContentsTo(text);
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString()))) + "\n";
    }
}
