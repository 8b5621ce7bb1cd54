using System.Security.Cryptography;

namespace Lua4Nimbo.NimboClass.System.Security.Cryptography;

/// <summary>Script class "System.Security.Cryptography.PaddingMode": the padding numbers the AES binding takes, every member in declaration order.</summary>
[ScriptClass(typeof(PaddingMode))]
public static partial class PaddingModeProxy;
