/*
 * Checks the easing curves of ToolsEase against values worked out by hand, then their behaviour at
 * both ends, the lookup from enumeration member to function, and the numbering of the members.
 * Named turns a curve's name into a delegate by reflection, so one theory can run a whole table of
 * curves given as strings. Curves that do not fit the common rule, the exponential ones and punch,
 * are left out of the shared end test and checked by exact values in tests of their own.
 */
using System.Reflection;

namespace GameShell.Tests.ui;

public sealed class ToolsEaseTests
{
    /// <summary>
    /// The method must be public, static and take start, end and value. A misspelt name fails its
    /// row, and punch cannot be bound this way because it takes only an amplitude and a value.
    /// </summary>
    private static ToolsEase.EasingFunction Named(string name) =>
        typeof(ToolsEase).GetMethod(name, BindingFlags.Public | BindingFlags.Static)!.CreateDelegate<ToolsEase.EasingFunction>();

    /// <summary>Values worked out by hand from each curve's definition (start 0 unless said).</summary>
    public static TheoryData<string, float, float, float, float> WorkedValues => new()
    {
        { "linear", 0, 10, 0.25f, 2.5f },
        { "linear", 0, 10, 1.5f, 10 },
        { "linear", 0, 10, -1, 0 },
        { "easeInQuad", 0, 10, 0.5f, 2.5f },
        { "easeInQuad", 0, 10, 1.5f, 22.5f },
        { "easeOutQuad", 0, 10, 0.5f, 7.5f },
        { "easeInOutQuad", 0, 10, 0.25f, 1.25f },
        { "easeInOutQuad", 0, 10, 0.75f, 8.75f },
        { "easeInCubic", 0, 10, 0.5f, 1.25f },
        { "easeOutCubic", 0, 10, 0.5f, 8.75f },
        { "easeInOutCubic", 0, 10, 0.25f, 0.625f },
        { "easeInOutCubic", 0, 10, 0.75f, 9.375f },
        { "easeInQuart", 0, 10, 0.5f, 0.625f },
        { "easeOutQuart", 0, 10, 0.5f, 9.375f },
        { "easeInOutQuart", 0, 10, 0.25f, 0.3125f },
        { "easeInOutQuart", 0, 10, 0.75f, 9.6875f },
        { "easeInQuint", 0, 10, 0.5f, 0.3125f },
        { "easeOutQuint", 0, 10, 0.5f, 9.6875f },
        { "easeInOutQuint", 0, 10, 0.25f, 0.15625f },
        { "easeInOutQuint", 0, 10, 0.75f, 9.84375f },
        { "easeInSine", 0, 10, 0.5f, 2.9289322f },
        { "easeOutSine", 0, 10, 0.5f, 7.0710678f },
        { "easeInOutSine", 0, 10, 0.5f, 5 },
        { "easeInExpo", 0, 1, 0.5f, 0.03125f },
        { "easeOutExpo", 0, 1, 0.5f, 0.96875f },
        { "easeInOutExpo", 0, 1, 0.25f, 0.015625f },
        { "easeInOutExpo", 0, 1, 0.75f, 0.984375f },
        { "easeInCirc", 0, 1, 0.5f, 0.1339746f },
        { "easeOutCirc", 0, 1, 0.5f, 0.8660254f },
        { "easeInOutCirc", 0, 1, 0.25f, 0.0669873f },
        { "easeInOutCirc", 0, 1, 0.75f, 0.9330127f },
        // One point in each stretch of the bounce: before 1/2.75, before 2/2.75, before 2.5/2.75, after.
        { "easeOutBounce", 0, 1, 0.2f, 0.3025f },
        { "easeOutBounce", 0, 1, 0.5f, 0.765625f },
        { "easeOutBounce", 0, 1, 0.8f, 0.94f },
        { "easeOutBounce", 0, 1, 0.95f, 0.98453125f },
        { "easeInBounce", 0, 1, 0.5f, 0.234375f },
        { "easeInOutBounce", 0, 1, 0.25f, 0.1171875f },
        { "easeInOutBounce", 0, 1, 0.75f, 0.8828125f },
        { "easeInBack", 0, 1, 0.5f, -0.0876975f },
        { "easeOutBack", 0, 1, 0.5f, 1.0876975f },
        { "easeInOutBack", 0, 1, 0.25f, -0.0996818f },
        { "easeInOutBack", 0, 1, 0.75f, 1.0996818f },
        // At these points the elastic sine lands on 0.5 (its angle is 30 degrees plus whole turns).
        { "easeInElastic", 0, 1, 0.5f, -0.015625f },
        { "easeOutElastic", 0, 1, 0.5f, 1.015625f },
        { "easeInOutElastic", 0, 1, 0.25f, -0.0078125f },
        { "easeInOutElastic", 0, 1, 0.75f, 1.0078125f },
        { "spring", 0, 1, 0.5f, 1.0510158f },
        { "spring", 0, 1, 0.25f, 0.6633367f },
        { "spring", 0, 1, 2, 1 },
        { "spring", 0, 1, -1, 0 },
        { "clerp", 350, 10, 0.5f, 360 },
        { "clerp", 10, 350, 0.5f, 0 },
        { "clerp", 0, 180, 0.5f, 90 },
        { "clerp", 180, 0, 0.5f, 90 },
        { "clerp", 20, 80, 0.5f, 50 },
        // Shifted and reversed ranges: start plus the change times the curve.
        { "easeInQuad", 5, 15, 0.5f, 7.5f },
        { "easeOutCubic", 10, 0, 0.5f, 1.25f },
        { "easeOutBounce", 2, 4, 0.5f, 3.53125f },
    };

    /// <summary>
    /// Linear and spring clamp the value to 0..1, while easeInQuad at 1.5 runs on to 22.5. clerp
    /// takes the shorter way round the circle: 350 to 10 is +20, so half way is 360, not wrapped to
    /// 0. For a shifted range, easeOutBounce from 2 to 4 at 0.5 is 2 + 2 * 0.765625 = 3.53125.
    /// </summary>
    [Theory]
    [MemberData(nameof(WorkedValues))]
    public void CurvesGiveTheirWorkedValues(string name, float start, float end, float value, float expected) =>
        Assert.Equal(expected, Named(name)(start, end, value), 1e-5);

    /// <summary>
    /// Names come from the enumeration, so a new member joins the test by itself and needs a
    /// function of the same name. The exponential curves are left out because they miss an end by a
    /// small offset.
    /// </summary>
    public static TheoryData<string> CurvesThatReachTheirEnds => new(
        Enum.GetNames<ToolsEase.EaseType>().Where(n => n is not ("punch" or "easeInExpo" or "easeOutExpo" or "easeInOutExpo")));

    [Theory]
    [MemberData(nameof(CurvesThatReachTheirEnds))]
    public void CurvesStartAtStartAndEndAtEnd(string name)
    {
        var f = Named(name);
        // A start other than 0 and a change of 10 expose a curve that forgets to add the start or
        // uses the end as the change.
        Assert.Equal(-3, f(-3, 7, 0), 1e-5);
        Assert.Equal(7, f(-3, 7, 1), 1e-5);
    }

    [Fact]
    public void ExpoCurvesKeepTheirOffsetAtTheEnds()
    {
        // The curve is 2^(10 * (value - 1)), which is 2^-10 = 0.0009765625 at 0 and exactly 1 at
        // 1. easeOutExpo mirrors this and stops short by the same amount at its end; easeInOutExpo
        // halves the offset to 2^-11 and has it at both ends. Forcing exact ends would change
        // these results.
        Assert.Equal(0.0009765625f, ToolsEase.easeInExpo(0, 1, 0));
        Assert.Equal(1, ToolsEase.easeInExpo(0, 1, 1));
        Assert.Equal(0, ToolsEase.easeOutExpo(0, 1, 0));
        Assert.Equal(1 - 0.0009765625f, ToolsEase.easeOutExpo(0, 1, 1));
        Assert.Equal(0.00048828125f, ToolsEase.easeInOutExpo(0, 1, 0));
        Assert.Equal(0.99951171875f, ToolsEase.easeInOutExpo(0, 1, 1));
    }

    [Fact]
    public void ElasticEndsAreExactAndPunchRestsAtBothEnds()
    {
        // The decaying sine alone would leave 2^-10 * 0.5 at value 1, so an exact 1 needs the ends
        // handled apart from the formula. These comparisons have no tolerance for that reason.
        Assert.Equal(1f, ToolsEase.easeOutElastic(0, 1, 1));
        Assert.Equal(0f, ToolsEase.easeOutElastic(0, 1, 0));
        Assert.Equal(1f, ToolsEase.easeInElastic(0, 1, 1));
        Assert.Equal(1f, ToolsEase.easeInOutElastic(0, 1, 1));
        Assert.Equal(0f, ToolsEase.punch(1, 0));
        Assert.Equal(0f, ToolsEase.punch(1, 1));
        Assert.Equal(-0.0270633f, ToolsEase.punch(1, 0.5f), 1e-6);
        // Doubling the amplitude doubles the result, so punch scales linearly.
        Assert.Equal(-0.0541266f, ToolsEase.punch(2, 0.5f), 1e-6);
    }

    [Fact]
    public void TheConstantsAreTheirFloatValues()
    {
        // Compared as floats without tolerance, because a constant off by one bit would shift the
        // sine curves.
        Assert.Equal(3.1415927f, GameShell.Engine.Tweening.Easing.Pi);
        Assert.Equal(6.2831855f, GameShell.Engine.Tweening.Easing.TwoPi);
        Assert.Equal(1.5707964f, GameShell.Engine.Tweening.Easing.HalfPi);
        // The overshoot factor of the in-out back curve, multiplied in float precision.
        Assert.Equal(2.5949094f, 1.70158f * 1.525f);
    }

    [Fact]
    public void EveryMemberButLinearAndPunchMapsToTheFunctionOfItsName()
    {
        foreach (var member in Enum.GetValues<ToolsEase.EaseType>())
        {
            // Punch has a different signature and cannot be returned as an easing function, so the
            // lookup falls back to linear. Reading Method.Name works only while the delegate
            // points straight at the curve; a lambda around it would report another name.
            string expected = member == ToolsEase.EaseType.punch ? "linear" : member.ToString();
            Assert.Equal(expected, ToolsEase.GetEasingFunction(member).Method.Name);
        }
        // Numbers outside the enumeration, above or below, also give linear instead of an
        // exception.
        Assert.Equal("linear", ToolsEase.GetEasingFunction((ToolsEase.EaseType)99).Method.Name);
        Assert.Equal("linear", ToolsEase.GetEasingFunction((ToolsEase.EaseType)(-1)).Method.Name);
    }

    [Fact]
    public void TheEnumerationHasThirtyThreeMembersNumberedInOrder()
    {
        // Members are converted to and from plain numbers, so their order is part of the contract:
        // a member inserted in the middle would shift those after it. Values 0 and 32 with a count
        // of 33 pin both ends.
        Assert.Equal(0, (int)ToolsEase.EaseType.easeInQuad);
        Assert.Equal(21, (int)ToolsEase.EaseType.linear);
        Assert.Equal(22, (int)ToolsEase.EaseType.spring);
        Assert.Equal(29, (int)ToolsEase.EaseType.easeInElastic);
        Assert.Equal(32, (int)ToolsEase.EaseType.punch);
        Assert.Equal(33, Enum.GetValues<ToolsEase.EaseType>().Length);
        // The engine's curves share the numbering, so a member converts by value.
        foreach (var member in Enum.GetValues<ToolsEase.EaseType>())
            Assert.Equal(member.ToString().Replace("ease", "", StringComparison.Ordinal), ((GameShell.Engine.Tweening.Ease)(int)member).ToString(), ignoreCase: true);
    }
}
