using System;
using SystemExt;

namespace Lua4Nimbo;

/// <summary>
/// The one place that holds the fixed seeds of the script bundles' key material and builds the material from them.
/// The bundle loader, the first-cause runner and the bundle packer all go through here, so the bundles made at build
/// time and the key handed to the native runner at start-up can never drift apart.
/// </summary>
/// <remarks>
/// The seeds and every block derived from them are secrets of the build: never log them, never put them in an error
/// text. Changing a seed makes every bundle already shipped unreadable.
/// </remarks>
public static class ScriptBundleKeys
{
    /// <summary>The size of each block of the material; the native runner's key is two blocks.</summary>
    public const int BlockSize = 8;

    /// <summary>The size of the key the bundles are enciphered under: the key block followed by the script block.</summary>
    public const int BundleKeySize = 2 * BlockSize;

    private const int LocalizeSeed = 792402003;
    private const int KeyBlockSeed = 1511514313;
    private const int ScriptBlockSeed = 1167830671;

    /// <summary>A new block for the bundle loader's <c>Localize</c> array.</summary>
    public static byte[] NewLocalize()
    {
        var block = new byte[BlockSize];
        new SeededRandom(LocalizeSeed).NextBytes(block);
        return block;
    }

    /// <summary>The key block: the first seed's bytes combined with <paramref name="localize"/> by exclusive or.</summary>
    public static byte[] KeyBlock(ReadOnlySpan<byte> localize)
    {
        if (localize.Length != BlockSize)
            throw new ArgumentException("the block must have " + BlockSize + " bytes", nameof(localize));
        var key = new byte[BlockSize];
        new SeededRandom(KeyBlockSeed).NextBytes(key);
        for (int i = 0; i < BlockSize; i++)
            key[i] ^= localize[i];
        return key;
    }

    /// <summary>Refills <paramref name="localize"/> in place with the first script's block.</summary>
    public static void RefillScriptBlock(Span<byte> localize)
    {
        if (localize.Length != BlockSize)
            throw new ArgumentException("the block must have " + BlockSize + " bytes", nameof(localize));
        new SeededRandom(ScriptBlockSeed).NextBytes(localize);
    }

    /// <summary>
    /// The key the bundles are enciphered under, as the native runner puts it together: the key block (from a fresh
    /// <see cref="NewLocalize"/>) followed by the first script's block.
    /// </summary>
    public static byte[] BundleKey()
    {
        byte[] localize = NewLocalize();
        var key = new byte[BundleKeySize];
        KeyBlock(localize).CopyTo(key, 0);
        RefillScriptBlock(localize);
        localize.CopyTo(key, BlockSize);
        return key;
    }
}
