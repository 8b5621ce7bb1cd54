using Lua4Nimbo.Crypto;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo.Crypto;

/// <summary>Script class "Lua4Nimbo.Crypto.DSA": signature checks against a shipped certificate.</summary>
[ScriptClass(typeof(DSA))]
public static partial class DSAProxy
{
    [ScriptStatic] private static DSA New(string certificate) => new DSA(certificate);

    [ScriptInstance] private static bool Verify(DSA dsa, byte[] content, byte[] signature) => dsa.Verify(content, signature);
}
