/*
 * Builds a script bundle in memory and writes it out in one call, and reads back the names,
 * offsets and sizes of an existing one. Write makes two passes over the sorted names, one for the
 * index and one for the enciphered data, and the offsets hold only while both use the same order.
 * KeyCheck and Cipher both derive their bytes from the key with MD5. ReadIndex deciphers nothing
 * and checks no digest.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Security.Cryptography;
using System.Text;

namespace BundlePacker;

/// <summary>
/// Writes and indexes script bundles: a header with a check of the key, an index with each entry's plain-text MD5,
/// then the entries enciphered under the key. The native runner reads the same layout.
/// </summary>
public static class ScriptBundle
{
    public const string LocalizeBundle = "localize.packbundle";
    public const string OperatorBundle = "operator.packbundle";
    /// <summary>
    /// Counted in UTF-8 bytes, not characters, and within what the index's two-byte length field
    /// can hold.
    /// </summary>
    public const int MaxNameBytes = 1024;

    private static readonly byte[] Magic = Encoding.ASCII.GetBytes("NMBUNDL1");
    private static readonly byte[] CheckLabel = Encoding.ASCII.GetBytes("script bundle key check");
    /// <summary>
    /// Magic, entry count and key check, 28 bytes in all; a Magic of another length would need the
    /// 8 changed too.
    /// </summary>
    private const int HeaderSize = 8 + 4 + 16;

    /// <summary>Writes a bundle of <paramref name="entries"/> (name → plain bytes), in ordinal order of the names.</summary>
    public static void Write(string path, IReadOnlyDictionary<string, byte[]> entries, ReadOnlySpan<byte> key)
    {
        var names = new List<string>(entries.Keys);
        // Ordinal order makes the layout independent of the dictionary's order and of the culture.
        names.Sort(StringComparer.Ordinal);
        var encoded = new List<byte[]>(names.Count);
        long indexSize = 0;
        // Offsets count from the start of the file, so the index size must be known before the
        // first entry is written. Names of 3 and 5 bytes take 29 + 31 = 60 bytes, which puts the
        // first data at 28 + 60 = 88.
        foreach (string name in names)
        {
            byte[] n = Encoding.UTF8.GetBytes(name);
            if (n.Length == 0 || n.Length > MaxNameBytes || Array.IndexOf(n, (byte)0) >= 0)
                throw new ArgumentException("unusable entry name " + LineText.Quote(name));
            encoded.Add(n);
            indexSize += 2 + n.Length + 4 + 4 + 16;
        }

        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write(Magic);
        w.Write((uint)names.Count);
        w.Write(KeyCheck(key));
        long offset = HeaderSize + indexSize;
        for (int i = 0; i < names.Count; i++)
        {
            byte[] data = entries[names[i]];
            // ReadIndex hands out offsets and sizes as int; the sum is a long, so it cannot wrap
            // before the comparison.
            if (offset + data.Length > int.MaxValue)
                throw new InvalidDataException("the bundle would pass 2 GiB");
            w.Write((ushort)encoded[i].Length);
            w.Write(encoded[i]);
            w.Write((uint)offset);
            w.Write((uint)data.Length);
            w.Write(MD5.HashData(data));
            offset += data.Length;
        }

        // Cipher keeps the length of its input, so the data lands exactly at the offsets summed up
        // above.
        for (int i = 0; i < names.Count; i++)
            w.Write(Cipher(entries[names[i]], encoded[i], key));
        w.Flush();
        // The disk is first touched here: an entry refused above leaves an earlier bundle at this
        // path as it was.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null)
            Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, stream.ToArray());
    }

    /// <summary>Reads the index of a bundle; the key is not needed for that.</summary>
    public static IReadOnlyList<BundleEntry> ReadIndex(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        // The length is tested first, so that taking the span and reading the count cannot run
        // past a short file.
        if (file.Length < HeaderSize || !file.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new InvalidDataException(LineText.Quote(path) + " is not a script bundle");
        using var r = new BinaryReader(new MemoryStream(file));
        r.BaseStream.Position = Magic.Length;
        uint count = r.ReadUInt32();
        r.BaseStream.Position = HeaderSize;
        var entries = new List<BundleEntry>();
        try
        {
            for (uint i = 0; i < count; i++)
            {
                int nameLength = r.ReadUInt16();
                // ReadBytes returns fewer bytes at the end of the file instead of throwing; after
                // a name cut short, the next ReadUInt32 throws and the catch below reports it.
                string name = Encoding.UTF8.GetString(r.ReadBytes(nameLength));
                uint offset = r.ReadUInt32();
                uint size = r.ReadUInt32();
                r.ReadBytes(16);
                // Subtracting avoids a sum that could wrap: in a 100-byte file, offset 90 and size
                // 4294967290 would add up to 84 as uint. Entries that pass fit the int casts
                // below.
                if (offset > file.Length || size > file.Length - offset)
                    throw new InvalidDataException(LineText.Quote(path) + ": entry " + LineText.Quote(name) + " lies outside the file");
                entries.Add(new BundleEntry(name, (int)offset, (int)size));
            }
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException(LineText.Quote(path) + ": the index runs past the end of the file");
        }

        return entries;
    }

    private static byte[] KeyCheck(ReadOnlySpan<byte> key)
    {
        var input = new byte[CheckLabel.Length + key.Length];
        CheckLabel.CopyTo(input, 0);
        key.CopyTo(input.AsSpan(CheckLabel.Length));
        return MD5.HashData(input);
    }

    // Keystream block j of an entry is MD5(key, name, j as 4 little-endian bytes); the name ties it to the entry so
    // that no two entries share a stream.
    private static byte[] Cipher(byte[] plain, byte[] name, ReadOnlySpan<byte> key)
    {
        // The keystream is combined by XOR, so the same call on enciphered bytes gives the plain
        // ones back.
        var output = new byte[plain.Length];
        var input = new byte[key.Length + name.Length + 4];
        key.CopyTo(input);
        name.CopyTo(input, key.Length);
        Span<byte> stream = stackalloc byte[16];
        for (int at = 0; at < plain.Length; at += 16)
        {
            // Only the last four bytes of the input change from block to block; block 300 is
            // written as 2C 01 00 00.
            int block = at / 16;
            input[^4] = (byte)block;
            input[^3] = (byte)(block >> 8);
            input[^2] = (byte)(block >> 16);
            input[^1] = (byte)(block >> 24);
            MD5.HashData(input, stream);
            // The last block may be partial: 40 bytes use blocks 0 to 2, the third for 8 bytes
            // only.
            int n = Math.Min(16, plain.Length - at);
            for (int j = 0; j < n; j++)
                output[at + j] = (byte)(plain[at + j] ^ stream[j]);
        }

        return output;
    }
}
