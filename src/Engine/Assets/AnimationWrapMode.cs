namespace GameShell.Engine.Assets;

/// <summary>What a clip does past its end.</summary>
public enum AnimationWrapMode
{
    /// <summary>Whatever the player is set to; plays once when it sets nothing.</summary>
    Default = 0,
    Once = 1,
    Loop = 2,
    PingPong = 4,
    /// <summary>Plays once and holds the last frame.</summary>
    ClampForever = 8,
}
