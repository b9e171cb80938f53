/*
 * Holds the names of the version and notice files as constants and compares two dotted versions as
 * numbers. The comparison keeps no state and answers false whenever it cannot decide, so false
 * does not prove the versions equal.
 */
using System.Globalization;
using GameShell.Engine.Platform;

/// <summary>Names of the version files shipped with the bundles, and a dotted-version comparison.</summary>
public class BuildUtils
{
    public const string PackageNameFileName = "package_name.bytes";
    public const string AppVersionFileName = "app_version.bytes";
    public const string ResVersionFileName = "res_version.bytes";
    public const string NoticeVersionFileName = "notice_version.bytes";
    public const string AssetBundlesSizeFileName = "assetbundls_size.bytes";
    public const string UpdateNoticeFileName = "update_notice.bytes";

    /// <summary>True when <paramref name="targetVersion"/> (major.minor.patch, further pieces ignored) is newer than <paramref name="sourceVersion"/>.</summary>
    public static bool CheckIsNewVersion(string sourceVersion, string targetVersion)
    {
        // Neither argument may be null: the splits run outside the try.
        string[] source = sourceVersion.Split('.');
        string[] target = targetVersion.Split('.');
        // Too few pieces gives false without a log line, as with "1.2" against "1.3.0".
        if (source.Length < 3 || target.Length < 3) return false;
        try
        {
            var s = new int[3];
            var t = new int[3];
            // All six pieces are parsed before any is compared, so "2.0.x" against "1.0.0" is
            // false despite its larger major.
            for (int i = 0; i < 3; i++)
            {
                s[i] = int.Parse(source[i], CultureInfo.InvariantCulture);
                t[i] = int.Parse(target[i], CultureInfo.InvariantCulture);
            }
            // The first differing piece decides: from 1.9.5 to 1.10.0, 10 > 9 gives true and the
            // patch is not compared.
            for (int i = 0; i < 3; i++)
                if (t[i] != s[i]) return t[i] > s[i];
            return false;
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "parse version error. clientversion: {0} serverversion: {1}\n {2}\n{3}",
                sourceVersion, targetVersion, ex.Message, ex.StackTrace));
            return false;
        }
    }
}
