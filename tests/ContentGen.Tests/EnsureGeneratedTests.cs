/*
 * Covers ContentGenerator.EnsureGenerated, which reads a plan file in the content folder and
 * brings the sprite and sound folders named there in line with it. Its report sorts files into
 * written, unchanged and removed, and the tests compare that report with what is on disk. Running
 * it again without changes must write nothing, while a damaged file, a leftover or an edited plan
 * must each be noticed.
 */
namespace GameShell.ContentGen.Tests;

public class EnsureGeneratedTests
{
    /// <summary>
    /// Sprites need a palette because their bytes depend on it. Sounds need only a folder.
    /// </summary>
    private const string Plan = """
        { "sprites": [ { "folder": "AssetsPackage/SpriteAtlas/ui.spriteatlas", "palette": "classic" } ],
          "sounds": [ { "folder": "AssetsPackage/Sound" } ] }
        """;

    [Fact]
    public void AContentFolderWithoutAPlanIsLeftAlone()
    {
        using var dir = new TempFolder();
        var report = ContentGenerator.EnsureGenerated(dir.Path);
        Assert.False(report.HadPlan);
        // Without a plan not even a bookkeeping file may appear in the folder.
        Assert.Empty(Directory.EnumerateFileSystemEntries(dir.Path));
    }

    [Fact]
    public void TheFirstRunWritesEveryFileAndTheSecondLeavesThemUntouched()
    {
        using var dir = new TempFolder();
        dir.Write(ContentGenerator.PlanFileName, Plan);
        var first = ContentGenerator.EnsureGenerated(dir.Path);
        Assert.Contains("AssetsPackage/SpriteAtlas/ui.spriteatlas/panel_lobby.png", first.Written);
        Assert.Contains("AssetsPackage/Sound/music_lobby.wav", first.Written);
        Assert.Empty(first.Unchanged);
        // Taken after the first run and covering every file, the plan and any record of the run
        // included, so the later comparison catches a rewrite with identical bytes.
        var stamps = Directory.EnumerateFiles(dir.Path, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.GetLastWriteTimeUtc);

        var second = ContentGenerator.EnsureGenerated(dir.Path);
        Assert.Empty(second.Written);
        // Both lists are sorted first, since the order in the report is not part of the promise.
        Assert.Equal(first.Written.Order(), second.Unchanged.Order());
        Assert.All(stamps, s => Assert.Equal(s.Value, File.GetLastWriteTimeUtc(s.Key)));
        // No temporary file may remain, or it could be picked up as content.
        Assert.Empty(Directory.EnumerateFiles(dir.Path, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void ADamagedFileIsRewrittenAndAStaleOneRemovedWhileOtherKindsStay()
    {
        using var dir = new TempFolder();
        dir.Write(ContentGenerator.PlanFileName, Plan);
        ContentGenerator.EnsureGenerated(dir.Path);
        string click = dir.Write("AssetsPackage/Sound/click.wav", "not a sound");
        dir.Write("AssetsPackage/SpriteAtlas/ui.spriteatlas/old_logo.png", "stale");
        // Sits in a generated folder but is not a sound, so clean-up must leave it. The
        // old_logo.png above is removed because it is of the generated kind and no longer
        // produced.
        string notes = dir.Write("AssetsPackage/Sound/readme.txt", "kept");

        var report = ContentGenerator.EnsureGenerated(dir.Path);

        // The full list, not just a member: the intact files beside click.wav must not be
        // rewritten.
        Assert.Equal(["AssetsPackage/Sound/click.wav"], report.Written);
        Assert.Equal(["AssetsPackage/SpriteAtlas/ui.spriteatlas/old_logo.png"], report.Removed);
        Assert.Equal(ContentGenerator.Sounds().Single(s => s.RelativePath == "click.wav").Bytes, File.ReadAllBytes(click));
        Assert.True(File.Exists(notes));
    }

    [Fact]
    public void AChangedPlanIsGeneratedAgainThoughTheFilesMatchTheLastRun()
    {
        using var dir = new TempFolder();
        dir.Write(ContentGenerator.PlanFileName, Plan);
        ContentGenerator.EnsureGenerated(dir.Path);
        // The files on disk still match what the last run wrote, so comparing them with that run
        // is not enough: the plan itself has to be compared too.
        dir.Write(ContentGenerator.PlanFileName, Plan.Replace("classic", "sunset", StringComparison.Ordinal));

        var report = ContentGenerator.EnsureGenerated(dir.Path);

        var sunset = ContentGenerator.Sprites(GameShell.ContentGen.Drawing.Palette.Named("sunset")).Single(s => s.RelativePath == "panel_lobby.png");
        Assert.Contains("AssetsPackage/SpriteAtlas/ui.spriteatlas/panel_lobby.png", report.Written);
        Assert.Equal(sunset.Bytes, File.ReadAllBytes(dir.Combine("AssetsPackage", "SpriteAtlas", "ui.spriteatlas", "panel_lobby.png")));
        // A further run writes nothing, so the new plan has become the accepted state rather than
        // triggering work each time.
        Assert.Empty(ContentGenerator.EnsureGenerated(dir.Path).Written);
    }

    /// <summary>
    /// The first three rows lead out of the content folder. The last two would resolve inside it
    /// but are refused as well: a dot or an empty segment gives one folder several spellings.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("AssetsPackage/../../outside")]
    [InlineData("/tmp/absolute")]
    [InlineData("AssetsPackage/./Sound")]
    [InlineData("AssetsPackage//Sound")]
    public void APlanFolderOutsideTheContentFolderIsRefused(string folder)
    {
        using var dir = new TempFolder();
        dir.Write(ContentGenerator.PlanFileName, $$"""{ "sounds": [ { "folder": "{{folder}}" } ] }""");
        var ex = Assert.Throws<InvalidDataException>(() => ContentGenerator.EnsureGenerated(dir.Path));
        Assert.Contains(folder, ex.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("[]", "expected a JSON object")]
    [InlineData("""{ "sprites": {} }""", "\"sprites\" must be an array")]
    [InlineData("""{ "sprites": [ { "folder": "A" } ] }""", "\"palette\"")]
    [InlineData("""{ "sprites": [ { "folder": "A", "palette": "neon" } ] }""", "no palette named \"neon\"")]
    [InlineData("{ nope", "not valid JSON")]
    public void AMalformedPlanNamesWhatIsWrong(string plan, string expected)
    {
        using var dir = new TempFolder();
        dir.Write(ContentGenerator.PlanFileName, plan);
        // The rows fail with different exception types, and Assert.Throws accepts one exact type
        // only, so the exception is recorded and tested below. A run that throws nothing records
        // null and fails there too.
        var ex = Record.Exception(() => ContentGenerator.EnsureGenerated(dir.Path));
        Assert.True(ex is InvalidDataException or ArgumentException, ex?.ToString());
        Assert.Contains(expected, ex!.Message, StringComparison.Ordinal);
    }
}
