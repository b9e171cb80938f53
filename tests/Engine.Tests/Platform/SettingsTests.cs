/*
 * Checks that the key-value store keeps its values on disk and survives damage to its file. Tests
 * change one Settings instance, then open a second one on the same path, so what they read back
 * has come from disk. A save goes through a ".tmp" file and leaves the previous content as a
 * backup, which loading falls back to. Later tests cover background saves, which return a task
 * telling whether the write succeeded, and how they mix with synchronous changes. Test classes are
 * instantiated per test, so each test starts with an empty folder.
 */
using System.Text;
using GameShell.Engine.Platform;

namespace GameShell.Engine.Tests.Platform;

public class SettingsTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// TempFolder does not create "data", so the first save has to; some tests block saving by
    /// putting a file at that name.
    /// </summary>
    private string StorePath => _temp.Combine("data", Settings.FileName);

    /// <summary>
    /// A new instance shares no memory with the one under test, so values found through it were
    /// loaded from the file or its backup.
    /// </summary>
    private Settings Reopen() => new(StorePath);

    [Fact]
    public void EveryKindSurvivesReopeningTheStore()
    {
        var settings = Reopen();
        settings.SetString("resVer", "3");
        // The trailing carriage return is part of the value and must not be trimmed or normalised
        // on the way through the file.
        settings.SetString("ui.assetbundle", "0123abcd\r");
        settings.SetString("名前", "值 \"quoted\"");
        settings.SetInt("music_muted", 1);
        settings.SetInt("lowest", int.MinValue);
        settings.SetFloat("music_volume", 0.35f);
        settings.SetFloat("whole", 1f);
        // NaN and the infinities have no JSON number form, yet they must come back as they were.
        settings.SetFloat("nan", float.NaN);
        settings.SetFloat("inf", float.NegativeInfinity);

        var reopened = Reopen();
        Assert.Equal("3", reopened.GetString("resVer"));
        Assert.Equal("0123abcd\r", reopened.GetString("ui.assetbundle"));
        Assert.Equal("值 \"quoted\"", reopened.GetString("名前"));
        Assert.Equal(1, reopened.GetInt("music_muted"));
        Assert.Equal(int.MinValue, reopened.GetInt("lowest"));
        Assert.Equal(0.35f, reopened.GetFloat("music_volume"));
        // The default of -1 tells a lost value from a stored one, and shows that a whole number is
        // still read back as a float.
        Assert.Equal(1f, reopened.GetFloat("whole", -1f));
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("inf"));
        // Nine values were set under nine different keys.
        Assert.Equal(9, reopened.Count);
    }

    [Fact]
    public void ReadingAKeyAsAnotherKindGivesTheDefault()
    {
        var settings = Reopen();
        settings.SetInt("n", 5);
        settings.SetFloat("f", 0.5f);

        // Kinds are not converted: an int is not readable as text or as a float, and a float is
        // not readable as an int. The caller's default is returned, though HasKey still finds the
        // key.
        Assert.Equal("none", settings.GetString("n", "none"));
        Assert.Equal(-1f, settings.GetFloat("n", -1f));
        Assert.Equal(-1, settings.GetInt("f", -1));
        Assert.Equal("fallback", settings.GetString("missing", "fallback"));
        Assert.True(settings.HasKey("n"));

        // A key holds one kind at a time, so storing text removes the int and GetInt falls back to
        // 0.
        settings.SetString("n", "now text");
        Assert.Equal(0, settings.GetInt("n"));
        Assert.Equal("now text", Reopen().GetString("n"));
    }

    [Fact]
    public void DeletionsAreSavedAtOnce()
    {
        var settings = Reopen();
        settings.SetString("a", "1");
        settings.SetString("b", "2");
        // No explicit Save follows; the reopened store must already lack the key.
        settings.DeleteKey("a");
        Assert.False(Reopen().HasKey("a"));
        Assert.True(Reopen().HasKey("b"));

        settings.DeleteAll();
        Assert.Equal(0, Reopen().Count);
    }

    [Fact]
    public void BackupHoldsTheFileAsItWasBeforeTheLastSave()
    {
        var settings = Reopen();
        settings.SetString("resVer", "1");
        settings.SetString("resVer", "2");

        // The second save turned the file holding "1" into the backup before "2" took its place.
        // The backup has the same format, so it opens as a store of its own.
        Assert.Equal("1", new Settings(settings.BackupPath).GetString("resVer"));
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    /// <summary>
    /// Each row pairs a label with the file's raw bytes. Some are not JSON at all; others parse but
    /// have a wrong shape, type or range, and these must count as damage just the same.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "truncated JSON", Encoding.UTF8.GetBytes("{\"strings\": {\"resVer\": \"2") },
        { "empty file", [] },
        { "binary garbage", [0xFF, 0xFE, 0x00, 0x13, 0x88, 0xC3, 0x28, 0x7B] },
        { "array at the top", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "section of the wrong type", Encoding.UTF8.GetBytes("{\"strings\": 7}") },
        { "string where an int belongs", Encoding.UTF8.GetBytes("{\"ints\": {\"music_muted\": \"yes\"}}") },
        { "int out of range", Encoding.UTF8.GetBytes("{\"ints\": {\"music_muted\": 99999999999}}") },
        { "number where a string belongs", Encoding.UTF8.GetBytes("{\"strings\": {\"resVer\": 2}}") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFileFallsBackToTheLastGoodCopyWithAWarning(string damage, byte[] content)
    {
        var settings = Reopen();
        settings.SetString("resVer", "1");
        // Two saves are needed: the first creates the file, the second makes the backup that holds
        // "1". Recovery therefore yields "1" and not the lost "2".
        settings.SetString("resVer", "2");
        File.WriteAllBytes(StorePath, content);
        using var log = Log.Capture();

        var reopened = Reopen();

        // The label is passed as the message so that a failure names the damaged row.
        Assert.True(reopened.GetString("resVer") == "1", damage);
        Assert.True(log.Contains(LogLevel.Warning, $"Settings: {StorePath} is damaged"), damage);
        Assert.True(log.Contains(LogLevel.Warning, "using the last good copy"), damage);
    }

    [Fact]
    public void SavingAfterAFallbackKeepsTheGoodBackup()
    {
        var settings = Reopen();
        settings.SetString("resVer", "1");
        settings.SetString("resVer", "2");
        File.WriteAllText(StorePath, "{ damaged");

        var recovered = Reopen();
        // The save after recovery replaces a damaged file. Had it copied that file over the backup
        // as usual, the second damage would leave no readable copy; instead "1" is still found.
        recovered.SetString("other", "x");
        File.WriteAllText(StorePath, "{ damaged again");

        Assert.Equal("1", Reopen().GetString("resVer"));
    }

    [Fact]
    public void MissingFileWithABackupUsesTheBackup()
    {
        var settings = Reopen();
        settings.SetString("resVer", "1");
        settings.SetString("resVer", "2");
        // A missing file alone would be a normal first start; the backup beside it shows that data
        // was lost, so it is used and a warning is logged.
        File.Delete(StorePath);
        using var log = Log.Capture();

        Assert.Equal("1", Reopen().GetString("resVer"));
        Assert.True(log.Contains(LogLevel.Warning, "is missing; using the last good copy"));
    }

    [Fact]
    public void BothCopiesDamagedLogsAnErrorAndStartsEmptyAndUsable()
    {
        // No store has saved yet, so the folder is made by hand before both copies are written as
        // garbage.
        Directory.CreateDirectory(_temp.Combine("data"));
        File.WriteAllText(StorePath, "{\"strings\": ");
        File.WriteAllBytes(StorePath + ".bak", [0, 1, 2, 3]);
        using var log = Log.Capture();

        var settings = Reopen();
        Assert.Equal(0, settings.Count);
        Assert.True(log.Contains(LogLevel.Error, $"Settings: {StorePath} is damaged"));
        Assert.True(log.Contains(LogLevel.Error, "starting empty"));

        // Starting empty must not block later saves: the new value replaces the damaged file.
        settings.SetString("resVer", "5");
        Assert.Equal("5", Reopen().GetString("resVer"));
    }

    [Fact]
    public void UnwritableFolderKeepsTheValueInMemoryAndLogsTheOperationAndPath()
    {
        // A file named "data" makes it impossible to create the store's folder, so each save
        // fails.
        File.WriteAllText(_temp.Combine("data"), "a file where the folder should be");
        using var log = Log.Capture();

        var settings = Reopen();
        settings.SetString("resVer", "4");
        settings.SetInt("music_muted", 1);

        // A failed save neither throws nor rolls back: the value stays readable, and the log names
        // the calling operation and the path.
        Assert.Equal("4", settings.GetString("resVer"));
        Assert.Equal(1, settings.GetInt("music_muted"));
        Assert.True(log.Contains(LogLevel.Error, $"Settings.SetString: cannot save {StorePath}"));
        Assert.True(log.Contains(LogLevel.Error, $"Settings.SetInt: cannot save {StorePath}"));
        Assert.False(settings.Save());
    }

    [Fact]
    public void FailedSaveIsRetriedBySettingTheSameValueAgain()
    {
        var settings = Reopen();
        Directory.CreateDirectory(StorePath + ".tmp"); // the temporary file cannot be created
        using var log = Log.Capture();
        settings.SetString("resVer", "4");
        Assert.True(log.Contains(LogLevel.Error, "Settings.SetString: cannot save"));

        // With the obstacle gone, the same value is set again. Memory already holds "4", so
        // skipping unchanged values without remembering the failed save would leave the disk
        // without it.
        Directory.Delete(StorePath + ".tmp");
        settings.SetString("resVer", "4");

        Assert.Equal("4", Reopen().GetString("resVer"));
    }

    [Fact]
    public void ReadOnlyFileIsReplacedBySave()
    {
        var settings = Reopen();
        settings.SetString("resVer", "1");
        // The attribute must not stop the next save from replacing the file.
        File.SetAttributes(StorePath, FileAttributes.ReadOnly);

        settings.SetString("resVer", "2");

        Assert.Equal("2", Reopen().GetString("resVer"));
    }

    [Fact]
    public void TextThatCannotBeSavedIsRefusedAtOnce()
    {
        var settings = Reopen();
        settings.SetString("good", "kept");
        // A lone surrogate has no UTF-8 encoding. It is refused before it enters the store, since
        // otherwise each later save would fail on it; keys are checked as well as values.
        Assert.Throws<ArgumentException>(() => settings.SetString("bad", "lone \uD800 surrogate"));
        Assert.Throws<ArgumentException>(() => settings.SetInt("\uDC00", 1));

        settings.SetString("after", "saved");
        Assert.Equal("saved", Reopen().GetString("after"));
        Assert.False(Reopen().HasKey("bad"));
    }

    /// <summary>
    /// Turns a background save that never completes into a timeout failure instead of a hanging
    /// test run.
    /// </summary>
    private static readonly TimeSpan SaveLimit = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task ABackgroundChangeIsReadableOnceItIsOnDisk()
    {
        var settings = Reopen();
        settings.SetString("resVer", "1");

        var saved = settings.SetStringAsync("ui.assetbundle", "abc\r");
        // A reader sees the new value only once it is on disk.
        if (settings.HasKey("ui.assetbundle")) Assert.Equal("abc\r", Reopen().GetString("ui.assetbundle"));
        Assert.True(await saved.WaitAsync(SaveLimit));

        Assert.Equal("abc\r", settings.GetString("ui.assetbundle"));
        Assert.Equal("abc\r", Reopen().GetString("ui.assetbundle"));
        Assert.Equal("1", Reopen().GetString("resVer"));
        // Setting a value that is already saved still returns a task that completes with true.
        Assert.True(await settings.SetStringAsync("ui.assetbundle", "abc\r").WaitAsync(SaveLimit)); // unchanged: nothing to do
    }

    [Fact]
    public async Task ManyBackgroundChangesAllReachTheDiskAndTheLatestOfAKeyWins()
    {
        var settings = Reopen();
        var saves = new List<Task<bool>>();
        // The 50 changes cycle through ten keys, so each key is set five times. Key 3 gets v3,
        // v13, v23, v33 and v43, and the last must win, hence 40 + k below.
        for (int i = 0; i < 50; i++) saves.Add(settings.SetStringAsync("bundle" + (i % 10) + ".assetbundle", "v" + i));
        saves.Add(settings.SetStringAsync("resVer", "2"));

        // Changes overtaken by a later one for the same key must report success too.
        Assert.All(await Task.WhenAll(saves).WaitAsync(SaveLimit), Assert.True);

        var reopened = Reopen();
        for (int k = 0; k < 10; k++) Assert.Equal("v" + (40 + k), reopened.GetString("bundle" + k + ".assetbundle"));
        Assert.Equal("2", reopened.GetString("resVer"));
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    [Fact]
    public async Task ASynchronousChangeSavesTheWaitingBackgroundOnesAlong()
    {
        var settings = Reopen();
        var first = settings.SetStringAsync("a", "1");
        var second = settings.SetStringAsync("b", "2");
        // The store is reopened before the two tasks are awaited, so their values must have been
        // written by this call and not by a later background save.
        settings.SetString("c", "3");

        // Once the synchronous save has returned, every change made before it is on disk.
        var reopened = Reopen();
        Assert.Equal(("1", "2", "3"), (reopened.GetString("a"), reopened.GetString("b"), reopened.GetString("c")));
        Assert.True(await first.WaitAsync(SaveLimit));
        Assert.True(await second.WaitAsync(SaveLimit));
    }

    [Fact]
    public async Task AKeyDeletedWhileItsBackgroundChangeWaitsStaysDeleted()
    {
        var settings = Reopen();
        var saved = settings.SetStringAsync("gone", "x");
        // The deletion comes after the queued change and must win, even if the background write
        // finishes later. The task is awaited for completion alone; its result is not checked.
        settings.DeleteKey("gone");

        await saved.WaitAsync(SaveLimit);
        Assert.False(settings.HasKey("gone"));
        Assert.False(Reopen().HasKey("gone"));
    }

    [Fact]
    public async Task AFailedBackgroundSaveReportsFalseKeepsTheValueAndLogs()
    {
        File.WriteAllText(_temp.Combine("data"), "a file where the folder should be");
        using var log = Log.Capture();
        var settings = Reopen();

        // Failure is reported through the result, not as an exception, and the value stays
        // readable in memory.
        Assert.False(await settings.SetStringAsync("ui.assetbundle", "abc").WaitAsync(SaveLimit));

        Assert.Equal("abc", settings.GetString("ui.assetbundle"));
        Assert.True(log.Contains(LogLevel.Error, $"Settings.SetStringAsync: cannot save {StorePath}"));
    }

    /// <summary>
    /// The call itself must throw. The task is discarded, so an error carried by a faulted task
    /// would go unseen by Assert.Throws.
    /// </summary>
    [Fact]
    public void ABackgroundChangeRefusesTextThatCannotBeSaved() =>
        Assert.Throws<ArgumentException>(() => { _ = Reopen().SetStringAsync("bad", "lone \uD800 surrogate"); });

    [Fact]
    public void CurrentFollowsTheScopedPathsUnlessAStoreIsScoped()
    {
        var paths = new AppPaths(_temp.Combine("scoped"), _temp.Combine("streaming"));
        using (AppPaths.UseScoped(paths))
        {
            Assert.Equal(Path.Combine(paths.PersistentDataPath, Settings.FileName), Settings.Current.FilePath);
            // Repeated reads must give one instance; separate ones would hold separate copies of
            // the values.
            Assert.Same(Settings.Current, Settings.Current);

            var own = Reopen();
            // A scoped store takes precedence over the store derived from the scoped paths.
            using (Settings.UseScoped(own)) Assert.Same(own, Settings.Current);
        }
    }
}
