using Lua4Nimbo.Crypto;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo.Crypto;

/// <summary>Script class "Lua4Nimbo.Crypto.DJBHash": a 32-bit string hash the server computes alike.</summary>
[ScriptClass(typeof(DJBHash))]
public static partial class DJBHashProxy
{
    // Unsigned, so a hash with its top bit set stays a non-negative integer in scripts.
    /// <summary>
    /// h = h × 33 + c from 5381, over the low byte of each UTF-16 code unit of the text, as the server computes it; 0
    /// to 4294967295.
    /// </summary>
    [ScriptStatic] private static uint Sum(string text) => DJBHash.Sum(text);

    /// <summary>An object of the class; its functions are all static.</summary>
    [ScriptStatic] private static DJBHash New() => new DJBHash();
}
