/*
 * Measures what opening bundles and loading their assets costs on top of the disk reads. Setup
 * writes the same generated payloads twice into a temporary folder, packed into bundles and as
 * loose files, and keeps the paths in two arrays that the benchmarks then loop over. The
 * benchmarks return a byte total or an asset count, so their work cannot be optimised away.
 * Cleanup deletes the folder, so nothing may read the files after it.
 */
using System.IO.Compression;
using System.Text;
using BenchmarkDotNet.Attributes;
using GameShell.Engine.Assets;
using GameShell.Engine.Bundles;

namespace GameShell.Engine.Bench.Bundles;

/// <summary>
/// Opening 20 bundles (5,000 text and PNG assets, about 50 MB) and extracting every asset, PNGs left undecoded,
/// against a plain read of the same bundle files. The loose source files are read too, for scale.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class ExtractionBenchmark
{
    private const int BundleCount = 20;
    private const int AssetsPerBundle = 250;
    /// <summary>
    /// Scales the text payloads only: Text picks a length from 5,000 to 14,999. PNG sizes follow
    /// from the side range in NoisePng and have to be changed there.
    /// </summary>
    private const int AverageAssetBytes = 10_000;

    private string _folder = "";
    private string[] _bundleFiles = [];
    private string[] _looseFiles = [];

    [GlobalSetup]
    public void Setup()
    {
        // The process id gives each running process its own folder, so Cleanup in one does not
        // delete files another is still reading.
        _folder = Path.Combine(Path.GetTempPath(), "gameshell-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(_folder, "loose"));
        // The fixed seed makes each setup generate the same sequence of payloads, which keeps the
        // benchmarks comparable when they run in separate processes.
        var random = new Random(42);
        var bundles = new List<string>();
        var loose = new List<string>();
        long total = 0;
        for (int b = 0; b < BundleCount; b++)
        {
            var writer = new BundleWriter();
            for (int a = 0; a < AssetsPerBundle; a++)
            {
                bool png = a % 2 == 0;
                string name = $"Assets/AssetsPackage/B{b:D2}/asset{a:D3}" + (png ? ".png" : ".txt");
                byte[] payload = png ? NoisePng(random) : Text(random);
                writer.Add(name, png ? BundleAssetType.Texture : BundleAssetType.Text, payload);
                // Loose files share one flat folder, so the bundle number has to be part of the
                // name: asset 7 of bundle 3 becomes b03_a007.
                string file = Path.Combine(_folder, "loose", $"b{b:D2}_a{a:D3}");
                File.WriteAllBytes(file, payload);
                loose.Add(file);
                total += payload.Length;
            }
            string bundleFile = Path.Combine(_folder, $"b{b:D2}.assetbundle");
            File.WriteAllBytes(bundleFile, writer.ToArray());
            bundles.Add(bundleFile);
        }
        _bundleFiles = bundles.ToArray();
        _looseFiles = loose.ToArray();
        Console.WriteLine($"// content: {BundleCount} bundles, {BundleCount * AssetsPerBundle} assets, {total / 1_000_000.0:F1} MB of payloads");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark(Baseline = true, Description = "read bundle files")]
    public long ReadBundleFiles()
    {
        long bytes = 0;
        foreach (var file in _bundleFiles) bytes += File.ReadAllBytes(file).Length;
        return bytes;
    }

    [Benchmark(Description = "read, open and extract every asset")]
    public long OpenAndExtract()
    {
        long assets = 0;
        foreach (var file in _bundleFiles)
        {
            // The file read is inside the measurement, as in the baseline, so the difference
            // between the two is the cost of opening and extracting.
            var bundle = Bundle.Open(File.ReadAllBytes(file), Path.GetFileName(file));
            foreach (var path in bundle.GetAllAssetNames())
            {
                if (bundle.LoadAsset(path) is not null) assets++;
            }
            bundle.Close(destroyLoadedAssets: false);
        }
        return assets;
    }

    [Benchmark(Description = "read the 5,000 loose files")]
    public long ReadLooseFiles()
    {
        long bytes = 0;
        foreach (var file in _looseFiles) bytes += File.ReadAllBytes(file).Length;
        return bytes;
    }

    private static byte[] NoisePng(Random random)
    {
        // The upper bound is exclusive, so sides run from 40 to 61 and raw pixels from 6,400 to
        // 14,884 bytes. Random pixels hardly compress, so the encoded size stays close to that.
        int side = random.Next(40, 62);
        var pixels = new byte[side * side * 4];
        random.NextBytes(pixels);
        return PngEncoder.Encode(side, side, pixels, CompressionLevel.Fastest);
    }

    private static byte[] Text(Random random)
    {
        var text = new StringBuilder();
        int length = random.Next(AverageAssetBytes / 2, AverageAssetBytes * 3 / 2);
        while (text.Length < length) text.Append("local value_").Append(random.Next(100_000)).Append(" = ").Append(random.NextDouble()).Append('\n');
        return Encoding.UTF8.GetBytes(text.ToString());
    }
}
