namespace GameShell.Engine.Core;

/// <summary>A field value that an instantiated copy must not share with its original (an event's listener list, a buffer).</summary>
public interface ICloneOnInstantiate
{
    object CloneForInstance(CloneMap map);
}
