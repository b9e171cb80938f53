/*
 * Labels each tween as TweenSystem.Start takes it from the pool.
 */
namespace GameShell.Engine.Tweening;

/// <summary>What a running tween drives.</summary>
internal enum TweenKind : byte
{
    Position,
    Scale,
    Rotation,
    GraphicColor,
    MaterialColor,
    PropertiesColor,
    AnchoredPosition,
    Alpha,
    ShakePosition,
    ShakeRotation,
    PunchPosition,
    PunchRotation,
    /// <summary>
    /// The only kind Start accepts without a target; its caller supplies the start value.
    /// </summary>
    Value,
}
