using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.Hash128": parses a hash text into the script library's hash value.</summary>
[ScriptClass(typeof(Hash128))]
public static partial class Hash128Proxy
{
    [ScriptSignature("string hash", "1: 128-bit hash")]
    [ScriptStatic, HandWritten]
    private static int Parse(global::System.IntPtr l)
    {
        ProxyHelper.PushHash128(l, Hash128.Parse(ProxyHelper.CheckString(l, 1)));
        return 1;
    }
}
