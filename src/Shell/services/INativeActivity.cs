/// <summary>The host application's current native activity, called by method name with string arguments.</summary>
/// <remarks>Only a mobile host has one; on the desktop <see cref="AndroidSDKHelper.CurrentActivity"/> stays null.</remarks>
public interface INativeActivity
{
    /// <summary>Calls the method <paramref name="method"/> with the given arguments and returns its string result (null for none).</summary>
    string? Call(string method, params object?[] args);
}
