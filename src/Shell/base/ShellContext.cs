using GameShell.Engine.Core;
using GameShell.Engine.Platform;

/// <summary>Where the shell keeps its per-game state: the current world's context, or the current context while no world runs.</summary>
public static class ShellContext
{
    public static GameContext Owner => World.HasCurrent ? World.Current.Context : GameContext.Current;
}
