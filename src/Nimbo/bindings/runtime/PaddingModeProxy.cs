using System.Security.Cryptography;

namespace Lua4Nimbo.NimboClass.System.Security.Cryptography;

/// <summary>Script class "System.Security.Cryptography.PaddingMode": the padding numbers the AES binding takes.</summary>
public static class PaddingModeProxy
{
    public static void __GetInfo(ClassInfo info)
    {
        Add(info, "None", PaddingMode.None);
        Add(info, "PKCS7", PaddingMode.PKCS7);
        Add(info, "Zeros", PaddingMode.Zeros);
        Add(info, "ANSIX923", PaddingMode.ANSIX923);
        Add(info, "ISO10126", PaddingMode.ISO10126);
        info.Type = typeof(PaddingMode);
    }

    private static void Add(ClassInfo info, string name, PaddingMode value) =>
        info.StaticValues.Add(new ValueInfo(name, ValueType.Int32, (double)value));
}
