using System.IO;

namespace ScriptApiDocs;

/// <summary>
/// <c>ScriptApiDocs [--check] [REPOSITORY]</c>: writes the script API reference into docs/script-api/ of the
/// repository (by default the one holding the current folder), or with <c>--check</c> only says which pages are
/// out of date and exits 1 if any. What each part of the sources gave is kept under <see cref="ReferenceCache.Folder"/>,
/// so that a run after a change analyses only the parts whose files changed.
/// </summary>
public static class ReferenceCommand
{
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        bool check = false;
        string? root = null;
        foreach (string arg in args)
        {
            if (arg == "--check")
                check = true;
            else if (!arg.StartsWith('-') && root == null)
                root = arg;
            else
            {
                error.WriteLine("usage: ScriptApiDocs [--check] [REPOSITORY]");
                return 2;
            }
        }

        root = root != null ? Path.GetFullPath(root) : FindRoot(Directory.GetCurrentDirectory());
        if (root == null || !File.Exists(Path.Combine(root, "Nimbo.slnx")))
        {
            error.WriteLine("no repository (a folder holding Nimbo.slnx) at or above " + (root ?? Directory.GetCurrentDirectory()));
            return 2;
        }

        var pages = ScriptApiReference.Generate(root, new ReferenceCache(Path.Combine(root, ReferenceCache.Folder)));
        if (check)
        {
            var stale = ScriptApiReference.Stale(root, pages);
            foreach (string file in stale)
                output.WriteLine(ScriptApiReference.Folder + "/" + file + " is out of date; `" + ScriptApiReference.Command + "` writes it");
            return stale.Count == 0 ? 0 : 1;
        }

        var written = ScriptApiReference.Write(root, pages);
        output.WriteLine("script API reference: " + pages.Count + " pages in " + ScriptApiReference.Folder + ", "
                         + (written.Count == 0 ? "all current" : written.Count + " updated: " + string.Join(", ", written)));
        return 0;
    }

    private static string? FindRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Nimbo.slnx")))
                return dir.FullName;
        }

        return null;
    }
}
