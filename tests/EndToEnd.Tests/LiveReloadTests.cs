/*
 * Runs ScriptReloader inside a live sample game while the server's build is replaced underneath
 * it. Each round edits lobby.lua in a private copy of the content, rebuilds the server folder,
 * calls RequestCheck and steps the game until the Reloaded event delivers a report. One test
 * follows a good edit with a broken one, and the other compares an unsigned rebuild with a signed
 * one. The report and the lobby's version label together show which code is running.
 */
using GameShell.Bundler;
using GameShell.Engine.Core;
using GameShell.Engine.Platform;
using GameShell.Engine.UI;

namespace GameShell.EndToEnd.Tests;

/// <summary>The sample game running while its scripts are edited and the server's build is redone, as --watch does.</summary>
public sealed class LiveReloadTests
{
    private const string VersionLine = "LobbyPanel/VersionLine";

    [Fact]
    public async Task AnEditedScriptIsTakenWhileTheGameRunsAndABrokenEditKeepsThePreviousCode()
    {
        await using var site = await SampleGameSite.CreateAsync(servedVersion: 1);
        // The edits go to a copy inside the site, so the repository's own content stays unchanged.
        string content = CopyOfTheSample(site);
        using var run = new SampleGameRun(site);
        run.RunToLobby();
        var reloader = new SceneObject("ScriptReloader", world: run.World).AddComponent<ScriptReloader>();
        ReloadReport? report = null;
        reloader.Reloaded += r => report = r;
        // Counted before the edit, so that the comparison after the reload shows whether a panel
        // was added or lost.
        int panels = run.World.FindObjectsOfType<MyUIPanel>().Count;

        Edit(content, "\"Resource version \"", "\"Edited: resource version \"");
        Rebuild(site, content);
        reloader.RequestCheck();
        run.RunUntil(() => report is not null);

        Assert.Empty(report!.Errors);
        // The manifest bundle carries every bundle's hash, so it changes with the scripts.
        Assert.Equal(["Test", "lua.assetbundle"], report.Bundles);
        Assert.Equal(["ui.lobby"], report.Modules);
        Assert.StartsWith("Edited: resource version 1", run.Text(VersionLine), StringComparison.Ordinal);
        // Taken as a hot update: installed in the persistent bundle folder with its MD5 recorded.
        string installed = Path.Combine(site.Persistent, "AssetBundles", "lua.assetbundle");
        // CheckBody answers null when the bytes fit the recorded MD5, so null is the passing
        // result.
        Assert.Null(HotUpdateChecks.CheckBody(File.ReadAllBytes(installed), Settings.Current.GetString("lua.assetbundle", "")));
        // The lobby's panel was built anew in place of the old one; the panels over it were left as they were.
        Assert.Single(run.World.FindObjectsOfType<MyUIPanel>(), p => p.nameForLua == "lobby");
        Assert.Equal(panels, run.World.FindObjectsOfType<MyUIPanel>().Count);

        // RunUntil waits for report to be set, so the old one must be cleared before the next
        // check; otherwise the wait would end at once on the previous result.
        report = null;
        // Breaks the parameter list, so the module cannot compile. The edit is made on top of the
        // first one, which is why the label is still expected to read "Edited".
        Edit(content, "function M.update()", "function M.update( broken");
        Rebuild(site, content);
        reloader.RequestCheck();
        run.RunUntil(() => report is not null);

        string error = Assert.Single(report!.Errors);
        // The error has to name the script file, a line number and the module; the banner below
        // must show this same string.
        Assert.Matches(@"^ui/lobby\.lua:\d+: .*\(ui\.lobby did not reload; its previous code keeps running\)$", error);
        var banner = GameLaunch.Instance.alertTopUI!;
        Assert.True(banner.SceneObject.ActiveInHierarchy);
        Assert.Equal(error, banner.textDesc!.Text);
        Assert.Contains(run.Errors, e => e.StartsWith("ScriptReloader: ui.lobby did not reload: ", StringComparison.Ordinal));
        // The edited code still runs: its label stays and its per-frame pulse goes on.
        Assert.StartsWith("Edited: resource version 1", run.Text(VersionLine), StringComparison.Ordinal);
        float before = TitleSize(run);
        run.Step(20);
        Assert.NotEqual(before, TitleSize(run));
    }

    [Fact]
    public async Task WithTrustedKeysOnlyASignedRebuildIsTaken()
    {
        string key = GameShell.Engine.Bundles.ContentSignature.CreatePrivateKey();
        await using var site = await SampleGameSite.CreateAsync(servedVersion: 1);
        string content = CopyOfTheSample(site);
        using var run = new SampleGameRun(site);
        run.RunToLobby();
        // Set only when the lobby is up, so that it bears on the reloads and not on the boot
        // before them.
        ContentListVerifier.TrustedKeys = [GameShell.Engine.Bundles.ContentSignature.PublicKeyOf(key)];
        var reloader = new SceneObject("ScriptReloader", world: run.World).AddComponent<ScriptReloader>();
        ReloadReport? report = null;
        reloader.Reloaded += r => report = r;

        Edit(content, "\"Resource version \"", "\"Edited: resource version \"");
        Rebuild(site, content);
        reloader.RequestCheck();
        run.RunUntil(() => report is not null);
        // A refusal is reported as the single error, with no bundle taken and the old label still
        // in place.
        Assert.Equal("ScriptReloader: content refused: ab_hash.txt is not signed", Assert.Single(report!.Errors));
        Assert.Empty(report.Bundles);
        Assert.StartsWith("Resource version 1", run.Text(VersionLine), StringComparison.Ordinal);

        report = null;
        // The content is the same as in the refused build and only the signature is new, so the
        // signature alone decides the different outcome.
        Rebuild(site, content, key);
        reloader.RequestCheck();
        run.RunUntil(() => report is not null);
        Assert.Empty(report!.Errors);
        Assert.Equal(["ui.lobby"], report.Modules);
        Assert.StartsWith("Edited: resource version 1", run.Text(VersionLine), StringComparison.Ordinal);
    }

    /// <summary>
    /// The lobby's per-frame update changes this size, so two readings some frames apart tell
    /// whether the script still runs.
    /// </summary>
    private static float TitleSize(SampleGameRun run) => run.Find("LobbyPanel/Banner/Title")!.GetComponent<TextLabel>()!.FontSize;

    /// <summary>The repository's sample (version 1) copied into the site, to be edited.</summary>
    private static string CopyOfTheSample(SampleGameSite site)
    {
        // Copies only what the build needs: two folders and package.json. File.Copy throws if the
        // target exists, so this can be called once per site.
        string copy = Path.Combine(site.Root, "edited");
        foreach (string input in new[] { "AssetsPackage", "Tables" })
            CopyTree(Path.Combine(SampleGameSite.RepositoryContent, input), Path.Combine(copy, input));
        File.Copy(Path.Combine(SampleGameSite.RepositoryContent, "package.json"), Path.Combine(copy, "package.json"));
        return copy;
    }

    /// <summary>
    /// Creates the target folder before copying into it and then descends, so empty folders are
    /// carried over too.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string dir in Directory.GetDirectories(from)) CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    private static void Edit(string content, string from, string to)
    {
        string lobby = Path.Combine(content, "AssetsPackage", "Lua", "ui", "lobby.lua");
        string text = File.ReadAllText(lobby);
        // Replace would change nothing, without a word, if the text were missing, and the test
        // would then wait for a reload of unedited scripts.
        Assert.Contains(from, text, StringComparison.Ordinal);
        File.WriteAllText(lobby, text.Replace(from, to, StringComparison.Ordinal));
    }

    /// <summary>
    /// The resource version stays at 1 in each rebuild, so the reloader has to notice a change by
    /// the content and not by a higher version. Without a key the list is left unsigned.
    /// </summary>
    private static void Rebuild(SampleGameSite site, string content, string? signingKey = null) =>
        ContentBuilder.Build(new ContentBuildOptions { ContentDirectory = content, OutputDirectory = Path.Combine(site.Root, "server"), ResourceVersion = 1, SigningKey = signingKey });
}
