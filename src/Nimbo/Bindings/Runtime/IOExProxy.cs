namespace Lua4Nimbo.NimboClass;

/// <summary>
/// Script class "IOEx": the file system for scripts. Paths follow the file facade's one rule for scripts: a relative
/// path is taken from the persistent data folder, reads reach the application's folders, writes only the data
/// folder; the name functions only take text apart and touch no file.
/// </summary>
[ScriptClass(typeof(IOEx), "IOEx")]
public static partial class IOExProxy
{
    private static string Guard(string path) => IOEx.ScriptWritePath(path);

    private static string Read(string path) => IOEx.ScriptReadPath(path);

    /// <summary>True for a file; a folder, or nothing at the path, gives false.</summary>
    [ScriptStatic] private static bool ExistFile(string path) => IOEx.ExistFile(Read(path));

    /// <summary>Creates an empty file, or empties an existing one; its folder must exist.</summary>
    [ScriptStatic] private static void CreateFile(string path) => IOEx.CreateFile(Guard(path));

    /// <summary>The part after the last separator; "" for a path that ends in one.</summary>
    [ScriptStatic] private static string GetFileName(string path) => IOEx.GetFileName(path);

    /// <summary>True for a folder; a file, or nothing at the path, gives false.</summary>
    [ScriptStatic] private static bool ExistDir(string path) => IOEx.ExistDir(Read(path));

    /// <summary>Creates the folder and every missing parent; an existing folder is no error.</summary>
    [ScriptStatic] private static void CreateDir(string path) => IOEx.CreateDir(Guard(path));

    /// <summary>The extension of the file name with its dot (".txt"); "" when it has none.</summary>
    [ScriptStatic] private static string GetExtension(string path) => IOEx.GetExtension(path);

    /// <summary>
    /// The folder part without its trailing separator, taken from the text as given; nil for a root path.
    /// </summary>
    [ScriptStatic] private static string? GetDirName(string path) => IOEx.GetDirName(path);

    /// <summary>The whole file; a missing file is a failure, logged.</summary>
    [ScriptStatic] private static byte[]? ReadAllBytes(string path) => IOEx.ReadAllBytes(Read(path));

    /// <summary>
    /// Creates the folder when missing and replaces the file whole, through a temporary file renamed over it, so no
    /// reader meets a half-written file.
    /// </summary>
    [ScriptStatic] private static void WriteAllBytes(string path, byte[] bytes) => IOEx.WriteAllBytes(Guard(path), bytes);

    /// <summary>
    /// Creates the target's folder when missing, then moves the file; an existing target is a failure, logged.
    /// </summary>
    [ScriptStatic] private static void FileMove(string from, string to) => IOEx.FileMove(Guard(from), Guard(to));

    /// <summary>Moves or renames the folder; an existing target is a failure, logged.</summary>
    [ScriptStatic] private static void DirMove(string from, string to) => IOEx.DirMove(Guard(from), Guard(to));

    /// <summary>
    /// Deletes the folder, which must be empty unless <c>recursive</c>; a missing folder is a failure, logged.
    /// </summary>
    [ScriptStatic] private static void DirDelete(string path, bool recursive) => IOEx.DirDelete(Guard(path), recursive);

    /// <summary>Deletes the file; a missing file is no error, a missing folder is.</summary>
    [ScriptStatic] private static void FileDelete(string path) => IOEx.FileDelete(Guard(path));

    /// <summary>
    /// The full paths of every file in the folder and its subfolders, at every depth, whose name matches the pattern
    /// ("*" any run of characters, "?" one character), as a count and a table.
    /// </summary>
    [ScriptStatic] private static string[] GetDirFiles(string dir, string pattern) => IOEx.GetDirFiles(Read(dir), pattern);

    /// <summary>
    /// The whole file as text: UTF-8 unless a byte-order mark says otherwise (the mark is left out). Readable while
    /// others have the file open.
    /// </summary>
    [ScriptStatic] private static string ReadAllText(string path) => IOEx.ReadAllText(Read(path));

    /// <summary>As <c>WriteAllBytes</c>, with the text as UTF-8 without a byte-order mark.</summary>
    [ScriptStatic] private static void WriteAllText(string path, string text) => IOEx.WriteAllText(Guard(path), text);

    /// <summary>An object of the class; its functions are all static.</summary>
    [ScriptStatic] private static IOEx New() => new IOEx();
}
