using System.Security.Cryptography;
using System.Text;

namespace GameShell.Tests.boot;

public sealed class BootHotUpdateChecksTests
{
    [Theory]
    [InlineData("ui.assetbundle", true)]
    [InlineData(".assetbundle", true)]
    [InlineData("../ui.assetbundle", false)]
    [InlineData("sub/ui.assetbundle", false)]
    [InlineData("sub\\ui.assetbundle", false)]
    [InlineData("/etc/passwd.assetbundle", false)]
    [InlineData("C:evil.assetbundle", false)]
    [InlineData("a..b.assetbundle", false)]
    [InlineData("ui\n.assetbundle", false)]
    [InlineData("", false)]
    public void OnlyPlainFileNamesResolveInsideTheBundleFolder(string name, bool accepted)
    {
        using var folder = new TempFolder();
        string? full = HotUpdateChecks.ResolveInFolder(folder.Path, name, out string? reason);
        Assert.Equal(accepted, full is not null);
        Assert.Equal(accepted, reason is null);
        if (full is not null) Assert.Equal(Path.Combine(folder.Path, name), full);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("\r", false)]
    [InlineData(" \r", false)]
    [InlineData("\r\n", false)]
    [InlineData("xyz", true)]
    public void TheBodyMustHashToTheListValueWhoseTrailingWhiteSpaceIsIgnored(string trailing, bool flip)
    {
        byte[] body = Encoding.UTF8.GetBytes("bundle bytes");
        string md5 = Convert.ToHexStringLower(MD5.HashData(body));
        if (flip) body[0] ^= 1;
        string? problem = HotUpdateChecks.CheckBody(body, md5 + (flip ? "" : trailing));
        Assert.Equal(flip, problem is not null);
        if (!flip) Assert.Null(HotUpdateChecks.CheckBody(Encoding.UTF8.GetBytes("bundle bytes"), md5.ToUpperInvariant() + trailing));
    }

    [Theory]
    [InlineData("0123456789abcdef0123456789abcdeg")]
    [InlineData("0123456789abcdef")]
    [InlineData("x")]
    [InlineData(" 0123456789abcdef0123456789abcdef")]
    public void AListValueThatIsNotAnMd5TextVerifiesNoBody(string value)
    {
        Assert.Null(HotUpdateChecks.Md5TextOf(value));
        Assert.Contains("not 32 hexadecimal digits", HotUpdateChecks.CheckBody([], value));
    }

    [Theory]
    [InlineData("http://user:secret@cdn.example/qel_res", "http://cdn.example/qel_res")]
    [InlineData("http://cdn.example:8080/gate", "http://cdn.example:8080/gate")]
    [InlineData("", "")]
    public void BootUrlsCarryNoCredentials(string url, string expected) =>
        Assert.Equal(expected, HotUpdateChecks.WithoutCredentials(url));
}
