/*
 * Has gaps between its values, so number and position differ.
 */
namespace GameShell.Scripting.Tests.Fixtures;

public enum Mode
{
    Idle = 0,
    Running = 2,
    Done = 5,
}
