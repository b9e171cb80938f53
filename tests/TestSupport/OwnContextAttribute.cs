using System.Reflection;
using GameShell.Engine.Platform;
using Xunit.Sdk;

namespace GameShell.TestSupport;

/// <summary>
/// Runs every test in a game context of its own, under a program context made read-only, so a test that sets
/// configuration, a hook or a manager changes only what it sees itself and tests can run in parallel.
/// Apply it to the test assembly: <c>[assembly: OwnContext]</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class OwnContextAttribute : BeforeAfterTestAttribute
{
    private static readonly AsyncLocal<IDisposable?> Scope = new();

    public override void Before(MethodInfo methodUnderTest)
    {
        GameContext.Process.MakeReadOnly();
        Scope.Value = GameContext.Current.CreateChild().Enter();
    }

    public override void After(MethodInfo methodUnderTest)
    {
        Scope.Value?.Dispose();
        Scope.Value = null;
    }
}
