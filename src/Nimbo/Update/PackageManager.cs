using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Security.Cryptography;
using NimboEngine;

namespace Valtoro.Update;

/// <summary>Builds update packages from folders (a build-side tool; the game itself only downloads them).</summary>
public class PackageManager
{
    private const int CopyBufferSize = 1048576;

    /// <summary>
    /// Packs every file under <paramref name="directoryPath"/>, at any depth, into a new package at
    /// <paramref name="savePath"/>, replacing any file there. Refusals go to the engine log as errors and leave no
    /// package behind; file-system failures are thrown.
    /// </summary>
    public static void PackDirectory(string directoryPath, string savePath)
    {
        string? refusal = Pack(directoryPath, savePath, out _, out _);
        if (refusal != null)
            Debug.LogError(refusal);
    }

    /// <summary>Packs as <see cref="PackDirectory"/> does; the refusal text, or null when the package was made.</summary>
    internal static string? Pack(string directoryPath, string savePath, out int fileCount, out long packageLength)
    {
        fileCount = 0;
        packageLength = 0;
        if (string.IsNullOrEmpty(directoryPath) || !Directory.Exists(directoryPath))
            return Format("Directory does not exist: {0}", directoryPath);

        // Trimmed so that "dir" and "dir/" name the files alike.
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(directoryPath));
        string package = Path.GetFullPath(savePath);
        // The old package goes first: it is not packed into the new one, and a refusal leaves no stale package.
        if (File.Exists(package))
            File.Delete(package);
        string? packageFolder = Path.GetDirectoryName(package);
        if (!string.IsNullOrEmpty(packageFolder))
            Directory.CreateDirectory(packageFolder);

        var files = new List<string>();
        string? linked = ListFiles(root, files);
        if (linked != null)
            return Format("Folder {0} is a symbolic link; link the files, not the folder, or copy it in", linked);

        var paths = new byte[files.Count][];
        var lengths = new long[files.Count];
        long headerSize = PackageHeader.FixedSize;
        for (int i = 0; i < files.Count; i++)
        {
            string relative = Path.GetRelativePath(root, files[i]).Replace('\\', '/');
            paths[i] = PackageHeader.PathEncoding.GetBytes(relative);
            headerSize += PackageHeader.EntrySize(paths[i].Length);
        }

        long end = headerSize;
        for (int i = 0; i < files.Count; i++)
        {
            // A link is packed as the file it points to: its own length would truncate the entry, and the
            // entry's digest, taken from the same short read, would vouch for the truncated file.
            var info = new FileInfo(files[i]);
            if (info.LinkTarget != null)
            {
                if (info.ResolveLinkTarget(returnFinalTarget: true) is not FileInfo target || !target.Exists)
                    return Format("File {0} is a symbolic link to nothing", files[i]);
                info = target;
            }
            lengths[i] = info.Length;
            if (lengths[i] >= PackageHeader.MaxLength)
                return Format("File {0} is too large {1}, max is {2}", files[i], lengths[i], PackageHeader.MaxLength);
            end += lengths[i];
        }

        if (end >= PackageHeader.MaxLength)
            return Format("Package is too large {0}, max is {1}", end, PackageHeader.MaxLength);

        Write(package, files, paths, lengths, (int)headerSize);
        fileCount = files.Count;
        packageLength = end;
        return null;
    }

    /// <summary>
    /// Writes the package beside its final path and moves it into place, so that an interrupted run never leaves a
    /// file that looks like a package. Each file is read once: its digest is taken from exactly the bytes copied.
    /// </summary>
    private static void Write(string package, List<string> files, byte[][] paths, long[] lengths, int headerSize)
    {
        string temporary = package + "." + Path.GetRandomFileName() + ".tmp";
        try
        {
            var header = new byte[headerSize];
            using (var output = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                output.Position = headerSize;
                var buffer = new byte[CopyBufferSize];
                using var digest = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
                Span<byte> md5 = stackalloc byte[16];
                int at = 4;
                long offset = headerSize;
                for (int i = 0; i < files.Count; i++)
                {
                    CopyFile(files[i], lengths[i], output, digest, buffer);
                    digest.GetHashAndReset(md5);
                    at += PackageHeader.WriteEntry(header.AsSpan(at), paths[i], md5, (int)offset, (int)(offset + lengths[i]));
                    offset += lengths[i];
                }

                System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(header, headerSize);
                output.Position = 0;
                output.Write(header);
            }

            File.Move(temporary, package, overwrite: true);
        }
        catch
        {
            File.Delete(temporary);
            throw;
        }
    }

    private static void CopyFile(string path, long length, Stream output, IncrementalHash digest, byte[] buffer)
    {
        using var input = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        long left = length;
        while (left > 0)
        {
            int n = input.Read(buffer, 0, (int)Math.Min(buffer.Length, left));
            if (n == 0)
                throw new IOException($"{path} became shorter while it was being packed");
            digest.AppendData(buffer, 0, n);
            output.Write(buffer, 0, n);
            left -= n;
        }
    }

    /// <summary>
    /// The folder's own files, then each subfolder's by the same rule, each level in ordinal order so that the same
    /// tree always gives the same package. A linked folder is not entered (a link cycle would make it endless) and
    /// not skipped silently either: its path is returned, and the caller refuses the package.
    /// </summary>
    private static string? ListFiles(string folder, List<string> into)
    {
        string[] files = Directory.GetFiles(folder);
        Array.Sort(files, StringComparer.Ordinal);
        into.AddRange(files);
        string[] folders = Directory.GetDirectories(folder);
        Array.Sort(folders, StringComparer.Ordinal);
        foreach (string sub in folders)
        {
            if (new DirectoryInfo(sub).LinkTarget != null)
                return sub;
            string? linked = ListFiles(sub, into);
            if (linked != null)
                return linked;
        }
        return null;
    }

    private static string Format(string format, params object?[] args) =>
        string.Format(CultureInfo.InvariantCulture, format, args);
}
