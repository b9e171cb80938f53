using System.Globalization;
using System.Text;
using GameShell.Engine.Bundles;
using GameShell.Engine.Platform;

/// <summary>
/// The boot's check that the MD5 list and the version gate answer come from the content's publisher. With no trusted
/// key configured it accepts everything (servers of ours that do not sign); with one or more, each text must carry a
/// valid Ed25519 signature by one of them (the detached ".sig" file beside it), both must be signed for the same
/// resource version, and that version may not be older than the installed one. One instance per boot.
/// </summary>
public sealed class ContentListVerifier
{
    private static readonly ContextKey<IReadOnlyList<string>> TrustedKeysKey = new("ContentListVerifier.TrustedKeys", Array.Empty<string>());

    private readonly IReadOnlyList<string> _keys = TrustedKeys;
    private long? _listVersion;

    /// <summary>Public keys (base64) whose signatures are accepted; two during a key change. Empty: no check.</summary>
    public static IReadOnlyList<string> TrustedKeys
    {
        get => TrustedKeysKey.Value;
        set => TrustedKeysKey.Value = value;
    }

    public bool IsEnabled => _keys.Count > 0;

    /// <summary>The resource version both lists were signed for, once the gate answer was accepted.</summary>
    public long? SignedVersion { get; private set; }

    /// <summary>Where the signature of the text at <paramref name="url"/> lies: the same path with ".sig", any query kept.</summary>
    public static string SignatureUrl(string url)
    {
        int query = url.IndexOf('?', StringComparison.Ordinal);
        return query < 0 ? url + ContentSignature.FileSuffix : url[..query] + ContentSignature.FileSuffix + url[query..];
    }

    /// <summary>Null when the MD5 list may be used, else the reason it is refused.</summary>
    public string? AcceptList(string text, string? signature) => Accept(ContentSignature.ListRole, text, signature, v => _listVersion = v);

    /// <summary>Null when the gate answer may be used (signed for the list's version), else the reason it is refused.</summary>
    public string? AcceptGate(string text, string? signature) => Accept(ContentSignature.GateRole, text, signature, v =>
    {
        if (v != _listVersion)
            throw new ContentSignatureException(string.Create(CultureInfo.InvariantCulture, $"the gate answer is signed for version {v}, the MD5 list for {_listVersion}"));
        SignedVersion = v;
    });

    /// <summary>Null unless the signed content is older than <paramref name="installedVersion"/> (a replayed old list).</summary>
    public string? RefuseOlderThan(string installedVersion)
    {
        if (!IsEnabled || SignedVersion is not { } signed) return null;
        if (!long.TryParse(installedVersion, NumberStyles.Integer, CultureInfo.InvariantCulture, out long installed) || signed >= installed) return null;
        return string.Create(CultureInfo.InvariantCulture, $"the signed content version {signed} is older than the installed version {installed}");
    }

    private string? Accept(string role, string text, string? signature, Action<long> onVerified)
    {
        if (!IsEnabled) return null;
        try
        {
            onVerified(ContentSignature.Verify(_keys, role, Encoding.UTF8.GetBytes(text), signature));
            return null;
        }
        catch (ContentSignatureException ex)
        {
            return ex.Message;
        }
    }
}
