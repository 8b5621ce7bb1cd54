/*
 * Hands scripts five .NET padding modes as constants marked ScriptValue; each constant takes its
 * value from the enum member of the same name, so the numbers scripts see cannot drift from the
 * platform's.
 */
using System.Security.Cryptography;

namespace Lua4Nimbo.NimboClass.System.Security.Cryptography;

/// <summary>Script class "System.Security.Cryptography.PaddingMode": the padding numbers the AES binding takes.</summary>
[ScriptClass(typeof(PaddingMode))]
public static partial class PaddingModeProxy
{
    [ScriptValue] private const PaddingMode None = PaddingMode.None;
    [ScriptValue] private const PaddingMode PKCS7 = PaddingMode.PKCS7;
    [ScriptValue] private const PaddingMode Zeros = PaddingMode.Zeros;
    [ScriptValue] private const PaddingMode ANSIX923 = PaddingMode.ANSIX923;
    [ScriptValue] private const PaddingMode ISO10126 = PaddingMode.ISO10126;
}
