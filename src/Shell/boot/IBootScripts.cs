using GameShell.Engine.Core;

/// <summary>
/// What the boot needs from the script environment manager: attach it, create the environment, name the script
/// bundle, enter the scripts. <see cref="GameLaunch.Scripts"/> holds the one in use.
/// </summary>
public interface IBootScripts
{
    /// <summary>Adds the script environment manager to the launch object (after the asset bundle manager).</summary>
    void Attach(SceneObject launchObject);

    /// <summary>
    /// Starts the environment's one-time preparation ahead of <see cref="Init"/> (off the main thread), so the boot's
    /// first frame does not pay for it. Optional: <see cref="Init"/> works without it.
    /// </summary>
    void Prepare() { }

    /// <summary>Creates the environment and its module loader.</summary>
    void Init();

    /// <summary>File name of the script bundle.</summary>
    string AssetbundleName { get; }

    /// <summary>Requires the module main and runs main.start().</summary>
    void EnterLuaGame();
}
