using NimboEngine;
using SystemExt;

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

    [ScriptStatic] private static bool ExistFile(string path) => IOEx.ExistFile(Read(path));

    [ScriptStatic] private static void CreateFile(string path) => IOEx.CreateFile(Guard(path));

    [ScriptStatic] private static string GetFileName(string path) => IOEx.GetFileName(path);

    [ScriptStatic] private static bool ExistDir(string path) => IOEx.ExistDir(Read(path));

    [ScriptStatic] private static void CreateDir(string path) => IOEx.CreateDir(Guard(path));

    [ScriptStatic] private static string GetExtension(string path) => IOEx.GetExtension(path);

    [ScriptStatic] private static string? GetDirName(string path) => IOEx.GetDirName(path);

    [ScriptStatic] private static byte[]? ReadAllBytes(string path) => IOEx.ReadAllBytes(Read(path));

    [ScriptStatic] private static void WriteAllBytes(string path, byte[] bytes) => IOEx.WriteAllBytes(Guard(path), bytes);

    [ScriptStatic] private static void FileMove(string from, string to) => IOEx.FileMove(Guard(from), Guard(to));

    [ScriptStatic] private static void DirMove(string from, string to) => IOEx.DirMove(Guard(from), Guard(to));

    [ScriptStatic] private static void DirDelete(string path, bool recursive) => IOEx.DirDelete(Guard(path), recursive);

    [ScriptStatic] private static void FileDelete(string path) => IOEx.FileDelete(Guard(path));

    [ScriptStatic] private static string[] GetDirFiles(string dir, string pattern) => IOEx.GetDirFiles(Read(dir), pattern);

    [ScriptStatic] private static string ReadAllText(string path) => IOEx.ReadAllText(Read(path));

    [ScriptStatic] private static void WriteAllText(string path, string text) => IOEx.WriteAllText(Guard(path), text);

    [ScriptStatic] private static IOEx New() => new IOEx();
}
