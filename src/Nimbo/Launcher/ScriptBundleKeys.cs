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

    /// <summary>
    /// The setting that replaces the seeds: three whole numbers separated by commas (localize, key block, script
    /// block), read from the environment once per process. Packer and program must see the same value.
    /// </summary>
    public const string SeedsVariable = "NIMBO_BUNDLE_KEY_SEEDS";

    /// <summary>The seeds every bundle shipped so far was made with.</summary>
    public static readonly KeySeeds DefaultSeeds = new(792402003, 1511514313, 1167830671);

    private static KeySeeds? seeds;

    /// <summary>The seeds in use: the setting's, or the default when it is not set.</summary>
    public static KeySeeds Seeds
    {
        get => seeds ??= ParseSeeds(Environment.GetEnvironmentVariable(SeedsVariable));
        internal set => seeds = value;
    }

    /// <summary>Whether the setting is given at all, for a message that must not show its value.</summary>
    public static bool SeedsSet => !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(SeedsVariable));

    /// <summary>Forgets the seeds read, so the next use reads the setting again (tests).</summary>
    internal static void ResetSeeds() => seeds = null;

    /// <summary>The seeds a setting's text gives; empty or missing gives the default.</summary>
    /// <exception cref="FormatException">The text is not three whole numbers; the text itself is never repeated.</exception>
    public static KeySeeds ParseSeeds(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return DefaultSeeds;
        string[] parts = text.Split(',');
        var values = new int[3];
        if (parts.Length != 3)
            throw new FormatException(SeedsVariable + " must be three whole numbers separated by commas");
        for (int i = 0; i < 3; i++)
        {
            if (!int.TryParse(parts[i].Trim(), System.Globalization.NumberStyles.AllowLeadingSign,
                    System.Globalization.CultureInfo.InvariantCulture, out values[i]))
                throw new FormatException(SeedsVariable + " must be three whole numbers separated by commas");
        }
        return new KeySeeds(values[0], values[1], values[2]);
    }

    private static int LocalizeSeed => Seeds.Localize;
    private static int KeyBlockSeed => Seeds.KeyBlock;
    private static int ScriptBlockSeed => Seeds.ScriptBlock;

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

/// <summary>The three seeds of the bundle key material. Secrets of the build: never logged.</summary>
public readonly record struct KeySeeds(int Localize, int KeyBlock, int ScriptBlock)
{
    // A record would print its values; the seeds must not reach a log by accident.
    public override string ToString() => nameof(KeySeeds);
}
