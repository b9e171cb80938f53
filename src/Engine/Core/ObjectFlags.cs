namespace GameShell.Engine.Core;

/// <summary>Housekeeping flags of a scene object.</summary>
[Flags]
public enum ObjectFlags
{
    None = 0,
    /// <summary>Left out when a scene is saved or serialised.</summary>
    DontSave = 1,
    /// <summary>Never unloaded as an unused asset.</summary>
    DontUnloadUnusedAsset = 2,
    /// <summary>Both of the above: objects the engine or a manager creates for itself.</summary>
    DontSaveAndUnload = DontSave | DontUnloadUnusedAsset,
}
