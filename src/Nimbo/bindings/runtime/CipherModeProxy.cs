/*
 * Names the cipher modes for scripts, which pass them as the integer mode argument of the Aes init
 * function. CBC, for instance, is 1 in .NET and ECB is 2.
 */
using System.Security.Cryptography;

namespace Lua4Nimbo.NimboClass.System.Security.Cryptography;

/// <summary>Script class "System.Security.Cryptography.CipherMode": the mode numbers the AES binding takes.</summary>
[ScriptClass(typeof(CipherMode))]
public static partial class CipherModeProxy
{
    [ScriptValue] private const CipherMode CBC = CipherMode.CBC;
    [ScriptValue] private const CipherMode ECB = CipherMode.ECB;
    [ScriptValue] private const CipherMode OFB = CipherMode.OFB;
    [ScriptValue] private const CipherMode CFB = CipherMode.CFB;
    [ScriptValue] private const CipherMode CTS = CipherMode.CTS;
}
