namespace GameShell.Engine.Physics2D;

/// <summary>A behaviour told about the solid contacts of its object's 2D colliders, in the fixed step that found them (enabled or not: a switched-off behaviour still hears them).</summary>
public interface ICollision2DHandler
{
    void OnCollisionEnter2D(Collision2D collision);

    /// <summary>Once per fixed step while the contact persists.</summary>
    void OnCollisionStay2D(Collision2D collision);

    void OnCollisionExit2D(Collision2D collision);
}
