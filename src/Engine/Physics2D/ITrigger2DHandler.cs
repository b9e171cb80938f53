namespace GameShell.Engine.Physics2D;

/// <summary>A behaviour told when another 2D collider overlaps one of its object's colliders and either of the two is a trigger.</summary>
public interface ITrigger2DHandler
{
    void OnTriggerEnter2D(Collider2D other);

    /// <summary>Once per fixed step while the overlap persists.</summary>
    void OnTriggerStay2D(Collider2D other);

    void OnTriggerExit2D(Collider2D other);
}
