using GameShell.Engine.Core;
using GameShell.Engine.Physics2D;

namespace GameShell.Engine.Tests.Physics2D;

/// <summary>Writes down every contact and trigger event its object hears, as "enter ground" lines, and the records.</summary>
internal sealed class ContactRecorder : Behaviour, ICollision2DHandler, ITrigger2DHandler
{
    public readonly List<string> Events = new();
    public Collision2D? FirstEnter;
    public System.Numerics.Vector2 EnterVelocity;
    public int EnterPoints;
    public Action<Collision2D>? OnEnter;

    public void OnCollisionEnter2D(Collision2D collision)
    {
        Events.Add("enter " + collision.SceneObject.Name);
        FirstEnter ??= collision;
        EnterVelocity = collision.RelativeVelocity;
        EnterPoints = collision.ContactCount;
        OnEnter?.Invoke(collision);
    }

    public void OnCollisionStay2D(Collision2D collision) => Add("stay " + collision.SceneObject.Name);

    public void OnCollisionExit2D(Collision2D collision) => Events.Add("exit " + collision.SceneObject.Name);

    public void OnTriggerEnter2D(Collider2D other) => Events.Add("trigger enter " + other.Name);

    public void OnTriggerStay2D(Collider2D other) => Add("trigger stay " + other.Name);

    public void OnTriggerExit2D(Collider2D other) => Events.Add("trigger exit " + other.Name);

    /// <summary>Stays repeat every step; one line stands for a run of them.</summary>
    private void Add(string line)
    {
        if (Events.Count == 0 || Events[^1] != line) Events.Add(line);
    }
}
