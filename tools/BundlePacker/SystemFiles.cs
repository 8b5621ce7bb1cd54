using System;
using System.Buffers;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Unicode;
using Microsoft.Win32.SafeHandles;

namespace BundlePacker;

/// <summary>What kind of thing a path names, as the system says; a link is not followed unless asked.</summary>
public enum FileKind
{
    Unknown,
    File,
    Folder,
    Link,
    Pipe,
    Socket,
    CharacterDevice,
    BlockDevice,
}

/// <summary>
/// A folder's entries and a file's bytes as the system has them, apart from how .NET reads them: on Linux a folder is
/// read with the system's own calls, so that a name is the bytes it is (.NET writes bytes that are not UTF-8 as
/// U+FFFD, and the path it makes of them names no file) and its kind is known before anything is opened; and a file
/// is opened without waiting, so that a named pipe or a device put in a file's place after it was looked at refuses
/// the read instead of blocking it. Elsewhere .NET's own reads stand in.
/// </summary>
public static unsafe partial class SystemFiles
{
    private const string Libc = "libc";

    // The system's numbers, the same on every Linux machine .NET runs on.
    private const int AtCurrentFolder = -100;
    private const int AtNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;
    private const int OpenNonBlocking = 0x800;
    private const int OpenNoTerminal = 0x100;
    private const int OpenCloseOnExec = 0x80000;

    // In struct dirent64: the entry's type, then its name.
    private const int EntryTypeOffset = 18;
    private const int EntryNameOffset = 19;

    /// <summary>
    /// One entry of a folder: its name as text (a byte that is not UTF-8 written \xNN), whether the bytes are UTF-8,
    /// whether it is hidden (its name starts with '.'), and its kind (a link not followed).
    /// </summary>
    public readonly record struct Entry(string Name, bool Utf8, FileKind Kind)
    {
        public bool Hidden => Name.StartsWith('.');
    }

    /// <summary>The entries of <paramref name="folder"/>, without "." and "..", in no particular order.</summary>
    public static List<Entry> Entries(string folder)
    {
        if (!OperatingSystem.IsLinux())
            return EntriesByDotNet(folder);
        IntPtr stream = opendir(folder);
        if (stream == IntPtr.Zero)
            throw Failure(Marshal.GetLastPInvokeError(), folder, "cannot read the folder ");
        var entries = new List<Entry>();
        try
        {
            while (true)
            {
                Marshal.SetLastPInvokeError(0);
                byte* entry = readdir64(stream);
                if (entry == null)
                {
                    int error = Marshal.GetLastPInvokeError();
                    if (error != 0)
                        throw Failure(error, folder, "cannot read the folder ");
                    return entries;
                }
                ReadOnlySpan<byte> name = MemoryMarshal.CreateReadOnlySpanFromNullTerminated(entry + EntryNameOffset);
                if (name.SequenceEqual("."u8) || name.SequenceEqual(".."u8))
                    continue;
                bool utf8 = Utf8.IsValid(name);
                string text = utf8 ? Encoding.UTF8.GetString(name) : Escaped(name);
                FileKind kind = KindOfMode(entry[EntryTypeOffset]);
                // Some file systems leave the type to be asked for; a name that is not UTF-8 is refused by its name.
                if (kind == FileKind.Unknown && utf8)
                    kind = KindOf(Path.Combine(folder, text), follow: false);
                entries.Add(new Entry(text, utf8, kind));
            }
        }
        finally
        {
            _ = closedir(stream);
        }
    }

    /// <summary>What <paramref name="path"/> is; with <paramref name="follow"/>, what a link at it leads to. Unknown when it is not there.</summary>
    public static FileKind KindOf(string path, bool follow)
    {
        if (!OperatingSystem.IsLinux())
            return KindByDotNet(path, follow);
        byte* buffer = stackalloc byte[StatxSize];
        if (statx(AtCurrentFolder, path, follow ? 0 : AtNoFollow, StatxType, buffer) != 0)
            return FileKind.Unknown;
        return KindOfMode(*(ushort*)(buffer + StatxModeOffset) >> 12);
    }

    /// <summary>
    /// Opens <paramref name="path"/> to read, without waiting: a named pipe, socket or device in its place (put there
    /// since it was looked at) is refused as <paramref name="relative"/>, its path in the content folder, with the
    /// handle closed again.
    /// </summary>
    /// <exception cref="ContentRefusedException">The path names no regular file.</exception>
    public static FileStream OpenRead(string path, string relative)
    {
        if (!OperatingSystem.IsLinux())
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        int descriptor = open(path, OpenNonBlocking | OpenNoTerminal | OpenCloseOnExec);
        if (descriptor < 0)
            throw Failure(Marshal.GetLastPInvokeError(), path, "cannot read ");
        var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        byte* buffer = stackalloc byte[StatxSize];
        FileKind kind = statx(descriptor, "", AtEmptyPath, StatxType, buffer) == 0
            ? KindOfMode(*(ushort*)(buffer + StatxModeOffset) >> 12)
            : FileKind.Unknown;
        if (kind != FileKind.File)
        {
            handle.Dispose();
            throw new ContentRefusedException(LineText.Quote(relative) + " became " + Describe(kind) +
                                              " while it was packed, and cannot be packed; nothing was packed");
        }
        return new FileStream(handle, FileAccess.Read);
    }

    /// <summary>The bytes of <paramref name="path"/>, read as <see cref="OpenRead"/> opens it.</summary>
    public static byte[] ReadAllBytes(string path, string relative)
    {
        using FileStream stream = OpenRead(path, relative);
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }

    /// <summary>How a line names a kind that is neither a file nor a folder: "a named pipe (FIFO)", "a socket", ….</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Pipe => "a named pipe (FIFO)",
        FileKind.Socket => "a socket",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Folder => "a folder",
        FileKind.Link => "a link",
        FileKind.File => "a file",
        _ => "neither a file nor a folder",
    };

    /// <summary>A name's bytes as text: UTF-8 as it reads, each byte of no UTF-8 character as \xNN.</summary>
    private static string Escaped(ReadOnlySpan<byte> name)
    {
        var text = new StringBuilder(name.Length * 2);
        while (!name.IsEmpty)
        {
            OperationStatus status = Rune.DecodeFromUtf8(name, out Rune rune, out int used);
            if (status == OperationStatus.Done)
                text.Append(rune.ToString());
            else
            {
                foreach (byte b in name[..used])
                    text.Append("\\x").Append(b.ToString("x2", CultureInfo.InvariantCulture));
            }
            name = name[used..];
        }
        return text.ToString();
    }

    /// <summary>The kind for a file type as the system numbers it: a folder entry's type, or a mode's top four bits.</summary>
    private static FileKind KindOfMode(int type) => type switch
    {
        1 => FileKind.Pipe,
        2 => FileKind.CharacterDevice,
        4 => FileKind.Folder,
        6 => FileKind.BlockDevice,
        8 => FileKind.File,
        10 => FileKind.Link,
        12 => FileKind.Socket,
        _ => FileKind.Unknown,
    };

    private static IOException Failure(int error, string path, string what)
    {
        string message = what + LineText.Quote(path) + ": " + Marshal.GetPInvokeErrorMessage(error);
        return error == 2 ? new FileNotFoundException(message, path) : new IOException(message);
    }

    private static List<Entry> EntriesByDotNet(string folder)
    {
        var entries = new List<Entry>();
        foreach (FileSystemInfo info in new DirectoryInfo(folder).EnumerateFileSystemInfos())
            entries.Add(new Entry(info.Name, true, KindByDotNet(info.FullName, follow: false)));
        return entries;
    }

    private static FileKind KindByDotNet(string path, bool follow)
    {
        if (!follow && new FileInfo(path).LinkTarget != null)
            return FileKind.Link;
        return Directory.Exists(path) ? FileKind.Folder : File.Exists(path) ? FileKind.File : FileKind.Unknown;
    }

    [LibraryImport(Libc, StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial IntPtr opendir(string name);

    [LibraryImport(Libc, SetLastError = true)]
    private static partial byte* readdir64(IntPtr stream);

    [LibraryImport(Libc)]
    private static partial int closedir(IntPtr stream);

    [LibraryImport(Libc, StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int statx(int folder, string path, int flags, uint mask, byte* buffer);

    [LibraryImport(Libc, StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);
}
