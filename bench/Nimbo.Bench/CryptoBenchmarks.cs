using System;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Lua4Nimbo;
using SystemExt;

namespace Nimbo.Bench;

/// <summary>
/// Throughput of the protocol cipher and of the digests over one large buffer, to be set beside a native crypto
/// library's own speed test on the same machine (bytes per second = <see cref="Size"/> / mean time).
/// </summary>
[MemoryDiagnoser]
public unsafe class CryptoBenchmarks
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
        byte[] keys = RC4.BuildKeys(12345);
        earlier = new ByteTableRC4(keys);
        fixed (byte* key = libcryptoKey)
        fixed (byte* k = keys)
            RC4_set_key(key, keys.Length, k);
    }

    [Benchmark]
    public void RC4Transform() => cipher.Transform(data, data.Length);

    private ByteTableRC4 earlier = null!;

    [Benchmark(Description = "RC4, the earlier byte-table form")]
    public void EarlierRC4Transform() => earlier.Transform(data);

    // The system's libcrypto over the same buffer and key, as the reference for the cipher.
    [DllImport("libcrypto.so.3")]
    private static extern void RC4_set_key(byte* key, int len, byte* keyData);

    [DllImport("libcrypto.so.3", EntryPoint = "RC4")]
    private static extern void LibcryptoRC4(byte* key, nuint len, byte* input, byte* output);

    private readonly byte[] libcryptoKey = new byte[1024 + 8];

    [Benchmark(Description = "RC4 of the system's libcrypto (reference)")]
    public void LibcryptoRC4Transform()
    {
        fixed (byte* key = libcryptoKey)
        fixed (byte* d = data)
            LibcryptoRC4(key, (nuint)data.Length, d, d);
    }

    [Benchmark]
    public string MD5HelperComputeHash() => MD5Helper.ComputeHash(data);

    [Benchmark]
    public byte[] CryptoMD5ToBytes() => md5.ToBytes(data);
}
