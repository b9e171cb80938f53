/*
 * Evaluates Lua snippets against the engine types that scripts reach through the `host` table and
 * checks the results from C#. xUnit builds a new instance of the class for each test case, so
 * every case starts on its own ScriptedScene and disposes it at the end. Objects made in C# are
 * handed to the script with Set, changed with Run, and read back through Eval or from the C#
 * object itself.
 */
using GameShell.Engine.Physics2D;
using GameShell.Engine.Tasks;
using GameShell.Engine.UI;

namespace GameShell.Tests.ui;

/// <summary>The engine types scripts meet beyond the shell's own classes, used as a script uses them.</summary>
public sealed class EngineKindsScriptTests : IDisposable
{
    private readonly ScriptedScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Results are compared as boxed objects, so the number type counts too: 1L is a Lua integer,
    /// 96.0 a float. The second Bounds argument is the half size: (1, 2, 3) gives size.z 6, and the
    /// point with y -1 lies exactly on a face, which counts as inside. The first MathX row adds 1
    /// (1.5 clamped) and 0.5 (15 is half way from 10 to 20).
    /// </summary>
    [Theory]
    [InlineData("host.Screen.width .. 'x' .. host.Screen.height .. ' ' .. host.Screen.orientation", "1280x720 Landscape")]
    [InlineData("host.Screen.dpi", 96.0)]
    [InlineData("host.MathX.Clamp01(1.5) + host.MathX.InverseLerp(10, 20, 15)", 1.5)]
    [InlineData("math.floor(host.MathX.Rad2Deg * 100 + 0.5)", 5730L)]
    [InlineData("host.Bounds.new(host.Vector3.new(0, 0, 0), host.Vector3.new(1, 1, 1)):Contains(host.Vector3.new(0.5, -1, 0))", true)]
    [InlineData("host.Bounds.new(host.Vector3.new(0, 0, 0), host.Vector3.new(1, 2, 3)).size.z", 6.0)]
    [InlineData("host.Ray.new(host.Vector3.new(1, 0, 0), host.Vector3.new(0, 0, 1)):GetPoint(4).z", 4.0)]
    [InlineData("host.Ray2D.new(host.Vector2.new(1, 1), host.Vector2.new(1, 0)):GetPoint(2).x", 3.0)]
    [InlineData("host.Physics2D.gravity.y < -9", true)]
    [InlineData("host.PointerButton.Right", 1L)]
    [InlineData("host.BodyKind2D.Kinematic", 1L)]
    public void ScriptsReadTheEngineKinds(string expression, object expected) =>
        Assert.Equal(expected, _scene.Eval(expression));

    [Fact]
    public void AScriptSetsTheFrameRateBuildsWaitsAndStartsAWebRequest()
    {
        _scene.Run("host.Screen.targetFrameRate = 30");
        Assert.Equal(30, _scene.World.Time.TargetFrameRate);
        Assert.IsAssignableFrom<Wait>(_scene.Eval("host.Wait.Seconds(2)"));
        Assert.Same(Wait.EndOfFrame, _scene.Eval("host.Wait.EndOfFrame"));
        // The fresh GUID keeps the path from matching an existing file, so the request has to end
        // with an error.
        string missing = Path.Combine(Path.GetTempPath(), "gameshell-no-such-file-" + Guid.NewGuid().ToString("N"));
        _scene.Set("path", missing);
        _scene.Run("request = host.WebRequest.Get(path)");
        // The read runs in the background; its end arrives on the world's thread.
        _scene.World.StepUntil(() => (bool)_scene.Eval("request.IsDone")!);
        Assert.NotNull(_scene.Eval("request.Error"));
    }

    [Fact]
    public void ScriptsDriveBodiesDropdownsAndScrollViewsThroughTheirMembers()
    {
        var ball = _scene.Element("Ball", 600, 600, 40, 40, image: false);
        ball.AddComponent<CircleCollider2D>().Radius = 20;
        var body = ball.AddComponent<Body2D>();
        _scene.Set("body", body);
        _scene.Run("body.GravityScale = 0; body.Velocity = host.Vector2.new(100, 0)");
        // At 100 units a second the ball moves about 100, so 50 steps cover about one second; the
        // zero gravity scale keeps Y at 600.
        _scene.Step(50);
        Assert.InRange(ball.Transform.Position.X, 695, 705);
        Assert.Equal(600, ball.Transform.Position.Y, 2);
        Assert.Equal(true, _scene.Eval("body.IsSimulated and body.Mass > 0"));
        // The ray covers only x 0 to 10 at y 0, far from the ball near (700, 600); a miss has to
        // reach Lua as nil.
        Assert.Equal(true, _scene.Eval("host.Physics2D.Raycast(host.Ray2D.new(host.Vector2.new(0, 0), host.Vector2.new(1, 0)), 10) == nil"));

        var choice = _scene.Element("Choice", 0, 0, 200, 30);
        var dropdown = choice.AddComponent<Dropdown>();
        dropdown.AddOptions(["a", "b"]);
        _scene.Set("dropdown", dropdown);
        // The listener is added before the value changes; the other way round `chosen` would still
        // be nil.
        _scene.Run("dropdown.OnValueChanged:AddListener(function(i) chosen = i end); dropdown.Value = 1");
        Assert.Equal(1L, _scene.Eval("chosen"));

        var view = _scene.Element("View", 0, 100, 200, 200);
        var scroll = view.AddComponent<ScrollView>();
        // Content 800 high in a view of 200 leaves 600 to scroll, which gives the normalized
        // position 0.5 a range to lie in.
        scroll.Content = _scene.Element("Content", 0, 0, 200, 800, parent: view, image: false).UiRect;
        _scene.Set("scroll", scroll);
        _scene.Run("scroll.VerticalNormalizedPosition = 0.5");
        Assert.Equal(0.5f, scroll.VerticalNormalizedPosition, 3);
    }
}
