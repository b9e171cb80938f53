/// <summary>Boot-scene values for the scripts; the host itself reads none of them.</summary>
public sealed class GameConfig : ComponentSingleton<GameConfig>
{
    public float fMoveScale = 1;
}
