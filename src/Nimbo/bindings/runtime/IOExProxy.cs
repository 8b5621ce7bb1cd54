using NimboEngine;
using SystemExt;

namespace Lua4Nimbo.NimboClass;

/// <summary>
/// Script class "IOEx": the file system for scripts. Every path that reaches the file system is taken inside the
/// persistent data folder (a relative path from there) and refused when it leads out of it; the name functions
/// only take text apart and touch no file.
/// </summary>
[ScriptClass(typeof(IOEx), "IOEx")]
public static partial class IOExProxy
{
    // The folder the scripts keep their files in; a path outside it is refused with the guard's text.
    private static string Guard(string path) => PathGuard.Resolve(Application.persistentDataPath, path);

    [ScriptStatic] private static bool ExistFile(string path) => IOEx.ExistFile(Guard(path));

    [ScriptStatic] private static void CreateFile(string path) => IOEx.CreateFile(Guard(path));

    [ScriptStatic] private static string GetFileName(string path) => IOEx.GetFileName(path);

    [ScriptStatic] private static bool ExistDir(string path) => IOEx.ExistDir(Guard(path));

    [ScriptStatic] private static void CreateDir(string path) => IOEx.CreateDir(Guard(path));

    [ScriptStatic] private static string GetExtension(string path) => IOEx.GetExtension(path);

    [ScriptStatic] private static string? GetDirName(string path) => IOEx.GetDirName(path);

    [ScriptStatic] private static byte[]? ReadAllBytes(string path) => IOEx.ReadAllBytes(Guard(path));

    [ScriptStatic] private static void WriteAllBytes(string path, byte[] bytes) => IOEx.WriteAllBytes(Guard(path), bytes);

    [ScriptStatic] private static void FileMove(string from, string to) => IOEx.FileMove(Guard(from), Guard(to));

    [ScriptStatic] private static void DirMove(string from, string to) => IOEx.DirMove(Guard(from), Guard(to));

    [ScriptStatic] private static void DirDelete(string path, bool recursive) => IOEx.DirDelete(Guard(path), recursive);

    [ScriptStatic] private static void FileDelete(string path) => IOEx.FileDelete(Guard(path));

    [ScriptStatic] private static string[] GetDirFiles(string dir, string pattern) => IOEx.GetDirFiles(Guard(dir), pattern);

    [ScriptStatic] private static string ReadAllText(string path) => IOEx.ReadAllText(Guard(path));

    [ScriptStatic] private static void WriteAllText(string path, string text) => IOEx.WriteAllText(Guard(path), text);

    [ScriptStatic] private static IOEx New() => new IOEx();
}
