namespace GameShell.Engine.Tasks;

/// <summary>Whatever a task belongs to: once it is no longer alive, its tasks stop at their next resume.</summary>
public interface ITaskOwner
{
    bool IsAlive { get; }

    string Name { get; }
}
