namespace GameShell.Engine.Core;

/// <summary>The steps of one frame, in the order <see cref="World.Step()"/> runs them.</summary>
public enum FramePhase
{
    /// <summary>Work posted by background threads (web, HTTP, WebSocket completions).</summary>
    MainThreadWork,
    /// <summary>Input polling and pointer routing (handlers installed by the input system).</summary>
    Input,
    /// <summary>As many fixed steps as the accumulated scaled time allows.</summary>
    FixedStep,
    /// <summary>First-frame hooks of behaviours that have not had one.</summary>
    FirstFrame,
    /// <summary>Per-frame hooks.</summary>
    Update,
    /// <summary>Tasks waiting for a frame, seconds, a condition or an operation.</summary>
    Tasks,
    /// <summary>After-frame hooks.</summary>
    LateUpdate,
    /// <summary>Building the frame picture (handlers installed by the UI and scene renderers).</summary>
    BuildPicture,
    /// <summary>The immediate-mode GUI hooks, drawing into the frame picture.</summary>
    Gui,
    /// <summary>Drawing the frame picture (handlers installed by a backend).</summary>
    Present,
    /// <summary>Tasks waiting for the end of the frame.</summary>
    EndOfFrame,
    /// <summary>Objects destroyed this frame leave their scenes.</summary>
    Destruction,
}
