/*
 * Runs the archive read and the string decoding from Lua, with Lua functions as callbacks, to show
 * that the script bindings carry arguments both ways. The script only starts the work; the test
 * then steps frames until the Lua variable done becomes 1 and reads the results back through Eval.
 */
namespace GameShell.Tests.script.data;

/// <summary>The design-data classes as the scripts reach them.</summary>
public sealed class DataScriptTests
{
    [Fact]
    public void ScriptsReadTheArchiveAndACompressedStringWithLuaFunctions()
    {
        using var host = new LuaHost();
        DataHost.PutArchive(host.StreamingBundles, DataHost.Zip(("tips.txt", "id\ttext\n1\thello\n"), ("cfg/level.txt", "max=3")));
        string base64 = Convert.ToBase64String(DataHost.Gzip("from a string"));
        host.Run($$"""
            tables, done, unzipped = {}, 0, nil
            host.DataMgr.UnZipExcelData(function(name, text) tables[#tables + 1] = name .. '=' .. text end, function() done = done + 1 end)
            host.DataMgr.DoUnZipString('{{base64}}', function(text) unzipped = text end)
            now = host.TimeMgr.getTimeMillons()
            host.ZipMgr.UnZipExcelData()
            """);
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // Lua integers arrive as long, hence the comparison with 1L. On timeout the loop simply
        // ends, and the assertion below reports the failure.
        while (host.Eval("done") is not 1L && DateTime.UtcNow < deadline)
        {
            SpinWait.SpinUntil(() => host.World.Queue.PendingCount > 0, TimeSpan.FromMilliseconds(20));
            host.Step();
        }

        Assert.Equal(1L, host.Eval("done"));
        Assert.Equal("tips.txt=id\ttext\n1\thello\n;cfg/level.txt=max=3", host.Eval("table.concat(tables, ';')"));
        Assert.Equal("from a string", host.Eval("unzipped"));
        // The bound is roughly 1996 years in milliseconds, so a clock counting from 1970 would
        // fail.
        Assert.True((long)host.Eval("now")! > 63_000_000_000_000L);
        Assert.Null(host.Eval("host.DataMgr.Instance"));
        Assert.Empty(host.Errors);
    }
}
