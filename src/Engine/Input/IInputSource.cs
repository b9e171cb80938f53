namespace GameShell.Engine.Input;

/// <summary>Where input comes from: polled once per frame into the engine's snapshot.</summary>
public interface IInputSource
{
    /// <summary>Starts the frame of <paramref name="state"/> and records what happened since the last poll.</summary>
    void Poll(InputState state);
}
