using System;
using System.IO;
using System.Text;

/// <summary>
/// The file-system facade that scripts see. Paths are used as given; callers that take paths from scripts confine
/// them first (<see cref="SystemExt.PathGuard"/>). Every file-system failure reaches the caller as an exception.
/// Text is UTF-8 without byte-order mark.
/// </summary>
public partial class IOEx
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private static readonly EnumerationOptions AllFilesBelow = new()
    {
        RecurseSubdirectories = true,
        MatchType = MatchType.Simple,
        AttributesToSkip = 0,
        IgnoreInaccessible = false,
    };

    /// <summary>A file exists at the path; a folder does not count.</summary>
    public static bool ExistFile(string path) => File.Exists(path);

    /// <summary>Creates the file, or empties an existing one, and closes it at once; the folder must exist.</summary>
    public static void CreateFile(string path)
    {
        using FileStream stream = new(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
    }

    public static string GetFileName(string path) => Path.GetFileName(path);

    /// <summary>
    /// The whole file as text, read while other readers and writers may hold it open; a leading byte-order mark
    /// selects the encoding and is not part of the text.
    /// </summary>
    public static string ReadAllText(string path)
    {
        using FileStream stream = new(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using StreamReader reader = new(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Creates the path's folder when missing, then replaces the file with the text.</summary>
    public static void WriteAllText(string path, string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        WriteAllBytes(path, Utf8NoBom.GetBytes(str));
    }

    public static byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    /// <summary>
    /// Creates the path's folder when missing, then replaces the file with the bytes. The bytes go to a temporary
    /// file beside it that is then renamed over the target, so a reader, or a process that dies midway, never
    /// leaves or meets a half-written file.
    /// </summary>
    public static void WriteAllBytes(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ReplaceFile(CreateParentDir(path), path, bytes);
    }

    /// <summary>Appends the text, creating the file but not its folder.</summary>
    public static void AppendAllText(string path, string text) => File.AppendAllText(path, text, Utf8NoBom);

    public static bool ExistDir(string path) => Directory.Exists(path);

    /// <summary>Creates the folder and every missing parent; an existing folder is no error.</summary>
    public static void CreateDir(string path) => Directory.CreateDirectory(path);

    /// <summary>The extension of the file-name part with its dot; "" when there is none.</summary>
    public static string GetExtension(string path) => Path.GetExtension(path);

    /// <summary>The folder part without trailing separator; null for a root path.</summary>
    public static string? GetDirName(string path) => Path.GetDirectoryName(path);

    /// <summary>Creates the target's folder when missing, then moves the file; an existing target is a failure.</summary>
    public static void FileMove(string from, string to)
    {
        CreateParentDir(to);
        File.Move(from, to, overwrite: false);
    }

    /// <summary>Moves (renames) the folder; an existing target is a failure.</summary>
    public static void DirMove(string from, string to) => Directory.Move(from, to);

    /// <summary>Deletes the folder; unless <paramref name="recursive"/>, it must be empty.</summary>
    public static void DirDelete(string path, bool recursive) => Directory.Delete(path, recursive);

    /// <summary>Deletes the file; a missing file is no error, a missing folder is.</summary>
    public static void FileDelete(string path) => File.Delete(path);

    /// <summary>
    /// The paths, each beginning with <paramref name="dir"/>, of every file in it and its subfolders whose name
    /// matches the pattern ("*" any run of characters, "?" one character). Hidden files count like any other.
    /// </summary>
    public static string[] GetDirFiles(string dir, string searchPattern) =>
        Directory.GetFiles(dir, searchPattern, AllFilesBelow);

    /// <summary>
    /// A path with no folder part fails here, as the empty folder name cannot be created: the writers need to know
    /// where the file goes.
    /// </summary>
    private static string CreateParentDir(string path)
    {
        string? dir = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(dir))
        {
            throw new ArgumentException("路径没有目录！" + path);
        }

        Directory.CreateDirectory(dir);
        return dir;
    }

    private static void ReplaceFile(string dir, string path, byte[] bytes)
    {
        // A short name of its own, so that a target name near the length limit still gets a temporary file.
        string temp = Path.Combine(dir, "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (FileStream stream = new(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
