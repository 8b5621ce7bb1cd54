using System;
using SystemExt;

/// <summary>
/// The one rule by which every file binding takes a path from the scripts. A relative path is taken from the
/// persistent data folder, whatever the process's working folder; reads may reach the application's own folders
/// (persistent data and the install, which holds the streaming assets), writes only the persistent data folder.
/// A path that leads anywhere else is refused with the guard's text.
/// </summary>
public partial class IOEx
{
    /// <summary>The full path of a script's path to read from.</summary>
    public static string ScriptReadPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string data = NimboEngine.Application.persistentDataPath;
        if (PathGuard.TryResolve(data, path, out string full))
            return full;
        // Only an absolute path can name the install: a relative one is always taken from the data folder.
        if (System.IO.Path.IsPathRooted(path) && PathGuard.TryResolve(NimboEngine.Application.InstallPath, path, out full))
            return full;
        throw new UnauthorizedAccessException(PathGuard.EscapeMessage + path);
    }

    /// <summary>The full path of a script's path to create, write, move or delete.</summary>
    public static string ScriptWritePath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return PathGuard.Resolve(NimboEngine.Application.persistentDataPath, path);
    }
}
