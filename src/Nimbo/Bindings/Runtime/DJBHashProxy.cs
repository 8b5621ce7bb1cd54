using Lua4Nimbo.Crypto;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo.Crypto;

/// <summary>Script class "Lua4Nimbo.Crypto.DJBHash": a 32-bit string hash the server computes alike.</summary>
[ScriptClass(typeof(DJBHash))]
public static partial class DJBHashProxy
{
    // Unsigned, so a hash with its top bit set stays a non-negative integer in scripts.
    [ScriptStatic] private static uint Sum(string text) => DJBHash.Sum(text);

    [ScriptStatic] private static DJBHash New() => new DJBHash();
}
