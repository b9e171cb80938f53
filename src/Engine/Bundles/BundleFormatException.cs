namespace GameShell.Engine.Bundles;

/// <summary>A bundle file that cannot be opened: the message names the bundle and what is wrong with it.</summary>
public sealed class BundleFormatException : Exception
{
    public BundleFormatException(string bundleName, string fault) : base($"bundle {bundleName}: {fault}")
    {
        BundleName = bundleName;
        Fault = fault;
    }

    public string BundleName { get; }

    /// <summary>The fault alone, without the bundle name.</summary>
    public string Fault { get; }
}
