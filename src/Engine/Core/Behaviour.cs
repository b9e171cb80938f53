using System.Collections;
using GameShell.Engine.Tasks;

namespace GameShell.Engine.Core;

/// <summary>A component with an enabled flag, life-cycle hooks and resumable tasks.</summary>
/// <remarks>The world calls only the per-frame hooks a type overrides, so empty hooks cost nothing.</remarks>
public abstract class Behaviour : Component, ITaskOwner
{
    private bool _enabled = true;

    internal bool EnableHookRan;
    internal bool FirstFrameRan;
    internal bool StartQueued;
    internal HookSet Hooks;
    internal readonly int[] Slots = [-1, -1, -1, -1];

    /// <summary>The behaviour's own flag; it runs its hooks only while enabled and its object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAlive && IsCreated) SceneObject.World.RefreshEnabledState(this);
        }
    }

    internal void SetEnabledSilently(bool value) => _enabled = value;

    /// <summary>Enabled, alive and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsAlive && _enabled && SceneObject.ActiveInHierarchy;

    protected internal virtual void OnEnable() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnFixedUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnGui() { }
    protected internal virtual void OnDisable() { }

    /// <summary>Starts a resumable task owned by this behaviour: it runs to its first wait now and stops when the object is destroyed.</summary>
    public TaskHandle StartTask(IEnumerator routine) => SceneObject.World.Tasks.Start(routine, this);

    /// <summary>Stops every task this behaviour started.</summary>
    public void StopAllTasks() => SceneObject.World.Tasks.StopOwnedBy(this);

    public void StopTask(TaskHandle? task) => task?.Stop();
}
