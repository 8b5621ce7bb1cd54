namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "RC4": the stream cipher shared byte for byte with the game server.</summary>
[ScriptClass(typeof(RC4), "RC4")]
public static partial class RC4Proxy
{
    [ScriptStatic] private static byte[] BuildKeys(int seed) => RC4.BuildKeys(seed);

    [ScriptStatic] private static RC4 New(byte[] key) => new RC4(key);

    // The argument is already a copy, so the script string stays as it was.
    [ScriptInstance]
    private static byte[] Transform(RC4 cipher, byte[] data, int length)
    {
        cipher.Transform(data, length);
        return data;
    }
}
