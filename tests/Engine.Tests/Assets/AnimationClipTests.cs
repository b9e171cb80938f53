/*
 * Tests reading an animation clip from its JSON form, sampling its curves and refusing malformed
 * input. Parse feeds text to AnimationClip.FromJson under the fixed name "wave", which the error
 * messages are then expected to carry. Valid clips are checked through their properties and curve
 * values, including what is filled in for fields left out.
 */
using System.Numerics;
using System.Text;
using GameShell.Engine.Assets;

namespace GameShell.Engine.Tests.Assets;

public class AnimationClipTests
{
    private static AnimationClip Parse(string json) => AnimationClip.FromJson("wave", Encoding.UTF8.GetBytes(json));

    [Fact]
    public void StoredFormGivesCurvesFrameRateWrapModeAndLength()
    {
        // No length is stored, so it comes from the latest key: 2 s in the first curve against 0.5
        // s in the second. The wrap mode is matched despite its lower case, and the missing path
        // of the second curve becomes an empty string.
        var clip = Parse("""
            { "frameRate": 24, "wrapMode": "pingpong", "curves": [
                { "path": "Body/Arm", "property": "position", "keys": [ { "time": 0, "value": [0,0,0] }, { "time": 2, "value": [0,4,0] } ] },
                { "property": "scale", "keys": [ { "time": 0.5, "value": [1,1,1] } ] } ] }
            """);

        Assert.Equal(24f, clip.FrameRate);
        Assert.Equal(AnimationWrapMode.PingPong, clip.WrapMode);
        Assert.Equal(2f, clip.Length);
        Assert.Equal("Body/Arm", clip.Curves[0].Path);
        Assert.Equal("", clip.Curves[1].Path);
        // 0.5 s is a quarter of the way to the key at 2 s, so y is 4 × 0.25 = 1. Outside the keys
        // the nearest one holds: 9 s gives the last value, and 0 s gives the scale key stored at
        // 0.5 s.
        Assert.Equal(new Vector3(0, 1, 0), clip.Curves[0].EvaluateVector3(0.5f));
        Assert.Equal(new Vector3(0, 4, 0), clip.Curves[0].EvaluateVector3(9f));
        Assert.Equal(Vector3.One, clip.Curves[1].EvaluateVector3(0f));
    }

    [Fact]
    public void RotationCurveInterpolatesAlongTheArc()
    {
        // The keys are no turn and a half turn about Z, in x, y, z, w order. Halfway is a quarter
        // turn, with z and w both √0.5 ≈ 0.7071; plain averaging would give 0.5 each. The stored
        // length of 3 wins over the last key at 1 s, and the frame rate falls back to 30.
        var clip = Parse("""
            { "length": 3, "curves": [ { "property": "rotation", "keys": [ { "time": 0, "value": [0,0,0,1] }, { "time": 1, "value": [0,0,1,0] } ] } ] }
            """);

        var half = clip.Curves[0].EvaluateRotation(0.5f);

        Assert.Equal(3f, clip.Length);
        Assert.Equal(30f, clip.FrameRate);
        Assert.Equal(MathF.Sqrt(0.5f), half.Z, 4);
        Assert.Equal(MathF.Sqrt(0.5f), half.W, 4);
    }

    /// <summary>
    /// The wrap mode "3" is refused although enum parsing in .NET accepts numeric text. The
    /// "colour" curve also has no keys, yet the unknown property is what gets reported. The last
    /// row repeats a property on the same, omitted path.
    /// </summary>
    [Theory]
    [InlineData("{ \"frameRate\": 0 }", "frame rate")]
    [InlineData("{ \"wrapMode\": \"Sometimes\" }", "unknown wrap mode")]
    [InlineData("{ \"wrapMode\": \"3\" }", "unknown wrap mode")]
    [InlineData("{ \"curves\": [ { \"property\": \"colour\", \"keys\": [] } ] }", "unknown property")]
    [InlineData("{ \"curves\": [ { \"property\": \"scale\", \"keys\": [] } ] }", "no keys")]
    [InlineData("{ \"curves\": [ { \"property\": \"scale\", \"keys\": [ { \"time\": 0, \"value\": [1,1] } ] } ] }", "3 numbers")]
    [InlineData("{ \"curves\": [ { \"property\": \"scale\", \"keys\": [ { \"time\": 1, \"value\": [1,1,1] }, { \"time\": 0, \"value\": [1,1,1] } ] } ] }", "backwards")]
    [InlineData("{ \"curves\": [ { \"property\": \"scale\", \"keys\": [ { \"time\": 0, \"value\": [1,1,1] } ] }, { \"property\": \"scale\", \"keys\": [ { \"time\": 0, \"value\": [1,1,1] } ] } ] }", "two Scale curves")]
    public void MalformedClipNamesTheFault(string json, string fault)
    {
        var ex = Assert.Throws<InvalidDataException>(() => Parse(json));

        Assert.Contains("animation clip wave", ex.Message);
        Assert.Contains(fault, ex.Message);
    }
}
