namespace GameShell.EndToEnd.Tests;

/// <summary>
/// A persistent bundle damaged after its install (its record unchanged) must not break every later start: it is
/// dropped, the start goes on with the shipped copy, and the next start fetches it again.
/// </summary>
public sealed class DamagedBundleTests
{
    public static TheoryData<string, string> Damages() => new()
    {
        // Cut short: the bundle no longer opens, which the boot notices when it loads it.
        { "ui.assetbundle", "truncate" },
        // Bytes appended: it still opens, so only the MD5 check after the boot notices.
        { "lua.assetbundle", "append" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task ADamagedPersistentBundleIsDroppedAndFetchedAgainOnTheNextStart(string file, string damage)
    {
        await using var site = await BootSite.CreateAsync();
        using (var first = new BootRun(site))
        {
            first.RunToEnd();
            Assert.True(first.Scripts.Entered);
        }
        string path = Path.Combine(site.PersistentBundles, file);
        if (damage == "truncate") File.WriteAllBytes(path, File.ReadAllBytes(path)[..20]);
        else File.AppendAllText(path, "damage");

        using (var second = new BootRun(site))
        {
            second.RunToEnd();
            Assert.True(second.Scripts.Entered, "the start did not go on: " + second.AlertText + "\n" + string.Join("\n", second.Log.Lines.TakeLast(10)));
            Assert.Null(second.AlertText);
            second.RunUntil(() => !File.Exists(path));
            Assert.Equal("", second.Settings.GetString(file, "unset"));
            Assert.Single(second.Log.Lines, l => l.Contains("dropped the damaged " + file, StringComparison.Ordinal));
            Assert.Equal(0, second.Log.Count(GameShell.Engine.Platform.LogLevel.Error));
        }

        site.Server!.Requests.Clear();
        using var third = new BootRun(site);
        third.RunToEnd();
        Assert.True(third.Scripts.Entered);
        Assert.Equal([file], site.BundleRequests());
        Assert.Equal(site.ServerFile(file), File.ReadAllBytes(path));
        Assert.Empty(third.RecordedBundlesThatDoNotVerify(site.ServerMd5List().Keys));
    }
}
