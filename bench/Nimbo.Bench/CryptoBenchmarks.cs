using System;
using BenchmarkDotNet.Attributes;
using Lua4Nimbo;
using SystemExt;

namespace Nimbo.Bench;

/// <summary>
/// Throughput of the protocol cipher and of the digests over one large buffer, to be set beside a native crypto
/// library's own speed test on the same machine (bytes per second = <see cref="Size"/> / mean time).
/// </summary>
[MemoryDiagnoser]
public class CryptoBenchmarks
{
    public const int Size = 16 << 20;

    private byte[] data = Array.Empty<byte>();
    private RC4 cipher = null!;
    private readonly Lua4Nimbo.Crypto.MD5 md5 = new();

    [GlobalSetup]
    public void Setup()
    {
        data = new byte[Size];
        new System.Random(1).NextBytes(data);
        cipher = new RC4(RC4.BuildKeys(12345));
    }

    [Benchmark]
    public void RC4Transform() => cipher.Transform(data, data.Length);

    [Benchmark]
    public string MD5HelperComputeHash() => MD5Helper.ComputeHash(data);

    [Benchmark]
    public byte[] CryptoMD5ToBytes() => md5.ToBytes(data);
}
