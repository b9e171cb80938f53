/*
 * Tests the fault rules on their own, without a server. A FaultSwitch holds patterns paired with
 * faults; Set adds a rule, Take returns the fault for a path or null and uses up one hit of a
 * counted rule, and Clear removes one pattern or all.
 */
using GameShell.ContentServer.Faults;

namespace GameShell.ContentServer.Tests.Faults;

public sealed class FaultSwitchTests
{
    [Theory]
    [InlineData("/qel_res/new/edit/ui.assetbundle", "/qel_res/new/edit/ui.assetbundle", true)]
    [InlineData("/qel_res/new/edit/ui.assetbundle", "/qel_res/new/edit/ui.assetbundlex", false)]
    [InlineData("*/ab_hash.txt", "/qel_res/new/android/ab_hash.txt", true)]
    [InlineData("/qel_res/new/*/ab_hash.txt", "/qel_res/new/edit/ab_hash.txt", true)]
    [InlineData("/qel_res/new/*.assetbundle", "/qel_res/new/edit/ui/main.assetbundle", true)]
    [InlineData("/qel_res/new/*.assetbundle", "/qel_res/new/edit/ab_hash.txt", false)]
    [InlineData("*", "/anything", true)]
    [InlineData("/a?c", "/abc", true)]
    [InlineData("/a?c", "/ac", false)]
    [InlineData("/a*b*c", "/axxbyybzc", true)]
    [InlineData("/a*b*c", "/axxbyyb", false)]
    [InlineData("/API/status", "/api/status", false)]
    public void PatternsMatchWholePathsWithStarsAndQuestionMarks(string pattern, string path, bool matches)
    {
        // A star also spans slashes, a question mark needs exactly one character, and case
        // matters. In "/a*b*c" against "/axxbyybzc" the stars can take "xx" and "yybz"; without
        // the final c there is no match.
        Assert.Equal(matches, FaultSwitch.GlobMatches(pattern, path));
    }

    [Fact]
    public void TheRuleSetLastWinsAndSettingTheSamePatternReplacesIt()
    {
        var faults = new FaultSwitch();
        faults.Set("*", Fault.Status(500));
        faults.Set("*.txt", Fault.Status(404));
        // Replaces the Status(500) rule and becomes the newest, so it now beats "*.txt".
        faults.Set("*", Fault.Drop());

        Assert.Equal(FaultKind.Drop, faults.Take("/ab_hash.txt")!.Kind);
        Assert.True(faults.Clear("*"));
        Assert.Equal(FaultKind.Status, faults.Take("/ab_hash.txt")!.Kind);
        // Null shows that the first "*" rule was replaced, not merely hidden: nothing is left to
        // match this path.
        Assert.Null(faults.Take("/gate"));
        Assert.False(faults.Clear("*"));
    }

    [Fact]
    public void ACountedRuleDisarmsAfterItsHitsAndLeavesOthersArmed()
    {
        var faults = new FaultSwitch();
        faults.Set("*", Fault.Status(500));
        faults.Set("/x", Fault.Drop(), times: 1);

        Assert.Equal(FaultKind.Drop, faults.Take("/x")!.Kind);
        // The single hit is spent, so the older "*" rule answers the same path.
        Assert.Equal(FaultKind.Status, faults.Take("/x")!.Kind);
        faults.Clear();
        Assert.Null(faults.Take("/x"));
    }

    [Fact]
    public void BadArgumentsAreRefusedWhenTheFaultIsMade()
    {
        // The factories check their own arguments, so a bad value fails where it is written and
        // not during a later request; the hit count is checked by Set.
        Assert.Throws<ArgumentOutOfRangeException>(() => Fault.Status(1000));
        Assert.Throws<ArgumentOutOfRangeException>(() => Fault.SlowDrip(TimeSpan.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => Fault.Truncate(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => new FaultSwitch().Set("*", Fault.Drop(), times: 0));
    }
}
