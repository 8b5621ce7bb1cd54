using System;
using System.IO;
using System.IO.Compression;
using System.Text;

namespace NimboEngine.Tests.Assets;

/// <summary>A temporary folder of bundle sources: write files into it, then zip it into a bundle file.</summary>
public sealed class BundleFolder : IDisposable
{
    public BundleFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "nimbo-bundle-" + Guid.NewGuid().ToString("N"));
        Sources = Path.Combine(Root, "src");
        Directory.CreateDirectory(Sources);
    }

    public string Root { get; }

    public string Sources { get; }

    /// <summary>Writes a source file; single quotes stand for double quotes to keep JSON readable.</summary>
    public BundleFolder File(string relativePath, string text) => File(relativePath, Encoding.UTF8.GetBytes(text.Replace('\'', '"')));

    public BundleFolder File(string relativePath, byte[] content)
    {
        string path = Path.Combine(Sources, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllBytes(path, content);
        return this;
    }

    /// <summary>Zips every source file into Root/name, entry paths relative to the source folder.</summary>
    public string Zip(string name, int leadingBytes = 0)
    {
        string target = Path.Combine(Root, name);
        using MemoryStream archive = new();
        using (ZipArchive zip = new(archive, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (string source in Directory.EnumerateFiles(Sources, "*", SearchOption.AllDirectories))
                zip.CreateEntryFromFile(source, Path.GetRelativePath(Sources, source).Replace('\\', '/'));
        }

        // Leading bytes stand for a container file that holds the bundle somewhere inside it.
        using FileStream file = System.IO.File.Create(target);
        file.Write(new byte[leadingBytes]);
        archive.WriteTo(file);

        return target;
    }

    /// <summary>A bundle file with exactly the given entries (names as they stand, climbing ones too).</summary>
    public string ZipEntries(string name, params (string Entry, string Text)[] entries)
    {
        string target = Path.Combine(Root, name);
        using ZipArchive zip = ZipFile.Open(target, ZipArchiveMode.Create);
        foreach (var (entry, text) in entries)
        {
            using Stream stream = zip.CreateEntry(entry).Open();
            stream.Write(Encoding.UTF8.GetBytes(text));
        }

        return target;
    }

    public string Raw(string name, byte[] content)
    {
        string target = Path.Combine(Root, name);
        System.IO.File.WriteAllBytes(target, content);
        return target;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
