using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Security;

namespace GameShell.Shell.Bench.Data;

/// <summary>
/// Decrypting 1 MiB of script: XXTEA against copying the same bytes into a new array (the floor: the result alone)
/// and against AES-128-CBC decryption of 1 MiB from the platform (hardware-assisted), both allocating their result.
/// Throughput is 1 MiB divided by the mean; the allocation column shows what each call allocates.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 12)]
public class XxteaBenchmark
{
    private const int Size = 1024 * 1024;
    private readonly byte[] _key = "bench-key-01"u8.ToArray();
    private byte[] _plain = [];
    private byte[] _encrypted = [];
    private byte[] _aesEncrypted = [];
    private Aes _aes = null!;

    [GlobalSetup]
    public void Setup()
    {
        _plain = new byte[Size];
        new Random(3).NextBytes(_plain);
        _encrypted = XXTEA.Encrypt(_plain, _key);
        _aes = Aes.Create();
        _aes.Key = new byte[16];
        _aesEncrypted = _aes.EncryptCbc(_plain, new byte[16], PaddingMode.None);
    }

    [GlobalCleanup]
    public void Cleanup() => _aes.Dispose();

    [Benchmark(Baseline = true)]
    public byte[] CopyFloor() => _encrypted.AsSpan(0, Size).ToArray();

    [Benchmark]
    public byte[]? XxteaDecrypt() => XXTEA.Decrypt(_encrypted, _key);

    [Benchmark]
    public byte[] AesCbcDecrypt() => _aes.DecryptCbc(_aesEncrypted, new byte[16], PaddingMode.None);
}
