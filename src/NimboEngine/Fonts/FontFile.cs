/*
 * Reads a font's bytes as big-endian fields and answers which glyph a character has. Parse passes
 * the file through FirstFace, then the constructor sets Data first, because U16, S16 and U32 read
 * through it, and indexes the tables before looking any up. Offsets kept from then on count from
 * the start of Data. The character map is chosen once, at load, and GlyphIndex searches it with
 * Format4 or Format12. Reads outside the array throw, and Parse and GlyphIndex turn that into a
 * FormatException or glyph 0.
 */
using System;
using System.Buffers.Binary;
using System.Collections.Generic;
using System.Text;

namespace NimboEngine;

/// <summary>
/// What the engine reads of a TrueType/OpenType file itself: the face (the first member of a collection, as a
/// file of its own, since rasterisers take single faces only), its vertical metrics, its family name and which
/// characters it maps. Anything malformed is refused with <see cref="FormatException"/>, never read past.
/// </summary>
internal sealed class FontFile
{
    /// <summary>
    /// Table tag to its place in Data; ReadDirectory has checked that each range lies inside the
    /// array.
    /// </summary>
    private readonly Dictionary<string, (int Offset, int Length)> tables = new(StringComparer.Ordinal);
    /// <summary>
    /// Start of the chosen cmap subtable in Data, or -1 when the face has no map this class can
    /// read.
    /// </summary>
    private readonly int cmapOffset;
    private readonly int cmapFormat;

    private FontFile(byte[] face)
    {
        Data = face;
        ReadDirectory(face, 0, tables);
        (int headAt, int headLength) = Table("head", 54);
        UnitsPerEm = U16(headAt + 18);
        if (UnitsPerEm == 0 || headLength < 54)
            throw new FormatException("The font's units per em are 0");
        (int hheaAt, _) = Table("hhea", 36);
        // The metrics are signed 16-bit values, so the cast matters: 0xFF38 must read as -200, not
        // 65336.
        Ascender = (short)U16(hheaAt + 4);
        Descender = (short)U16(hheaAt + 6);
        LineGap = (short)U16(hheaAt + 8);
        // The descent is normally negative, so subtracting it adds to the height: 800 and -200
        // give 1000.
        if (Ascender - Descender <= 0)
            throw new FormatException("The font's ascent and descent leave no height");
        FamilyName = ReadFamilyName();
        (cmapOffset, cmapFormat) = FindCharacterMap();
    }

    /// <summary>The face as a single-face file.</summary>
    public byte[] Data { get; }

    /// <summary>
    /// Font units per em, the scale Ascender, Descender and LineGap are given in; the constructor
    /// refuses 0.
    /// </summary>
    public int UnitsPerEm { get; }

    public int Ascender { get; }

    /// <summary>Below the baseline, so 0 or negative.</summary>
    public int Descender { get; }

    public int LineGap { get; }

    /// <summary>
    /// Empty when the face has no usable family entry, which is not an error.
    /// </summary>
    public string FamilyName { get; }

    /// <summary>Reads a .ttf, .otf or .ttc (its first face).</summary>
    public static FontFile Parse(byte[] file)
    {
        ArgumentNullException.ThrowIfNull(file);
        try
        {
            return new FontFile(FirstFace(file));
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException or OverflowException)
        {
            // Bounds failures from spans and arrays, and overflows from checked sums, become the
            // one exception type callers have to handle for bad data.
            throw new FormatException("The font file is cut short or damaged", e);
        }
    }

    /// <summary>The file itself when it holds one face; for a collection, its first face as a file of its own.</summary>
    public static byte[] FirstFace(byte[] file)
    {
        if (file.Length < 12)
            throw new FormatException("The file is too short to be a font");
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(file);
        if (tag != 0x74746366) // "ttcf"
        {
            if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565) // 1.0, "OTTO", "true"
                throw new FormatException("The file is not a TrueType or OpenType font");
            // This is the caller's own array, not a copy, so Data shares it and later changes to
            // it would show there.
            return file;
        }
        if (BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(8)) == 0)
            throw new FormatException("The font collection holds no face");
        int at = checked((int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(12)));
        var list = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        var order = ReadDirectory(file, at, list);

        // Offset table and records first, then every table on a four-byte boundary with its offset rewritten.
        int headerSize = 12 + 16 * order.Count;
        // Lengths are rounded up to a multiple of four: 10 becomes 12, 12 stays 12. Two tables of
        // 10 and 8 bytes need a header of 44, start at 44 and 56, and give a file of 64 bytes.
        int size = headerSize;
        foreach (string name in order)
            size = checked(size + ((list[name].Length + 3) & ~3));
        var face = new byte[size];
        Array.Copy(file, at, face, 0, 12);
        int write = headerSize;
        for (int i = 0; i < order.Count; i++)
        {
            int record = at + 12 + 16 * i;
            Array.Copy(file, record, face, 12 + 16 * i, 16);
            (int offset, int length) = list[order[i]];
            // Offsets in a collection count from the start of the whole collection, so the copied
            // record would point to the wrong place; only this field, at byte 8 of the record, is
            // replaced.
            BinaryPrimitives.WriteUInt32BigEndian(face.AsSpan(12 + 16 * i + 8), (uint)write);
            Array.Copy(file, offset, face, write, length);
            write += (length + 3) & ~3;
        }
        return face;
    }

    /// <summary>Whether the face maps the character to a glyph of its own.</summary>
    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>
    /// Gives 0, the missing glyph, for a negative or unmapped code point, and also when the lookup
    /// runs off the end of the data.
    /// </summary>
    public int GlyphIndex(int codepoint)
    {
        if (cmapOffset < 0 || codepoint < 0)
            return 0;
        try
        {
            // FindCharacterMap picks only formats 4 and 12, so anything other than 12 here is 4.
            return cmapFormat == 12 ? Format12(codepoint) : Format4(codepoint);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return 0;
        }
    }

    /// <summary>
    /// Fills the index and returns the tags in file order. The directory starts at the given
    /// position, but table offsets count from the start of the array.
    /// </summary>
    private static List<string> ReadDirectory(byte[] file, int at, Dictionary<string, (int Offset, int Length)> into)
    {
        if (at < 0 || at + 12 > file.Length)
            throw new FormatException("The font's table directory lies outside the file");
        int count = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(at + 4));
        if (at + 12 + 16 * count > file.Length)
            throw new FormatException("The font's table directory lies outside the file");
        var order = new List<string>(count);
        for (int i = 0; i < count; i++)
        {
            int record = at + 12 + 16 * i;
            string name = Encoding.ASCII.GetString(file, record, 4);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(record + 8));
            uint length = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(record + 12));
            // Subtracting instead of adding avoids wraparound: offset 100 plus length 0xFFFFFFF0
            // would wrap to 84 and pass. The first test keeps the subtraction from going below 0,
            // and both make the casts to int fit.
            if (offset > (uint)file.Length || length > (uint)file.Length - offset)
                throw new FormatException("The font's table \"" + name + "\" lies outside the file");
            // When a tag is repeated, the first record wins and the later one stays out of the
            // order too.
            if (into.TryAdd(name, ((int)offset, (int)length)))
                order.Add(name);
        }
        return order;
    }

    /// <summary>
    /// For tables the face cannot do without; name and cmap are looked up directly because a face
    /// may lack them.
    /// </summary>
    private (int Offset, int Length) Table(string name, int minLength)
    {
        if (!tables.TryGetValue(name, out var table) || table.Length < minLength)
            throw new FormatException("The font has no usable \"" + name + "\" table");
        return table;
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(Data.AsSpan(at, 2));

    private int S16(int at) => (short)U16(at);

    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(Data.AsSpan(at, 4));

    /// <summary>
    /// Walks the 12-byte name records after the 6-byte header and keeps the entry with the lowest
    /// rank.
    /// </summary>
    private string ReadFamilyName()
    {
        if (!tables.TryGetValue("name", out var table) || table.Length < 6)
            return string.Empty;
        int count = U16(table.Offset + 2);
        int strings = table.Offset + U16(table.Offset + 4);
        string? best = null;
        int bestRank = int.MaxValue;
        // The record count is not relied on alone: a 30-byte table ends the loop after two
        // records, whatever count it states.
        for (int i = 0; i < count && table.Offset + 6 + 12 * (i + 1) <= table.Offset + table.Length; i++)
        {
            int r = table.Offset + 6 + 12 * i;
            int platform = U16(r), language = U16(r + 4), nameId = U16(r + 6), length = U16(r + 8), offset = U16(r + 10);
            // Name id 1 is the family name. An entry whose text would leave the file is skipped,
            // so the others can still be used.
            if (nameId != 1 || strings + offset + length > Data.Length)
                continue;
            // Windows English first, then any Windows or Unicode entry, then the old Macintosh one.
            int rank = platform == 3 && language == 0x409 ? 0 : platform is 3 or 0 ? 1 : platform == 1 ? 2 : 3;
            // Only a strictly better rank replaces the choice, so the first of equals stays. A
            // Macintosh entry (2) gives way to a German Windows one (1), and that to the English
            // one (0).
            if (rank >= bestRank || rank == 3)
                continue;
            best = platform == 1
                ? Encoding.Latin1.GetString(Data, strings + offset, length)
                : Encoding.BigEndianUnicode.GetString(Data, strings + offset, length);
            bestRank = rank;
        }
        return best ?? string.Empty;
    }

    private (int Offset, int Format) FindCharacterMap()
    {
        if (!tables.TryGetValue("cmap", out var table) || table.Length < 4)
            return (-1, 0);
        int count = U16(table.Offset + 2);
        // The format also records progress: 0 is nothing yet, a 4 is taken only then, and a 12
        // replaces a 4 but not an earlier 12.
        int found = -1, format = 0;
        for (int i = 0; i < count && 4 + 8 * (i + 1) <= table.Length; i++)
        {
            int r = table.Offset + 4 + 8 * i;
            int platform = U16(r), encoding = U16(r + 2);
            // The sum is made in 64 bits so that a huge offset cannot wrap; the cast to int waits
            // until the range check has passed.
            long sub = table.Offset + (long)U32(r + 4);
            if (sub + 8 > table.Offset + table.Length)
                continue;
            int subFormat = U16((int)sub);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode)
                continue;
            // The full-range map wins over the basic-plane one.
            if (subFormat == 12 && format != 12)
                (found, format) = ((int)sub, 12);
            else if (subFormat == 4 && format == 0)
                (found, format) = ((int)sub, 4);
        }
        return (found, format);
    }

    /// <summary>
    /// Segments are sorted by end code, so the first one ending at or after the character is the
    /// only candidate; if it starts later, the character falls in a gap.
    /// </summary>
    private int Format4(int codepoint)
    {
        if (codepoint > 0xFFFF)
            return 0;
        int at = cmapOffset;
        // The field holds twice the number of segments.
        int segments = U16(at + 6) / 2;
        // Four parallel 16-bit arrays, with one padding word after the ends. With 3 segments they
        // start at 14, 22, 28 and 34 from the subtable.
        int ends = at + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            if (codepoint > U16(ends + 2 * s))
                continue;
            int start = U16(starts + 2 * s);
            if (codepoint < start)
                return 0;
            int rangeOffset = U16(ranges + 2 * s);
            // The delta is added modulo 65536: character 65 with delta -29 gives glyph 36.
            if (rangeOffset == 0)
                return (codepoint + S16(deltas + 2 * s)) & 0xFFFF;
            // The range offset counts bytes from its own slot in the array, hence the slot's
            // address in the sum.
            int glyph = U16(ranges + 2 * s + rangeOffset + 2 * (codepoint - start));
            // A stored 0 means missing and must not have the delta added, or it would turn into
            // some other glyph.
            return glyph == 0 ? 0 : (glyph + S16(deltas + 2 * s)) & 0xFFFF;
        }
        return 0;
    }

    /// <summary>
    /// Binary search over 12-byte groups sorted by start code, with the candidates in lo up to but
    /// excluding hi. A group from 0x4E00 to 0x4E0F with first glyph 500 maps 0x4E05 to 505.
    /// </summary>
    private int Format12(int codepoint)
    {
        int at = cmapOffset;
        uint groups = U32(at + 12);
        uint lo = 0, hi = groups;
        while (lo < hi)
        {
            uint mid = (lo + hi) / 2;
            int g = checked(at + 16 + (int)mid * 12);
            uint start = U32(g), end = U32(g + 4);
            if ((uint)codepoint < start)
                hi = mid;
            else if ((uint)codepoint > end)
                lo = mid + 1;
            else
                return (int)(U32(g + 8) + ((uint)codepoint - start));
        }
        return 0;
    }
}
