using GameShell.Engine.Core;

/// <summary>A test panel: its button advances a progress bar by 5, and it finds the scene's listed objects by name.</summary>
public sealed class GameDebug : Behaviour
{
    /// <summary>What <see cref="findObj"/> searches; set in the scene.</summary>
    public SceneObject?[]? gameObjects;

    /// <summary>The bar <see cref="OnButtonClick"/> advances; set in the scene.</summary>
    public MyProgressBar? progressBar;

    /// <summary>The first listed object whose name equals <paramref name="nameObj"/> ignoring case, or none.</summary>
    public SceneObject? findObj(string nameObj) => Tools.findObj(nameObj, gameObjects);

    /// <summary>Advances the bar by 5, capped at its maximum. Bound to a button in the scene.</summary>
    public void OnButtonClick() =>
        (progressBar ?? throw new InvalidOperationException($"GameDebug on {Name}: progressBar is not set")).updatePropValue(5, null);
}
