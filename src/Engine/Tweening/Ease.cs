namespace GameShell.Engine.Tweening;

/// <summary>The curves a tween can follow; the numbering is the one the scripts' ease enumeration uses.</summary>
public enum Ease
{
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InSine, OutSine, InOutSine,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    Linear,
    Spring,
    InBounce, OutBounce, InOutBounce,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    /// <summary>The decaying shake of <see cref="Easing.Punch"/>; it has no start and end, so as a curve it runs linear.</summary>
    Punch,
}
