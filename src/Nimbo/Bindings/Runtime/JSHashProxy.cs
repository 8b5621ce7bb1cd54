using Lua4Nimbo.Crypto;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo.Crypto;

/// <summary>Script class "Lua4Nimbo.Crypto.JSHash": a 32-bit string hash the server computes alike.</summary>
[ScriptClass(typeof(JSHash))]
public static partial class JSHashProxy
{
    // Unsigned, so a hash with its top bit set stays a non-negative integer in scripts.
    [ScriptStatic] private static uint Sum(string text) => JSHash.Sum(text);

    [ScriptStatic] private static JSHash New() => new JSHash();
}
