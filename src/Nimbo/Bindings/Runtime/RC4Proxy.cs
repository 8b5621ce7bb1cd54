namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "RC4": the stream cipher shared byte for byte with the game server.</summary>
[ScriptClass(typeof(RC4), "RC4")]
public static partial class RC4Proxy
{
    /// <summary>The 256 key bytes the server derives from the same seed.</summary>
    [ScriptStatic] private static byte[] BuildKeys(int seed) => RC4.BuildKeys(seed);

    /// <summary>
    /// A cipher keyed with the bytes (at least one; only the first 256 count). Each cipher keeps its place in the
    /// keystream.
    /// </summary>
    [ScriptStatic] private static RC4 New(byte[] key) => new RC4(key);

    // The argument is already a copy, so the script string stays as it was.
    /// <summary>
    /// A copy of the data whose first <c>length</c> bytes are XORed with the next keystream bytes; the bytes past them
    /// come back unchanged and the keystream moves on by <c>length</c>. A length past the data transforms it all and
    /// then fails with an index error.
    /// </summary>
    [ScriptInstance]
    private static byte[] Transform(RC4 cipher, byte[] data, int length)
    {
        cipher.Transform(data, length);
        return data;
    }
}
