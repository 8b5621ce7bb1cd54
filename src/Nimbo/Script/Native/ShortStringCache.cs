using System;
using SystemExt;

namespace RuVev.Lua;

/// <summary>
/// The texts of short script strings read lately, so that the same key, name or tag handed to the host every
/// frame becomes a string once instead of once a call. A slot is chosen by the bytes' hash and holds the text
/// alone; a hit compares the bytes with the text's own UTF-8, so a text is only ever returned for exactly the bytes
/// it was decoded from, and a new string costs the string and nothing more. A slot is one reference, so readers on
/// several threads see an old text or a new one, never a mix.
/// </summary>
internal static class ShortStringCache
{
    /// <summary>Longer strings are rarely repeated as they stand; they are decoded every time.</summary>
    public const int MaxLength = 40;

    private const int SlotCount = 1024;

    private static readonly string?[] slots = new string?[SlotCount];

    /// <summary>
    /// The cached text of <paramref name="bytes"/>, or null; <paramref name="slot"/> is where it belongs. A text decoded
    /// from bytes that are no valid UTF-8 ("?" in their place) is found again only for valid "?".
    /// </summary>
    public static string? Find(ReadOnlySpan<byte> bytes, out int slot)
    {
        uint h = 2166136261;
        foreach (byte b in bytes)
            h = (h ^ b) * 16777619;
        slot = (int)((h ^ (h >> 15)) & (SlotCount - 1));
        string? text = slots[slot];
        return text != null && Utf8Text.IsEncodingOf(bytes, text) ? text : null;
    }

    /// <summary>Keeps <paramref name="text"/>, decoded from bytes of at most <see cref="MaxLength"/>, in its slot.</summary>
    public static void Store(int slot, string text) => slots[slot] = text;
}
