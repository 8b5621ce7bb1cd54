using System;

namespace RuVev.Lua;

/// <summary>
/// The texts of short script strings read lately, so that the same key, name or tag handed to the host every
/// frame becomes a string once instead of once a call. A slot is chosen by the bytes' hash and holds the bytes
/// with their text; a hit compares the bytes, so a text is only ever returned for exactly its bytes. Slots are
/// replaced whole, so readers on several threads see an old entry or a new one, never a mix.
/// </summary>
internal static class ShortStringCache
{
    /// <summary>Longer strings are rarely repeated as they stand; they are decoded every time.</summary>
    public const int MaxLength = 40;

    private const int SlotCount = 1024;

    private sealed class Entry(byte[] bytes, string text)
    {
        public readonly byte[] Bytes = bytes;
        public readonly string Text = text;
    }

    private static readonly Entry?[] slots = new Entry?[SlotCount];

    /// <summary>The cached text of <paramref name="bytes"/>, or null; <paramref name="slot"/> is where it belongs.</summary>
    public static string? Find(ReadOnlySpan<byte> bytes, out int slot)
    {
        uint h = 2166136261;
        foreach (byte b in bytes)
            h = (h ^ b) * 16777619;
        slot = (int)((h ^ (h >> 15)) & (SlotCount - 1));
        Entry? e = slots[slot];
        return e != null && bytes.SequenceEqual(e.Bytes) ? e.Text : null;
    }

    public static void Store(int slot, ReadOnlySpan<byte> bytes, string text) =>
        slots[slot] = new Entry(bytes.ToArray(), text);
}
