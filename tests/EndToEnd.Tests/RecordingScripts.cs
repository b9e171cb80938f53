/*
 * Replaces the real script environment during a boot test. EnterLuaGame copies the boot's state at
 * the moment it is called, since the progress bar and caches may change afterwards and a later
 * look would not show the state at entry.
 */
using AssetBundles;
using GameShell.Engine.Core;

namespace GameShell.EndToEnd.Tests;

/// <summary>Stands in for the script environment: records the calls and what the boot had done by the script entry.</summary>
internal sealed class RecordingScripts : IBootScripts
{
    public int Inits { get; private set; }
    public bool Entered { get; private set; }
    /// <summary>
    /// Stays at -1 when scripts were never entered, and is also -1 when the loading UI or its
    /// progress bar is missing at entry.
    /// </summary>
    public float ProgressAtEntry { get; private set; } = -1;
    public bool ScriptsCachedAtEntry { get; private set; }
    public bool ScriptBundleResidentAtEntry { get; private set; }
    public bool DataObjectAtEntry { get; private set; }

    public void Attach(SceneObject launchObject) { }

    public void Init() => Inits++;

    public string AssetbundleName => "lua.assetbundle";

    public void EnterLuaGame()
    {
        Entered = true;
        var launch = GameLaunch.Instance;
        ProgressAtEntry = launch.gameLoadUI?.progressBar?.PropValue ?? -1;
        var manager = AssetBundleManager.Instance;
        ScriptsCachedAtEntry = manager.GetAssetCache("Lua/main.lua.bytes") is not null;
        ScriptBundleResidentAtEntry = manager.IsAssetBundleResident(AssetbundleName);
        DataObjectAtEntry = World.Current.FindObject("dataObj") is not null;
    }
}
