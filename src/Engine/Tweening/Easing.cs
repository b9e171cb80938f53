/*
 * Computes easing curves as pure functions of their arguments, with no shared state, so calls need
 * no order. TryParse turns a script's name into an Ease, and Evaluate maps that to a curve. The
 * InOut curves double the value and use one formula per half, joined at the midpoint; the bounce
 * family is built on OutBounce. Clerp and Punch are not reachable through Evaluate and have to be
 * called directly.
 */
using System.Runtime.CompilerServices;

namespace GameShell.Engine.Tweening;

/// <summary>
/// The easing curves, each f(start, end, value) moving from start (value 0) to end (value 1), in 32-bit float
/// arithmetic. Progress is not clamped except by <see cref="Linear"/> and <see cref="Spring"/>, so values outside
/// 0..1 extrapolate. The expo curves keep their small offsets at the ends (2^-10) instead of snapping to them.
/// </summary>
/// <remarks>Everything, the sines, powers and roots included, runs in float; the constants are the float values.</remarks>
public static class Easing
{
    public const float Pi = 3.1415927f;
    public const float TwoPi = 6.2831855f;
    public const float HalfPi = 1.5707964f;
    /// <summary>
    /// Sets how far the back curves overshoot: 1.70158 gives about 10% of the distance.
    /// </summary>
    private const float Back = 1.70158f;
    /// <summary>
    /// One full swing of the elastic and punch curves takes 0.3 of the value range.
    /// </summary>
    private const float ElasticPeriod = 0.3f;
    /// <summary>
    /// A quarter period (0.075) puts the sine at -1 where the decay factor is 1, so OutElastic's
    /// formula starts at start and InElastic's arrives at end.
    /// </summary>
    private const float ElasticShift = ElasticPeriod / 4;

    /// <summary>The curve <paramref name="ease"/> at <paramref name="value"/>; <see cref="Ease.Punch"/> and unknown values run linear.</summary>
    public static float Evaluate(Ease ease, float start, float end, float value) => ease switch
    {
        Ease.InQuad => InQuad(start, end, value),
        Ease.OutQuad => OutQuad(start, end, value),
        Ease.InOutQuad => InOutQuad(start, end, value),
        Ease.InCubic => InCubic(start, end, value),
        Ease.OutCubic => OutCubic(start, end, value),
        Ease.InOutCubic => InOutCubic(start, end, value),
        Ease.InQuart => InQuart(start, end, value),
        Ease.OutQuart => OutQuart(start, end, value),
        Ease.InOutQuart => InOutQuart(start, end, value),
        Ease.InQuint => InQuint(start, end, value),
        Ease.OutQuint => OutQuint(start, end, value),
        Ease.InOutQuint => InOutQuint(start, end, value),
        Ease.InSine => InSine(start, end, value),
        Ease.OutSine => OutSine(start, end, value),
        Ease.InOutSine => InOutSine(start, end, value),
        Ease.InExpo => InExpo(start, end, value),
        Ease.OutExpo => OutExpo(start, end, value),
        Ease.InOutExpo => InOutExpo(start, end, value),
        Ease.InCirc => InCirc(start, end, value),
        Ease.OutCirc => OutCirc(start, end, value),
        Ease.InOutCirc => InOutCirc(start, end, value),
        Ease.Spring => Spring(start, end, value),
        Ease.InBounce => InBounce(start, end, value),
        Ease.OutBounce => OutBounce(start, end, value),
        Ease.InOutBounce => InOutBounce(start, end, value),
        Ease.InBack => InBack(start, end, value),
        Ease.OutBack => OutBack(start, end, value),
        Ease.InOutBack => InOutBack(start, end, value),
        Ease.InElastic => InElastic(start, end, value),
        Ease.OutElastic => OutElastic(start, end, value),
        Ease.InOutElastic => InOutElastic(start, end, value),
        _ => Linear(start, end, value),
    };

    /// <summary>
    /// Reads an ease name as the scripts write it ("easeOutCubic", "linear", "spring", "punch"); case is ignored and
    /// the "ease" prefix is optional. False for anything else.
    /// </summary>
    public static bool TryParse(string? name, out Ease ease)
    {
        // Covers the early returns. A failed Enum.TryParse overwrites it with the enum's default,
        // InQuad, so callers should use the result only when the method returns true.
        ease = Ease.Linear;
        if (string.IsNullOrEmpty(name)) return false;
        var text = name.AsSpan();
        // "easeOutCubic" becomes "OutCubic", while "linear" passes through. The length test keeps
        // a bare "ease" from turning into an empty name.
        if (text.Length > 4 && text.StartsWith("ease", StringComparison.OrdinalIgnoreCase)) text = text[4..];
        // Enum.TryParse would also accept numbers such as "3" and comma-separated lists; allowing
        // only letters rules those out.
        foreach (char c in text)
            if (!char.IsAsciiLetter(c)) return false;
        return Enum.TryParse(text, ignoreCase: true, out ease);
    }

    public static float Linear(float start, float end, float value) => start + (end - start) * Math.Clamp(value, 0f, 1f);

    /// <summary>An angle in degrees, the short way around the circle; a change of exactly ±180 goes the plain way.</summary>
    public static float Clerp(float start, float end, float value)
    {
        const float Max = 360f, Half = 180f;
        float change = end - start;
        // From 350 to 10 the change is -340, so the angle climbs by 360 - 350 + 10 = 20 and ends
        // at 370, not wrapped back to 10. Only one turn is corrected, so start and end should lie
        // within 360 degrees of each other.
        if (change < -Half) return start + (Max - start + end) * value;
        // The mirror case: from 10 to 350 it falls by 20 and ends at -10.
        if (change > Half) return start - (Max - end + start) * value;
        return start + change * value;
    }

    public static float Spring(float start, float end, float value)
    {
        // Without the clamp, a value above 1 would give Pow a negative base with a fractional
        // exponent, which is NaN.
        value = Math.Clamp(value, 0f, 1f);
        // A sine that speeds up with the value is faded out by the power term and added to plain
        // progress. It is 0 at value 0 and 1 at value 1, and may pass 1 in between.
        value = (Sin(value * Pi * (0.2f + 2.5f * value * value * value)) * Pow(1f - value, 2.2f) + value) * (1f + 1.2f * (1f - value));
        return start + (end - start) * value;
    }

    public static float InQuad(float start, float end, float value) => (end - start) * value * value + start;

    /// <summary>
    /// value * (value - 2) runs from 0 to -1, hence the minus sign. Halfway, 0.5 * -1.5 = -0.75, so
    /// 75% of the distance is covered.
    /// </summary>
    public static float OutQuad(float start, float end, float value) => -(end - start) * value * (value - 2) + start;

    public static float InOutQuad(float start, float end, float value)
    {
        float c = end - start;
        value *= 2;
        if (value < 1) return c / 2 * value * value + start;
        // Brings the second half back to 0..1. An input of 0.75 doubles to 1.5, becomes 0.5 here
        // and yields 87.5% of the distance.
        value--;
        return -c / 2 * (value * (value - 2) - 1) + start;
    }

    public static float InCubic(float start, float end, float value) => (end - start) * value * value * value + start;

    public static float OutCubic(float start, float end, float value)
    {
        // Shifts the value to -1..0; its cube plus 1 then rises from 0 to 1, reaching 0.875
        // halfway.
        value--;
        return (end - start) * (value * value * value + 1) + start;
    }

    public static float InOutCubic(float start, float end, float value)
    {
        float c = end - start;
        value *= 2;
        if (value < 1) return c / 2 * value * value * value + start;
        // Maps the second half to -1..0, so the cube plus 2 runs from 1 to 2 and, times c / 2,
        // from the midpoint to the end.
        value -= 2;
        return c / 2 * (value * value * value + 2) + start;
    }

    public static float InQuart(float start, float end, float value) => (end - start) * value * value * value * value + start;

    public static float OutQuart(float start, float end, float value)
    {
        value--;
        // An even power loses the sign of the shifted value, so this falls from 1 to 0 and has to
        // be negated, unlike the cubic and quintic forms.
        return -(end - start) * (value * value * value * value - 1) + start;
    }

    public static float InOutQuart(float start, float end, float value)
    {
        float c = end - start;
        value *= 2;
        if (value < 1) return c / 2 * value * value * value * value + start;
        value -= 2;
        return -c / 2 * (value * value * value * value - 2) + start;
    }

    public static float InQuint(float start, float end, float value) => (end - start) * value * value * value * value * value + start;

    public static float OutQuint(float start, float end, float value)
    {
        value--;
        return (end - start) * (value * value * value * value * value + 1) + start;
    }

    public static float InOutQuint(float start, float end, float value)
    {
        float c = end - start;
        value *= 2;
        if (value < 1) return c / 2 * value * value * value * value * value + start;
        value -= 2;
        return c / 2 * (value * value * value * value * value + 2) + start;
    }

    public static float InSine(float start, float end, float value)
    {
        float c = end - start;
        // The cosine falls from 1 to 0, so the sum rises from start to end, slowly at first.
        return -c * Cos(value * HalfPi) + c + start;
    }

    public static float OutSine(float start, float end, float value) => (end - start) * Sin(value * HalfPi) + start;

    public static float InOutSine(float start, float end, float value) => -(end - start) / 2 * (Cos(Pi * value) - 1) + start;

    /// <summary>
    /// Exact at value 1, but at value 0 it is already 1/1024 of the distance along: from 0 to 1000
    /// it starts near 0.98.
    /// </summary>
    public static float InExpo(float start, float end, float value) => (end - start) * Pow(2, 10 * (value - 1)) + start;

    /// <summary>
    /// Exact at value 0 and 1/1024 of the distance short at value 1: from 0 to 1000 it stops near
    /// 999.02.
    /// </summary>
    public static float OutExpo(float start, float end, float value) => (end - start) * (-Pow(2, -10 * value) + 1) + start;

    public static float InOutExpo(float start, float end, float value)
    {
        float c = end - start;
        value *= 2;
        // Each half is scaled by c / 2, so the offset at either end is 1/2048 of the distance;
        // both halves give exactly c / 2 at the middle.
        if (value < 1) return c / 2 * Pow(2, 10 * (value - 1)) + start;
        value--;
        return c / 2 * (-Pow(2, -10 * value) + 2) + start;
    }

    /// <summary>
    /// The value must stay within -1..1; beyond that the root's argument is negative and the result
    /// is NaN.
    /// </summary>
    public static float InCirc(float start, float end, float value) => -(end - start) * (Sqrt(1 - value * value) - 1) + start;

    public static float OutCirc(float start, float end, float value)
    {
        value--;
        // After the shift the root is real only for original values from 0 to 2.
        return (end - start) * Sqrt(1 - value * value) + start;
    }

    public static float InOutCirc(float start, float end, float value)
    {
        float c = end - start;
        value *= 2;
        if (value < 1) return -c / 2 * (Sqrt(1 - value * value) - 1) + start;
        value -= 2;
        return c / 2 * (Sqrt(1 - value * value) + 1) + start;
    }

    public static float InBounce(float start, float end, float value)
    {
        float c = end - start;
        // OutBounce played backwards and upside down; passing 0 as its start keeps the real start
        // from being counted twice.
        return c - OutBounce(0, c, 1f - value) + start;
    }

    public static float OutBounce(float start, float end, float value)
    {
        float c = end - start;
        // Four parabolas make up the bounce. The factor is 2.75 squared, so the first arc reaches
        // the full distance exactly at 1 / 2.75.
        if (value < 1 / 2.75f) return c * (7.5625f * value * value) + start;
        if (value < 2 / 2.75f)
        {
            // Centres the second arc on its low point, where it has fallen back to 0.75. The later
            // arcs fall to 0.9375 and 0.984375, each drop a quarter of the one before.
            value -= 1.5f / 2.75f;
            return c * (7.5625f * value * value + 0.75f) + start;
        }
        // The third breakpoint is compared in double; the others in float.
        if (value < 2.5 / 2.75)
        {
            value -= 2.25f / 2.75f;
            return c * (7.5625f * value * value + 0.9375f) + start;
        }
        value -= 2.625f / 2.75f;
        return c * (7.5625f * value * value + 0.984375f) + start;
    }

    public static float InOutBounce(float start, float end, float value)
    {
        float c = end - start;
        // Each half runs a complete bounce at half height; the second is raised by c * 0.5 to
        // continue from the midpoint.
        if (value < 0.5f) return InBounce(0, c, value * 2) * 0.5f + start;
        return OutBounce(0, c, value * 2 - 1f) * 0.5f + c * 0.5f + start;
    }

    public static float InBack(float start, float end, float value)
    {
        const float s = Back;
        // The bracket is negative for small values, so the curve first backs away from start,
        // furthest near value 0.42.
        return (end - start) * value * value * ((s + 1) * value - s) + start;
    }

    public static float OutBack(float start, float end, float value)
    {
        const float s = Back;
        value -= 1;
        return (end - start) * (value * value * ((s + 1) * value + s) + 1) + start;
    }

    public static float InOutBack(float start, float end, float value)
    {
        // Each half is scaled by c / 2, which would halve the overshoot; the larger factor keeps
        // it near 10% of the whole distance.
        float s = Back * 1.525f;
        float c = end - start;
        value *= 2;
        if (value < 1) return c / 2 * (value * value * ((s + 1) * value - s)) + start;
        value -= 2;
        return c / 2 * (value * value * ((s + 1) * value + s) + 2) + start;
    }

    public static float InElastic(float start, float end, float value)
    {
        float c = end - start;
        // The endpoints are returned directly because the decaying wave still has a small
        // remainder at value 0.
        if (value == 0) return start;
        if (value == 1) return start + c;
        value -= 1;
        return -(c * Pow(2, 10 * value) * Sin((value - ElasticShift) * TwoPi / ElasticPeriod)) + start;
    }

    public static float OutElastic(float start, float end, float value)
    {
        float c = end - start;
        if (value == 0) return start;
        if (value == 1) return start + c;
        return c * Pow(2, -10 * value) * Sin((value - ElasticShift) * TwoPi / ElasticPeriod) + c + start;
    }

    public static float InOutElastic(float start, float end, float value)
    {
        float c = end - start;
        if (value == 0) return start;
        value *= 2;
        // The value has been doubled, so 2 here is the end of the cycle.
        if (value == 2) return start + c;
        // Has to be decided before the shift below, which moves the midpoint to 0.
        bool firstHalf = value < 1;
        value -= 1;
        float angle = (value - ElasticShift) * TwoPi / ElasticPeriod;
        if (firstHalf) return -0.5f * (c * Pow(2, 10 * value) * Sin(angle)) + start;
        return c * Pow(2, -10 * value) * Sin(angle) * 0.5f + c + start;
    }

    /// <summary>A shake that decays to rest: an offset around 0, exactly 0 at 0 and at 1.</summary>
    public static float Punch(float amplitude, float value)
    {
        // At value 1 the sine is not at a zero crossing, so rest is forced. The first peak is
        // below the amplitude: at value 0.075 an amplitude of 10 gives about 5.9.
        if (value == 0 || value == 1) return 0;
        return amplitude * Pow(2, -10 * value) * Sin(value * TwoPi / ElasticPeriod);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Sin(float x) => MathF.Sin(x);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Cos(float x) => MathF.Cos(x);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Pow(float x, float y) => MathF.Pow(x, y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Sqrt(float x) => MathF.Sqrt(x);
}
