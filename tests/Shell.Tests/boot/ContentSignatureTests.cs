/*
 * Feeds signed and unsigned answers straight into the boot's answer path and reads the outcome
 * from its log and download queue. A run has two stages in fixed order: the MD5 list, then the
 * gate, whose signed version has to agree with the list's. The constructor installs two trusted
 * keys and steps one frame, so `_f` is ready for a list answer when a test begins; tests that need
 * a second boot build another BootLaunchFixture and step it themselves. Refusal shows as a
 * "Content refused" line, acceptance of the gate as a "resVer:" line.
 */
using System.Text;
using GameShell.Engine.Bundles;

namespace GameShell.Tests.boot;

/// <summary>Signed MD5 lists and gate answers: what the boot accepts with trusted keys configured, and what it refuses.</summary>
public sealed class ContentSignatureTests : IDisposable
{
    /// <summary>
    /// Both keys are trusted, Stranger included: the constructor lists the two public keys. A
    /// signature that must be untrusted therefore needs a key created on the spot.
    /// </summary>
    private static readonly string Publisher = ContentSignature.CreatePrivateKey();
    private static readonly string Stranger = ContentSignature.CreatePrivateKey();
    private const string List = "ui.assetbundle=00000000000000000000000000000000\na.assetbundle=0cc175b9c0f1b6a831c399e269772661\n";
    /// <summary>
    /// Two values here steer the tests: `resVerNew_edit` 5 is the version the signatures carry, and
    /// `appVerNew_edit` 1.3 becomes 1.2 in the fall-back case.
    /// </summary>
    private const string Gate = """{ "errorMsg": "", "info": { "isOnReview": false, "resVerNew_edit": 5, "appVerNew_edit": "1.3", "resDownArrayNew": "a" } }""";

    private readonly BootLaunchFixture _f = new();

    public ContentSignatureTests()
    {
        // The boot takes the trusted keys when it asks for the MD5 list, in its first frame.
        ContentListVerifier.TrustedKeys = [ContentSignature.PublicKeyOf(Stranger), ContentSignature.PublicKeyOf(Publisher)];
        _f.World.Step();
    }

    public void Dispose() => _f.Dispose();

    private static string Sign(string key, string role, long version, string text) => ContentSignature.Sign(key, role, version, Encoding.UTF8.GetBytes(text));

    /// <summary>The boot's answer path for a 200 answer of <paramref name="text"/> with <paramref name="signature"/>.</summary>
    private static void Answer(BootLaunchFixture f, string stage, string text, string? signature, Action<string> onAccepted)
    {
        using var request = new HttpClientRequest(new Uri("http://127.0.0.1/qel_res/new/edit/ab_hash.txt"), HttpMethods.Get, (_, _) => { });
        // A null result means the answer was refused, and the stage's handler is then not run.
        // Gate answers pass through with the same list URL, yet their refusal says "gate", so that
        // name does not come from the URL.
        if (f.Launch.AcceptBootAnswer(stage, request, new HttpClientResponse(200, Encoding.UTF8.GetBytes(text)), signature) is { } accepted)
            onAccepted(accepted);
    }

    private static void ListAnswer(BootLaunchFixture f, string text, string? signature, Action listed) =>
        Answer(f, GameLaunch.Md5ListStage, text, signature, accepted => f.Launch.OnMd5List(accepted, listed));

    private static void GateAnswer(BootLaunchFixture f, string text, string? signature) =>
        Answer(f, GameLaunch.GateStage, text, signature, f.Launch.OnGateAnswer);

    /// <summary>
    /// The two middle columns are labels that the test turns into signatures, since signing needs
    /// the keys of the run. Where the list is refused, the gate label has no effect.
    /// </summary>
    public static TheoryData<string, string?, string?, string> Refusals => new()
    {
        // case, list signature, gate signature, the banner's reason
        { "unsigned list", null, "gate", "ab_hash.txt is not signed" },
        { "list by an untrusted key", "untrusted", "gate", "the signature of ab_hash.txt is not by a trusted key" },
        { "truncated list signature", "truncated", "gate", "the signature of ab_hash.txt is malformed" },
        { "gate signature on the list", "gate-as-list", "gate", "the signature of ab_hash.txt is not by a trusted key" },
        { "list edited after signing", "edited", "gate", "the signature of ab_hash.txt is not by a trusted key" },
        { "unsigned gate", "list", null, "gate is not signed" },
        { "gate of another version", "list", "gate-v4", "the gate answer is signed for version 4, the MD5 list for 5" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void AListOrGateAnswerThatIsNotThePublishersStopsTheBootBeforeAnythingIsQueued(string @case, string? list, string? gate, string reason)
    {
        // Each bad signature is wrong in one respect. Cutting it to 40 characters makes it
        // malformed, which is reported differently from an unknown signer. `gate-as-list` has the
        // right key, version and text but the other role, and `edited` signs a list with "ffff"
        // while the served one has "0cc1"; both match no trusted key, so they share the reason of
        // the untrusted case.
        string? listSig = list switch
        {
            null => null,
            "untrusted" => Sign(ContentSignature.CreatePrivateKey(), ContentSignature.ListRole, 5, List),
            "truncated" => Sign(Publisher, ContentSignature.ListRole, 5, List)[..40],
            "gate-as-list" => Sign(Publisher, ContentSignature.GateRole, 5, List),
            "edited" => Sign(Publisher, ContentSignature.ListRole, 5, List.Replace("0cc1", "ffff", StringComparison.Ordinal)),
            _ => Sign(Publisher, ContentSignature.ListRole, 5, List),
        };
        // `gate-v4` is a valid signature in itself; it is refused because the list was accepted
        // for version 5.
        string? gateSig = gate switch
        {
            null => null,
            "gate-v4" => Sign(Publisher, ContentSignature.GateRole, 4, Gate),
            _ => Sign(Publisher, ContentSignature.GateRole, 5, Gate),
        };
        bool listed = false;
        ListAnswer(_f, List, listSig, () => listed = true);
        if (listed) GateAnswer(_f, Gate, gateSig);
        Assert.Contains($"boot error (no alert banner): Content refused: {reason}", _f.Log.Lines);
        Assert.Empty(_f.Launch.DownloadQueue);
        // Just the last two rows get past the list, so this proves at which stage the boot
        // stopped.
        Assert.Equal(list is "list", listed);
        Assert.DoesNotContain(_f.Log.Lines, l => l.StartsWith("resVer:", StringComparison.Ordinal));
        _ = @case;
    }

    [Fact]
    public void ASignedPairIsAcceptedWithEitherTrustedKeyButAnOlderOneIsRefusedExceptForTheFallBack()
    {
        foreach (string key in new[] { Publisher, Stranger })
        {
            using var f = new BootLaunchFixture();
            f.World.Step();
            bool listed = false;
            ListAnswer(f, List, Sign(key, ContentSignature.ListRole, 5, List), () => listed = true);
            Assert.True(listed);
            GateAnswer(f, Gate, Sign(key, ContentSignature.GateRole, 5, Gate));
            // The line gives the offered version, then the installed one: 1 in a new fixture, 7
            // further down where the setting is changed.
            Assert.Contains("resVer:5 - 1", f.Log.Lines);
            Assert.DoesNotContain(f.Log.Lines, l => l.Contains("Content refused", StringComparison.Ordinal));
        }

        // A valid pair of version 5 replayed once version 7 is installed.
        _f.Settings.SetString("resVer", "7");
        ListAnswer(_f, List, Sign(Publisher, ContentSignature.ListRole, 5, List), () => { });
        GateAnswer(_f, Gate, Sign(Publisher, ContentSignature.GateRole, 5, Gate));
        Assert.Contains("boot error (no alert banner): Content refused: the signed content version 5 is older than the installed version 7", _f.Log.Lines);
        Assert.Empty(_f.Launch.DownloadQueue);

        // Going back to the shipped bundles stays allowed.
        string fallBack = Gate.Replace("\"appVerNew_edit\": \"1.3\"", "\"appVerNew_edit\": \"1.2\"", StringComparison.Ordinal);
        // The altered gate text needs a signature of its own. The replacement depends on the exact
        // spacing in `Gate`: if it no longer matched, the text would stay at 1.3 and be refused as
        // 5 against 7, as above.
        using var g = new BootLaunchFixture();
        g.World.Step();
        g.Settings.SetString("resVer", "7");
        ListAnswer(g, List, Sign(Publisher, ContentSignature.ListRole, 5, List), () => { });
        GateAnswer(g, fallBack, Sign(Publisher, ContentSignature.GateRole, 5, fallBack));
        Assert.DoesNotContain(g.Log.Lines, l => l.Contains("Content refused", StringComparison.Ordinal));
        Assert.Contains("resVer:5 - 7", g.Log.Lines);
        Assert.Empty(g.Launch.DownloadQueue);
    }

    [Fact]
    public void WithoutTrustedKeysNothingIsChecked()
    {
        using var f = new BootLaunchFixture();
        // The keys must be emptied before the step, because the first frame is when the boot takes
        // them.
        ContentListVerifier.TrustedKeys = [];
        f.World.Step();
        bool listed = false;
        ListAnswer(f, List, null, () => listed = true);
        Assert.True(listed, string.Join("\n", f.Log.Lines));
        Assert.Equal("file.sig", ContentListVerifier.SignatureUrl("file"));
        // The suffix goes at the end of the path, ahead of the query, which is kept.
        Assert.Equal("http://h/gate/version.sig?x=1", ContentListVerifier.SignatureUrl("http://h/gate/version?x=1"));
    }
}
