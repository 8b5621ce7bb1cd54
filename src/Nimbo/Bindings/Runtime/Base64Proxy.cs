using Lua4Nimbo.Crypto;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo.Crypto;

/// <summary>Script class "Lua4Nimbo.Crypto.Base64": Base64 text of bytes and back.</summary>
[ScriptClass(typeof(Base64))]
public static partial class Base64Proxy
{
    /// <summary>Standard Base64 ("+" and "/", "=" filling, no line breaks).</summary>
    [ScriptStatic] private static string Encode(byte[] data) => Base64.Encode(data);

    /// <summary>The bytes of standard Base64 text; text that is not Base64 is a failure, logged.</summary>
    [ScriptStatic] private static byte[] Decode(string text) => Base64.Decode(text);

    /// <summary>An object of the class; its functions are all static.</summary>
    [ScriptStatic] private static Base64 New() => new Base64();
}
