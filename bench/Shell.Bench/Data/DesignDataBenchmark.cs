/*
 * Builds one in-memory zip of generated tables in Setup, then times two ways of turning it into
 * names and decoded strings. Both benchmarks read the same _archive, reset _chars and hand each
 * pair to Deliver, so the returned total depends on every table and the two results can be
 * compared. Setup has to run first, because _archive starts out empty.
 */
using System.IO.Compression;
using System.Text;
using BenchmarkDotNet.Attributes;

namespace GameShell.Shell.Bench.Data;

/// <summary>
/// Reading a design archive of 500 tables (20 MB of tab-separated text, deflated) into (name, text) pairs: the shell's
/// bounded reader against a plain ZipArchive loop that copies each entry out and decodes it, the same bytes and strings.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 12)]
public class DesignDataBenchmark
{
    private const int Tables = 500;
    private const int TableBytes = 40 * 1024;
    private byte[] _archive = [];
    private long _chars;

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed gives the same rows in each run, so timings from separate processes
        // compare.
        var random = new Random(15);
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
            for (int t = 0; t < Tables; t++)
            {
                var text = new StringBuilder("id\tname\tcost\tweight\n");
                for (int row = 1; text.Length < TableBytes; row++)
                    text.Append(row).Append("\titem_").Append(random.Next(100_000)).Append('\t').Append(random.Next(1, 9999)).Append('\t').Append(random.NextDouble().ToString("F3")).Append('\n');
                using var stream = zip.CreateEntry($"tables/t{t:D3}.txt").Open();
                // Cutting at TableBytes drops the loop's overshoot and can end a table in mid-row.
                stream.Write(Encoding.UTF8.GetBytes(text.ToString(0, TableBytes)));
            }
        // Disposing the ZipArchive above wrote the central directory; bytes taken earlier would
        // not open as an archive.
        _archive = buffer.ToArray();
        Console.WriteLine($"// archive: {Tables} tables, {Tables * TableBytes / (1024 * 1024)} MB of text, {_archive.Length / 1024} KB deflated");
    }

    [Benchmark(Baseline = true)]
    public long PlainZipArchive()
    {
        _chars = 0;
        using var zip = new ZipArchive(new MemoryStream(_archive, writable: false), ZipArchiveMode.Read);
        foreach (var entry in zip.Entries)
        {
            using var stream = entry.Open();
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            // GetBuffer can be longer than the data, hence the explicit length.
            Deliver(entry.FullName, Encoding.UTF8.GetString(copy.GetBuffer(), 0, (int)copy.Length));
        }
        return _chars;
    }

    [Benchmark]
    public long DesignDataReader()
    {
        _chars = 0;
        if (!DesignData.ReadArchive(_archive, "bench", Deliver)) throw new InvalidOperationException("the archive was refused");
        return _chars;
    }

    private void Deliver(string name, string text) => _chars += name.Length + text.Length;
}
