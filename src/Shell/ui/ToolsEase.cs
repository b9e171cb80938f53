/*
 * Forwards each curve call to the engine's Easing class and keeps no state between calls, so a
 * caller supplies the start, end and progress every time. A script can call a curve directly, or
 * pass an EaseType number to GetEasingFunction and keep the delegate it returns. That lookup uses
 * the enum value as an index into the Functions table, so the enum numbers and the table order
 * must stay in step. Numbers outside the table fall back to linear instead of throwing. clerp and
 * punch are reached only by direct call, since the lookup never returns them.
 */
using GameShell.Engine.Tweening;

/// <summary>
/// Easing functions for the scripts, which compute a progress value each frame and ask for the eased number, and the
/// lookup from an ease member to its function. The member names are also the ease names the position tween accepts.
/// </summary>
public sealed class ToolsEase
{
    /// <summary>The ease curves by name; the values are fixed, scripts pass them as numbers.</summary>
    public enum EaseType
    {
        /// <summary>
        /// Each value is also a slot in Functions. Up to easeInOutCirc the members run in threes
        /// (in, out, in-out), so 14 is family 14 / 3 = 4, the sine curves, and variant 14 % 3 = 2,
        /// in-out.
        /// </summary>
        easeInQuad = 0,
        easeOutQuad = 1,
        easeInOutQuad = 2,
        easeInCubic = 3,
        easeOutCubic = 4,
        easeInOutCubic = 5,
        easeInQuart = 6,
        easeOutQuart = 7,
        easeInOutQuart = 8,
        easeInQuint = 9,
        easeOutQuint = 10,
        easeInOutQuint = 11,
        easeInSine = 12,
        easeOutSine = 13,
        easeInOutSine = 14,
        easeInExpo = 15,
        easeOutExpo = 16,
        easeInOutExpo = 17,
        easeInCirc = 18,
        easeOutCirc = 19,
        easeInOutCirc = 20,
        /// <summary>
        /// Besides being a curve of its own, this value is the slot GetEasingFunction reads for any
        /// number outside the table, so slot 21 must hold linear.
        /// </summary>
        linear = 21,
        spring = 22,
        /// <summary>
        /// The threes resume here after the two single curves, but shifted: 23 % 3 is 2, so the
        /// remainder rule of the earlier families does not hold from here on.
        /// </summary>
        easeInBounce = 23,
        easeOutBounce = 24,
        easeInOutBounce = 25,
        easeInBack = 26,
        easeOutBack = 27,
        easeInOutBack = 28,
        easeInElastic = 29,
        easeOutElastic = 30,
        easeInOutElastic = 31,
        /// <summary>
        /// Highest value, and the last slot of the 33-entry table. A member added as 33 without a
        /// matching table entry would quietly ease as linear.
        /// </summary>
        punch = 32,
    }

    /// <summary>(start, end, progress) to the eased value: the shape of every function here except <see cref="punch"/>.</summary>
    public delegate float EasingFunction(float start, float end, float Value);

    /// <summary>Declared for the scripts' interface; nothing uses it.</summary>
    public delegate void ApplyTween();

    /// <summary>
    /// The order must match the EaseType values, because nothing checks it: easeInSine is 12 and
    /// reads slot 12. Swapping two entries still compiles and simply returns the wrong curve. The
    /// lookup compares as unsigned, so one test covers both ends: -1 turns into 4294967295, which
    /// is beyond the length, and gives linear.
    /// </summary>
    private static readonly EasingFunction[] Functions =
    [
        easeInQuad,
        easeOutQuad,
        easeInOutQuad,
        easeInCubic,
        easeOutCubic,
        easeInOutCubic,
        easeInQuart,
        easeOutQuart,
        easeInOutQuart,
        easeInQuint,
        easeOutQuint,
        easeInOutQuint,
        easeInSine,
        easeOutSine,
        easeInOutSine,
        easeInExpo,
        easeOutExpo,
        easeInOutExpo,
        easeInCirc,
        easeOutCirc,
        easeInOutCirc,
        linear,
        spring,
        easeInBounce,
        easeOutBounce,
        easeInOutBounce,
        easeInBack,
        easeOutBack,
        easeInOutBack,
        easeInElastic,
        easeOutElastic,
        easeInOutElastic,
        linear, // punch takes (amplitude, value): it does not fit, so it maps to linear
    ];

    /// <summary>The function named like the member; <see cref="EaseType.linear"/>, <see cref="EaseType.punch"/> and unknown values give <see cref="linear"/>.</summary>
    public static EasingFunction GetEasingFunction(EaseType easeType) =>
        (uint)easeType < (uint)Functions.Length ? Functions[(int)easeType] : Functions[(int)EaseType.linear];

    /// <summary>
    /// Like the other wrappers, this passes its arguments on unchanged; progress is neither clamped
    /// nor checked here, so values outside 0 to 1 reach Easing as given.
    /// </summary>
    public static float easeInQuad(float start, float end, float value) => Easing.InQuad(start, end, value);

    public static float easeOutQuad(float start, float end, float value) => Easing.OutQuad(start, end, value);

    public static float easeInOutQuad(float start, float end, float value) => Easing.InOutQuad(start, end, value);

    public static float easeInCubic(float start, float end, float value) => Easing.InCubic(start, end, value);

    public static float easeOutCubic(float start, float end, float value) => Easing.OutCubic(start, end, value);

    public static float easeInOutCubic(float start, float end, float value) => Easing.InOutCubic(start, end, value);

    public static float easeInQuart(float start, float end, float value) => Easing.InQuart(start, end, value);

    public static float easeOutQuart(float start, float end, float value) => Easing.OutQuart(start, end, value);

    public static float easeInOutQuart(float start, float end, float value) => Easing.InOutQuart(start, end, value);

    public static float easeInQuint(float start, float end, float value) => Easing.InQuint(start, end, value);

    public static float easeOutQuint(float start, float end, float value) => Easing.OutQuint(start, end, value);

    public static float easeInOutQuint(float start, float end, float value) => Easing.InOutQuint(start, end, value);

    public static float easeInSine(float start, float end, float value) => Easing.InSine(start, end, value);

    public static float easeOutSine(float start, float end, float value) => Easing.OutSine(start, end, value);

    public static float easeInOutSine(float start, float end, float value) => Easing.InOutSine(start, end, value);

    public static float easeInExpo(float start, float end, float value) => Easing.InExpo(start, end, value);

    public static float easeOutExpo(float start, float end, float value) => Easing.OutExpo(start, end, value);

    public static float easeInOutExpo(float start, float end, float value) => Easing.InOutExpo(start, end, value);

    public static float easeInCirc(float start, float end, float value) => Easing.InCirc(start, end, value);

    public static float easeOutCirc(float start, float end, float value) => Easing.OutCirc(start, end, value);

    public static float easeInOutCirc(float start, float end, float value) => Easing.InOutCirc(start, end, value);

    /// <summary>
    /// Fills two slots of Functions, 21 and 32, the second standing in for punch.
    /// </summary>
    public static float linear(float start, float end, float value) => Easing.Linear(start, end, value);

    /// <summary>
    /// Has the EasingFunction shape but no EaseType member, so a script must name it directly.
    /// </summary>
    public static float clerp(float start, float end, float value) => Easing.Clerp(start, end, value);

    public static float spring(float start, float end, float value) => Easing.Spring(start, end, value);

    public static float easeInBounce(float start, float end, float value) => Easing.InBounce(start, end, value);

    public static float easeOutBounce(float start, float end, float value) => Easing.OutBounce(start, end, value);

    public static float easeInOutBounce(float start, float end, float value) => Easing.InOutBounce(start, end, value);

    public static float easeInBack(float start, float end, float value) => Easing.InBack(start, end, value);

    public static float easeOutBack(float start, float end, float value) => Easing.OutBack(start, end, value);

    public static float easeInOutBack(float start, float end, float value) => Easing.InOutBack(start, end, value);

    public static float easeInElastic(float start, float end, float value) => Easing.InElastic(start, end, value);

    public static float easeOutElastic(float start, float end, float value) => Easing.OutElastic(start, end, value);

    public static float easeInOutElastic(float start, float end, float value) => Easing.InOutElastic(start, end, value);

    /// <summary>
    /// With two parameters it cannot convert to EasingFunction. Looking up EaseType.punch therefore
    /// yields linear, and the punch curve needs a direct call with an amplitude instead of a start
    /// and end.
    /// </summary>
    public static float punch(float amplitude, float value) => Easing.Punch(amplitude, value);

}
