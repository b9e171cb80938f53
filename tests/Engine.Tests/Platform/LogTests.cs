/*
 * Exercises the static Log and its sinks. Most tests open a capture, log through Log and compare
 * what the capture holds, which depends on the async flow the line was logged from. The sink tests
 * instead write LogEntry values directly to a memory or file sink, or register a file sink through
 * Log and check Log.Sinks. File tests work in a TempFolder declared before the sink, so the sink
 * is closed before its folder is deleted.
 */
using GameShell.Engine.Platform;

namespace GameShell.Engine.Tests.Platform;

public class LogTests
{
    [Fact]
    public async Task CaptureSeesItsOwnFlowAndTheWorkItStartsButNotOtherFlows()
    {
        using var log = Log.Capture();
        // A unique id ties the lines to this run, so the check for the foreign line cannot match
        // unrelated text.
        string id = Guid.NewGuid().ToString("N");

        Log.Info($"{id} main");
        await Task.Run(() => Log.Warning($"{id} started from the test"));
        var other = new Thread(() => { using var own = Log.Capture(); Log.Error($"{id} other flow"); });
        // Without the suppression the thread would inherit this test's capture, and its error line
        // would appear here too.
        using (ExecutionContext.SuppressFlow()) other.Start();
        other.Join();

        Assert.Equal([$"{id} main", $"{id} started from the test"], log.Lines);
        Assert.True(log.Contains(LogLevel.Warning, "started from the test"));
        Assert.False(log.Contains(LogLevel.Error, id));
    }

    [Fact]
    public void DisposedCaptureStopsReceivingLines()
    {
        var log = Log.Capture();
        Log.Info("before");
        log.Dispose();
        Log.Info("after");
        Assert.Equal(["before"], log.Lines);
    }

    [Fact]
    public void NestedCapturesBothSeeTheInnerLines()
    {
        using var outer = Log.Capture();
        using (var inner = Log.Capture())
        {
            // The inner line reaches both captures, while the line logged after the inner one is
            // disposed reaches the outer alone.
            Log.Info("inner");
            Assert.Equal(["inner"], inner.Lines);
        }
        Log.Info("outer");
        Assert.Equal(["inner", "outer"], outer.Lines);
    }

    [Fact]
    public void ASinkThatThrowsDoesNotStopTheOthers()
    {
        var broken = new ThrowingSink();
        Log.AddSink(broken);
        try
        {
            using var log = Log.Capture();
            Log.Error("still delivered");
            // At least one call proves the throwing sink was really reached, so the delivered line
            // below is not explained by it having been skipped.
            Assert.True(broken.Calls > 0);
            Assert.Equal(["still delivered"], log.Lines);
        }
        finally
        {
            // A true result shows that throwing did not unregister the sink; the finally block
            // takes it out even when an assertion fails.
            Assert.True(Log.RemoveSink(broken));
        }
        Assert.DoesNotContain(broken, Log.Sinks);
    }

    [Fact]
    public void ExceptionOverloadCarriesContextMessageAndStackTrace()
    {
        using var log = Log.Capture();
        // The exception is thrown and caught because one that is merely constructed has no stack
        // trace, and the last assertion looks for this method's name in it.
        try { throw new InvalidOperationException("bad state"); }
        catch (InvalidOperationException ex) { Log.Error("LoadScript", ex); }

        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.StartsWith("LoadScript: System.InvalidOperationException: bad state", entry.Message);
        Assert.Contains(nameof(ExceptionOverloadCarriesContextMessageAndStackTrace), entry.Message);
    }

    [Fact]
    public void MemorySinkDropsTheOldestLinesBeyondItsCapacity()
    {
        var sink = new MemoryLogSink(capacity: 2);
        // With room for two, the third write pushes out "a" and leaves "b" and "c" in order.
        foreach (string text in new[] { "a", "b", "c" }) sink.Write(new LogEntry(LogLevel.Info, text, DateTimeOffset.Now));
        Assert.Equal(["b", "c"], sink.Lines);
        sink.Clear();
        Assert.Empty(sink.Lines);
    }

    [Fact]
    public void FileSinkAppendsOneFlushedLinePerEntryWithItsLevel()
    {
        using var temp = new TempFolder();
        string path = temp.Combine("logs", Log.LogFileName);
        Directory.CreateDirectory(temp.Combine("logs"));
        // The existing line must survive as the first one, which shows that opening appends
        // instead of truncating.
        File.WriteAllText(path, "earlier run\n");

        using var sink = FileLogSink.TryOpen(path);
        Assert.NotNull(sink);
        sink.Write(new LogEntry(LogLevel.Warning, "disk low", DateTimeOffset.Now));
        sink.Write(new LogEntry(LogLevel.Error, "disk full", DateTimeOffset.Now));

        // Read while the sink is still open: every line must already be on disk.
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        // Dropping empty pieces removes the one after the final newline, so three lines mean one
        // earlier line plus two entries.
        string[] lines = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        Assert.Equal("earlier run", lines[0]);
        Assert.EndsWith("[WARN] disk low", lines[1]);
        Assert.EndsWith("[ERROR] disk full", lines[2]);
    }

    [Fact]
    public void FileSinkStaysBoundedWhileRunningAndCutsVeryLongLines()
    {
        using var temp = new TempFolder();
        string path = temp.Combine(Log.LogFileName);
        using var sink = FileLogSink.TryOpen(path);
        Assert.NotNull(sink);
        string megabyte = new('x', 1024 * 1024);
        // Each text is 1,048,576 characters, so 64 of them would far outgrow the file if neither
        // the cut nor the rotation worked.
        for (int i = 0; i < 64; i++) sink.Write(new LogEntry(LogLevel.Error, megabyte, DateTimeOffset.Now));
        sink.Write(new LogEntry(LogLevel.Info, "short line", DateTimeOffset.Now));

        // Rotation moves older content to ".1", so the bound covers both files together: at most
        // two times RotateBytes.
        long total = new FileInfo(path).Length + (File.Exists(path + ".1") ? new FileInfo(path + ".1").Length : 0);
        Assert.InRange(total, 1, 2 * FileLogSink.RotateBytes);
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        string[] lines = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.EndsWith("[INFO] short line", lines[^1]);
        Assert.All(lines[..^1], l => Assert.EndsWith($"... ({megabyte.Length + 32 - LogEntry.MaxWrittenChars} more characters)", l));
    }

    [Fact]
    public void FileSinkThatCannotOpenItsFileWarnsOnceAndLoggingGoesOn()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.Combine("blocker"), "a file where a folder should be");
        using var log = Log.Capture();

        // The capture is opened first so that it sees the warning; the later line must add no
        // second one.
        var sink = Log.AddFileSink(temp.Combine("blocker", Log.LogFileName));
        Log.Info("next line");

        Assert.Null(sink);
        Assert.Equal(1, log.Count(LogLevel.Warning));
        Assert.True(log.Contains(LogLevel.Warning, "Log: cannot open the log file"));
        Assert.True(log.Contains("next line"));
    }

    [Fact]
    public void FileSinkDefaultsToThePersistentDataFolder()
    {
        using var temp = new TempFolder();
        // Scoping the paths sends the default log file into the temporary folder instead of the
        // real data folder.
        using var paths = AppPaths.UseScoped(new AppPaths(temp.Combine("data"), temp.Combine("streaming")));

        using var sink = Log.AddFileSink();
        Assert.NotNull(sink);
        Assert.Equal(temp.Combine("data", Log.LogFileName), sink.FilePath);
        Assert.Contains(sink, Log.Sinks);
        // Disposing also takes the sink out of Log.Sinks. The using statement disposes it again at
        // the end, so a second call must be harmless.
        sink.Dispose();
        Assert.DoesNotContain(sink, Log.Sinks);
    }

    private sealed class ThrowingSink : ILogSink
    {
        public int Calls;

        public void Write(LogEntry entry)
        {
            // Counted before the throw, and atomically because lines may be logged from several
            // threads.
            Interlocked.Increment(ref Calls);
            throw new IOException("sink broken");
        }
    }
}
