/// <summary>What a launch step waits for before the next one begins.</summary>
public enum LaunchWait
{
    /// <summary>The last step: nothing follows.</summary>
    None,

    /// <summary>Resume after the current frame has been rendered.</summary>
    EndOfFrame,

    /// <summary>Resume when the step's own task or operation has finished.</summary>
    NestedTask,

    /// <summary>Resume when the bundle loader the step started reports done.</summary>
    Loader,
}
