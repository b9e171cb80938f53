/*
 * Checks that unpacking a zip to disk stays inside its target folder and within a byte limit. Each
 * test writes an archive into a temp folder, calls ZipMgr.UnZip, and then inspects the files left
 * behind and the captured log.
 */
using GameShell.Engine.Platform;

namespace GameShell.Tests.script.data;

public sealed class ZipMgrTests
{
    [Fact]
    public void EntriesAreWrittenBelowTheFolderAndThoseThatWouldLeaveItAreSkipped()
    {
        using var folder = new TempFolder();
        using var log = Log.Capture();
        string target = folder.Combine("out");
        Directory.CreateDirectory(target);
        string zip = folder.Combine("in.zip");
        // The last four entries try to leave the target by climbing up, by going down one level
        // and up two, by a rooted path and by a drive letter. Each should cost one warning without
        // stopping the rest.
        File.WriteAllBytes(zip, DataHost.Zip(
            ("top.txt", "top"), ("sub/", ""), ("sub/deep/a.txt", "deep"), ("../escape.txt", "x"), ("sub/../../escape2.txt", "x"),
            ("/etc/abs.txt", "x"), ("C:/win.txt", "x")));
        var printed = new StringWriter();

        ZipMgr.UnZip(zip, target, printed);

        Assert.Equal("top", File.ReadAllText(Path.Combine(target, "top.txt")));
        Assert.Equal("deep", File.ReadAllText(Path.Combine(target, "sub", "deep", "a.txt")));
        // Looks at the parent folder too, since that is where a climbing entry would land.
        Assert.Equal(["in.zip", "out"], Directory.EnumerateFileSystemEntries(folder.Path).Select(Path.GetFileName).Order());
        Assert.Equal(["sub", "top.txt"], Directory.EnumerateFileSystemEntries(target).Select(Path.GetFileName).Order());
        // Seven printed lines match the seven entries, so the four refused ones count as well.
        Assert.Equal(7, printed.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal(4, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("leaves the target folder", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnArchiveUnpackingPastTheBoundStopsWithALogLine()
    {
        using var folder = new TempFolder();
        using var log = Log.Capture();
        string zip = folder.Combine("bomb.zip");
        File.WriteAllBytes(zip, DataHost.Zip(("a.txt", new string('a', 3000)), ("b.txt", "never")));
        // The 3000 characters of a.txt already pass the 2500 limit, so b.txt must not be reached.
        ZipMgr.UnZip(zip, folder.Path, TextWriter.Null, maxBytes: 2500);
        Assert.True(log.Contains(LogLevel.Error, "unpacks beyond the limit of 2500 bytes"));
        Assert.False(File.Exists(folder.Combine("b.txt")));
    }
}
