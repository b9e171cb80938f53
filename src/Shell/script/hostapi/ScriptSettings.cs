/*
 * Forwards each typed read and write to Settings.Current, which is looked up anew on every call,
 * so the class keeps no state.
 */
using GameShell.Engine.Platform;

namespace GameShell.script.hostapi;

/// <summary>The persistent key-value settings for scripts (<c>host.Settings.getString(key, default)</c>, ...); every write is saved.</summary>
public static class ScriptSettings
{
    public static string getString(string key, string defaultValue = "") => Settings.Current.GetString(key, defaultValue);

    /// <summary>
    /// ScriptReloader records each installed bundle's MD5 through this same SetString with the
    /// bundle name as key, so a script key must not equal one.
    /// </summary>
    public static void setString(string key, string? value) => Settings.Current.SetString(key, value);

    public static int getInt(string key, int defaultValue = 0) => Settings.Current.GetInt(key, defaultValue);

    public static void setInt(string key, int value) => Settings.Current.SetInt(key, value);

    public static float getFloat(string key, float defaultValue = 0f) => Settings.Current.GetFloat(key, defaultValue);

    public static void setFloat(string key, float value) => Settings.Current.SetFloat(key, value);
}
