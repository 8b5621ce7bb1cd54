using System.Security.Cryptography;

namespace Lua4Nimbo.NimboClass.System.Security.Cryptography;

/// <summary>Script class "System.Security.Cryptography.CipherMode": the mode numbers the AES binding takes.</summary>
public static class CipherModeProxy
{
    public static void __GetInfo(ClassInfo info)
    {
        Add(info, "CBC", CipherMode.CBC);
        Add(info, "ECB", CipherMode.ECB);
        Add(info, "OFB", CipherMode.OFB);
        Add(info, "CFB", CipherMode.CFB);
        Add(info, "CTS", CipherMode.CTS);
        info.Type = typeof(CipherMode);
    }

    private static void Add(ClassInfo info, string name, CipherMode value) =>
        info.StaticValues.Add(new ValueInfo(name, ValueType.Int32, (double)value));
}
