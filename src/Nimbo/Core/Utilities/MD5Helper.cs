using System;
using System.IO;
using System.Security.Cryptography;
using System.Text;

namespace SystemExt;

/// <summary>MD5 digests as 32 upper-case hexadecimal digits; safe on any thread.</summary>
public static class MD5Helper
{
    /// <summary>The digest of the file's bytes, read as a stream; a file that cannot be opened is an error.</summary>
    public static string ComputeFileHash(string filepath)
    {
        using FileStream stream = new(filepath, FileMode.Open, FileAccess.Read, FileShare.Read);
        return BuildString(MD5.HashData(stream));
    }

    /// <summary>The digest of the text's UTF-8 bytes.</summary>
    public static string ComputeHash(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return BuildString(MD5.HashData(Encoding.UTF8.GetBytes(text)));
    }

    public static string ComputeHash(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return BuildString(MD5.HashData(bytes));
    }

    /// <summary>The digest of bytes that need not be copied first, such as a view into a script string.</summary>
    public static string ComputeHash(ReadOnlySpan<byte> bytes)
    {
        Span<byte> digest = stackalloc byte[MD5.HashSizeInBytes];
        MD5.HashData(bytes, digest);
        return Convert.ToHexString(digest);
    }

    /// <summary>Each byte as two upper-case hexadecimal digits, in order.</summary>
    public static string BuildString(byte[] bytes) => Convert.ToHexString(bytes);
}
