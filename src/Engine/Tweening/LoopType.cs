namespace GameShell.Engine.Tweening;

/// <summary>What a tween does at the end of a cycle when it has cycles left.</summary>
public enum LoopType
{
    /// <summary>Jumps back to its start and runs again.</summary>
    Restart,
    /// <summary>Runs back the way it came, then forward again.</summary>
    PingPong,
}
