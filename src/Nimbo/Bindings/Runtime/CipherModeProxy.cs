using System.Security.Cryptography;

namespace Lua4Nimbo.NimboClass.System.Security.Cryptography;

/// <summary>Script class "System.Security.Cryptography.CipherMode": the mode numbers the AES binding takes, every member in declaration order.</summary>
[ScriptClass(typeof(CipherMode))]
public static partial class CipherModeProxy;
