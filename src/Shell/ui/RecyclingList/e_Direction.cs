namespace RecyclingList;

/// <summary>The axis a recycling list scrolls along.</summary>
public enum e_Direction
{
    Horizontal = 0,
    Vertical = 1,
}
