namespace GameChannel;

/// <summary>The distribution channels a build can belong to; the package name file names one.</summary>
public enum ChannelType
{
    Test = 0,
}
