using Lua4Nimbo.Crypto;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo.Crypto;

/// <summary>Script class "Lua4Nimbo.Crypto.Base64": Base64 text of bytes and back.</summary>
[ScriptClass(typeof(Base64))]
public static partial class Base64Proxy
{
    [ScriptStatic] private static string Encode(byte[] data) => Base64.Encode(data);

    [ScriptStatic] private static byte[] Decode(string text) => Base64.Decode(text);

    [ScriptStatic] private static Base64 New() => new Base64();
}
