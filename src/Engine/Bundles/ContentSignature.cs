using System.Globalization;
using System.Text;
using NSec.Cryptography;

namespace GameShell.Engine.Bundles;

/// <summary>
/// Ed25519 signatures of the content lists a server publishes (the MD5 list, the version gate answer), kept in a
/// detached text file beside each ("ab_hash.txt.sig"): the resource version and the signature. The signed message
/// binds the list's role and that version to its exact bytes, so a signature cannot be moved to another list, an
/// edited list, or another version. Keys travel as base64 of their 32 raw bytes.
/// </summary>
public static class ContentSignature
{
    public const string FileSuffix = ".sig";

    /// <summary>The role of the MD5 list in the signed message.</summary>
    public const string ListRole = "ab_hash.txt";

    /// <summary>The role of the version gate answer in the signed message.</summary>
    public const string GateRole = "gate";
    private const string Header = "GameShell content signature 1";

    private static readonly SignatureAlgorithm Ed25519 = SignatureAlgorithm.Ed25519;

    /// <summary>A new private key, as base64 text.</summary>
    public static string CreatePrivateKey()
    {
        using var key = Key.Create(Ed25519, new KeyCreationParameters { ExportPolicy = KeyExportPolicies.AllowPlaintextExport });
        return Convert.ToBase64String(key.Export(KeyBlobFormat.RawPrivateKey));
    }

    /// <summary>
    /// Makes a new private key and writes it to <paramref name="path"/>, a file that must not exist yet, readable and
    /// writable by its owner only (on Unix); returns the key.
    /// </summary>
    /// <exception cref="IOException">The file exists or cannot be written.</exception>
    public static string CreatePrivateKeyFile(string path)
    {
        string key = CreatePrivateKey();
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var writer = new StreamWriter(path, System.Text.Encoding.ASCII, options)) writer.WriteLine(key);
        return key;
    }

    /// <summary>The public key of a private key, as base64 text.</summary>
    /// <exception cref="FormatException">The text is not a private key.</exception>
    public static string PublicKeyOf(string privateKey)
    {
        using var key = ImportPrivate(privateKey);
        return Convert.ToBase64String(key.PublicKey.Export(KeyBlobFormat.RawPublicKey));
    }

    /// <summary>The text of the signature file for <paramref name="content"/> in role <paramref name="role"/> at <paramref name="version"/>.</summary>
    /// <exception cref="FormatException">The text is not a private key.</exception>
    public static string Sign(string privateKey, string role, long version, ReadOnlySpan<byte> content)
    {
        using var key = ImportPrivate(privateKey);
        byte[] signature = Ed25519.Sign(key, Message(role, version, content));
        return string.Create(CultureInfo.InvariantCulture, $"version {version}\ned25519 {Convert.ToBase64String(signature)}\n");
    }

    /// <summary>
    /// Checks a signature file against the trusted public keys. Returns the signed version, or throws with the
    /// reason the content is refused.
    /// </summary>
    /// <exception cref="ContentSignatureException">Missing, malformed, or by no trusted key over these bytes.</exception>
    public static long Verify(IReadOnlyList<string> trustedKeys, string role, ReadOnlySpan<byte> content, string? signatureFile)
    {
        if (string.IsNullOrWhiteSpace(signatureFile)) throw new ContentSignatureException($"{role} is not signed");
        var lines = signatureFile.Replace("\r\n", "\n", StringComparison.Ordinal).TrimEnd('\n').Split('\n');
        if (lines.Length != 2 || !lines[0].StartsWith("version ", StringComparison.Ordinal) || !lines[1].StartsWith("ed25519 ", StringComparison.Ordinal)
            || !long.TryParse(lines[0].AsSpan(8), NumberStyles.None, CultureInfo.InvariantCulture, out long version))
            throw new ContentSignatureException($"the signature of {role} is malformed");
        byte[] signature;
        try
        {
            signature = Convert.FromBase64String(lines[1][8..]);
        }
        catch (FormatException)
        {
            throw new ContentSignatureException($"the signature of {role} is malformed");
        }
        if (signature.Length != Ed25519.SignatureSize) throw new ContentSignatureException($"the signature of {role} is malformed");
        byte[] message = Message(role, version, content);
        foreach (string trusted in trustedKeys)
            if (ImportPublic(trusted) is { } key && Ed25519.Verify(key, message, signature)) return version;
        throw new ContentSignatureException($"the signature of {role} is not by a trusted key");
    }

    /// <summary>Whether the text is a usable public key.</summary>
    public static bool IsPublicKey(string text) => ImportPublic(text) is not null;

    private static byte[] Message(string role, long version, ReadOnlySpan<byte> content)
    {
        byte[] head = Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{Header}\n{role}\n{version}\n"));
        var message = new byte[head.Length + content.Length];
        head.CopyTo(message, 0);
        content.CopyTo(message.AsSpan(head.Length));
        return message;
    }

    private static Key ImportPrivate(string privateKey)
    {
        try
        {
            byte[] raw = Convert.FromBase64String(privateKey.Trim());
            if (Key.TryImport(Ed25519, raw, KeyBlobFormat.RawPrivateKey, out var key, new KeyCreationParameters { ExportPolicy = KeyExportPolicies.AllowPlaintextExport }) && key is not null)
                return key;
        }
        catch (FormatException)
        {
        }
        throw new FormatException("not an Ed25519 private key (base64 of 32 bytes)");
    }

    private static PublicKey? ImportPublic(string text)
    {
        try
        {
            byte[] raw = Convert.FromBase64String(text.Trim());
            return PublicKey.TryImport(Ed25519, raw, KeyBlobFormat.RawPublicKey, out var key) ? key : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
