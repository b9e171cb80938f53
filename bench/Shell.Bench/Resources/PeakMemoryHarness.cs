using System.Globalization;

namespace GameShell.Shell.Bench.Resources;

/// <summary>
/// Live managed memory while bundles load one after another the way the boot loads them: measured after every frame
/// (full collection first) and compared with the assets taken into the cache so far, over a base line that holds the resident bundle. The
/// excess, in units of one bundle file, is what the loading costs beyond its result.
/// </summary>
internal static class PeakMemoryHarness
{
    private const int Bundles = 6;
    private const int AssetsPerBundle = 4;
    private const int AssetBytes = 1 << 20;

    public static int Run()
    {
        Console.WriteLine("scenario                              bundle file   peak excess   excess/bundle   retained after load");
        Measure("all assets mapped", unmappedBytes: 0);
        Measure("plus 2 MiB unmapped entry per bundle", unmappedBytes: 2 << 20);
        return 0;
    }

    private static void Measure(string scenario, int unmappedBytes)
    {
        using var content = new BenchContent();
        var random = new Random(7);
        content.AddBundle("shared.assetbundle", [], [("Shared/s.bytes", Noise(random, AssetBytes))]);
        long bundleSize = 0;
        var names = new List<string>();
        for (int b = 0; b < Bundles; b++)
        {
            string name = $"part{b}.assetbundle";
            var assets = Enumerable.Range(0, AssetsPerBundle).Select(i => ($"Part{b}/a{i}.bytes", Noise(random, AssetBytes))).ToList();
            if (unmappedBytes > 0) assets.Add(($"Part{b}/editor_only.bytes", Noise(random, unmappedBytes)));
            bundleSize = content.AddBundle(name, ["shared.assetbundle"], assets, $"Part{b}/editor_only.bytes");
            names.Add(name);
        }
        content.Start();
        // The resident bundle first, as the boot does with the script bundle: it stays open and is part of the base line.
        content.Load("shared.assetbundle");
        long before = Live();
        long expected = 0;
        long peakExcess = 0;
        foreach (string name in names)
        {
            content.Load(name, () => peakExcess = Math.Max(peakExcess, Live() - before - expected));
            expected += (long)AssetsPerBundle * AssetBytes;
        }
        long retained = Live() - before - expected;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{scenario,-37} {Mib(bundleSize),8} MiB {Mib(peakExcess),9} MiB {(double)peakExcess / bundleSize,12:F2} {Mib(retained),14} MiB"));
    }

    private static long Live() => GC.GetTotalMemory(forceFullCollection: true);

    private static string Mib(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("F2", CultureInfo.InvariantCulture);

    private static byte[] Noise(Random random, int length)
    {
        var data = new byte[length];
        random.NextBytes(data);
        return data;
    }
}
