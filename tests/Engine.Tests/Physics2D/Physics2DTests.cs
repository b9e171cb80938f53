/*
 * Runs the 2D physics through whole scenes: objects with colliders and bodies are placed in a
 * world, the world is stepped, and positions and recorded events are compared. Ground and Ball
 * build the usual pieces, and ContactRecorder, attached to either side, lists the events that
 * object hears. A collider without an active body acts as static, which the ground and several
 * other tests rely on. One step is 0.02 s, so 50 steps make a second. Physics2DWorld.For gives
 * access to the layers, counts and queries belonging to the same world.
 */
using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.Physics2D;
using GameShell.Engine.Platform;

namespace GameShell.Engine.Tests.Physics2D;

public sealed class Physics2DTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no bodies or layer settings
    /// carry over from one to the next.
    /// </summary>
    private readonly World _world = TestWorld.Create(0.02);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The box is 1 high and centred on y, so its top face is at y + 0.5. It has no Body2D and
    /// therefore stays put.
    /// </summary>
    private SceneObject Ground(string name = "ground", float y = 0, float width = 10)
    {
        var o = new SceneObject(name, world: _world);
        o.Transform.Position = new Vector3(0, y, 0);
        o.AddComponent<BoxCollider2D>().Size = new Vector2(width, 1);
        return o;
    }

    /// <summary>
    /// With a radius of 0.5, a ball resting on the default ground has its centre at 0.5 + 0.5 = 1,
    /// the height many assertions here look for.
    /// </summary>
    private SceneObject Ball(string name = "ball", float x = 0, float y = 3, BodyKind2D kind = BodyKind2D.Dynamic)
    {
        var o = new SceneObject(name, world: _world);
        o.Transform.Position = new Vector3(x, y, 0);
        o.AddComponent<CircleCollider2D>().Radius = 0.5f;
        o.AddComponent<Body2D>().Kind = kind;
        return o;
    }

    [Fact]
    public void ADroppedBallLandsOnTheGroundAndHearsEnterStayAndExitWithTheRecord()
    {
        var ground = Ground();
        var groundEars = ground.AddComponent<ContactRecorder>();
        var ball = Ball();
        var ears = ball.AddComponent<ContactRecorder>();

        // 150 steps are 3 s. The ball has 2 units to fall, which takes about 0.64 s, so the rest
        // is time to settle.
        _world.Step(150);
        // Resting on the ground's top face (0.5) with its radius of 0.5, within the solver's slop.
        Assert.InRange(ball.Transform.Position.Y, 0.98f, 1.02f);
        // The recorder folds repeated stays into one line, so the lists do not depend on how many
        // steps the contact lasted.
        Assert.Equal(["enter ground", "stay ground"], ears.Events);
        Assert.Equal(["enter ball", "stay ball"], groundEars.Events);
        var record = ears.FirstEnter!;
        Assert.Same(ground.GetComponent<BoxCollider2D>(), record.Collider);
        Assert.Same(ball.GetComponent<CircleCollider2D>(), record.OwnCollider);
        Assert.Equal(1, ears.EnterPoints);
        // The ground moves up relative to the falling ball, about as fast as the ball fell (v = sqrt(2 g h) = 6.3 for h = 2).
        Assert.InRange(ears.EnterVelocity.Y, 5.5f, 6.5f);
        // Each side sees the other's velocity relative to its own, so the two records must be
        // exact opposites.
        Assert.Equal(-ears.EnterVelocity, groundEars.EnterVelocity);

        // Lifting the ball clear of the ground ends the contact on the next step. The record kept
        // since the enter event then reports no contact points.
        ball.Transform.Position = new Vector3(0, 5, 0);
        _world.Step();
        Assert.Equal("exit ground", ears.Events[^1]);
        Assert.Equal(0, record.ContactCount);
    }

    [Fact]
    public void ATriggerReportsTheBodyPassingThroughAndStopsNothing()
    {
        var zone = new SceneObject("zone", world: _world);
        var box = zone.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(4, 1);
        box.IsTrigger = true;
        var zoneEars = zone.AddComponent<ContactRecorder>();
        var ball = Ball(y: 2);
        var ears = ball.AddComponent<ContactRecorder>();

        // In 2 s of free fall the ball drops almost 20 units, so it has long left the zone and the
        // exit event is included.
        _world.Step(100);
        Assert.True(ball.Transform.Position.Y < -2, "the ball fell through the trigger");
        Assert.Equal(["trigger enter zone", "trigger stay zone", "trigger exit zone"], ears.Events);
        Assert.Equal(["trigger enter ball", "trigger stay ball", "trigger exit ball"], zoneEars.Events);
    }

    [Fact]
    public void IgnoredLayersPassThroughEachOtherAndTheMatrixIsSymmetric()
    {
        var physics = Physics2DWorld.For(_world);
        var ground = Ground();
        ground.Layer = 3;
        var ball = Ball();
        ball.Layer = 5;
        // The pair is set as (5, 3) and read back as (3, 5) to show that the order of the layers
        // does not matter.
        physics.Layers.IgnoreLayerCollision(5, 3);
        Assert.True(physics.Layers.GetIgnoreLayerCollision(3, 5));
        _world.Step(100);
        Assert.True(ball.Transform.Position.Y < -2);

        // Passing false restores the collision. A second ball is needed because the first is
        // already far below the ground.
        physics.Layers.IgnoreLayerCollision(3, 5, false);
        var second = Ball("second", x: 0, y: 3);
        second.Layer = 5;
        _world.Step(150);
        Assert.InRange(second.Transform.Position.Y, 0.98f, 1.02f);
        // A contact that already rests ends once its layers are told to ignore each other.
        var ears = second.AddComponent<ContactRecorder>();
        physics.Layers.IgnoreLayerCollision(3, 5);
        _world.Step(60);
        Assert.Equal("exit ground", ears.Events[^1]);
        Assert.True(second.Transform.Position.Y < 0);
        // A layer number of 32 is refused with an exception instead of being wrapped or ignored.
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.Layers.IgnoreLayerCollision(32, 0));
    }

    [Fact]
    public void AKinematicBodyMovesByItsVelocityAndPushesADynamicOneAside()
    {
        var pusher = new SceneObject("pusher", world: _world);
        pusher.Transform.Position = new Vector3(-3, 0, 0);
        pusher.AddComponent<BoxCollider2D>();
        var body = pusher.AddComponent<Body2D>();
        body.Kind = BodyKind2D.Kinematic;
        body.Velocity = new Vector2(2, 0);
        var crate = new SceneObject("crate", world: _world);
        crate.AddComponent<BoxCollider2D>();
        var crateBody = crate.AddComponent<Body2D>();
        // Without gravity the crate stays level with the pusher, so only the push can move it.
        crateBody.GravityScale = 0;
        var wall = Ground("wall", y: 10);

        _world.Step(100);
        // 2 units per second for 2 s moves the pusher from -3 to 1. The narrow range shows that
        // the crate does not slow a kinematic body.
        Assert.InRange(pusher.Transform.Position.X, 0.9f, 1.1f);
        Assert.True(crate.Transform.Position.X > 1.5f, $"the crate was pushed ahead, at {crate.Transform.Position.X}");
        Assert.Equal(new Vector3(0, 10, 0), wall.Transform.Position);
    }

    [Fact]
    public void GravityScaleImpulsesAndForcesChangeTheVelocityAsTheirSizesSay()
    {
        // The three balls are 5 units apart and high above everything, so no contact disturbs
        // their velocities.
        var floating = Ball("floating", x: -5, y: 20);
        floating.GetComponent<Body2D>()!.GravityScale = 0;
        var heavy = Ball("heavy", x: 0, y: 20);
        heavy.GetComponent<Body2D>()!.GravityScale = 2;
        var kicked = Ball("kicked", x: 5, y: 20);
        var kick = kicked.GetComponent<Body2D>()!;
        kick.GravityScale = 0;
        _world.Step();
        // Multiplying by the mass cancels it out: the impulse adds 3 to the velocity, and the
        // force adds 50 * 0.02 = 1 in the single step it acts.
        kick.AddImpulse(new Vector2(kick.Mass * 3, 0));
        kick.AddForce(new Vector2(0, kick.Mass * 50));
        // Together with the earlier step this makes 51 steps, or 1.02 s, so the doubled gravity
        // gives about -2 * 9.81 * 1.02 ≈ -20.0. The range below allows for that extra step.
        _world.Step(50);
        Assert.Equal(20, floating.Transform.Position.Y, 3);
        // One second of twice the gravity: v = 2 g t.
        Assert.InRange(heavy.GetComponent<Body2D>()!.Velocity.Y, -2 * 9.81f * 1.02f - 0.1f, -2 * 9.81f * 0.98f);
        // The impulse gave 3 units per second at once; the force pushed for one fixed step of 0.02 s only.
        Assert.InRange(kick.Velocity.X, 2.9f, 3.1f);
        Assert.InRange(kick.Velocity.Y, 0.9f, 1.1f);
    }

    [Fact]
    public void CollidersOfChildrenMoveWithTheParentsBodyAndTheirContactsReachBothObjects()
    {
        var ground = Ground();
        var cart = new SceneObject("cart", world: _world);
        cart.Transform.Position = new Vector3(0, 4, 0);
        var parentEars = cart.AddComponent<ContactRecorder>();
        // Each wheel has a collider but no body of its own, and hangs half a unit below the cart's
        // origin.
        SceneObject Wheel(string name, float x)
        {
            var wheel = new SceneObject(name, world: _world);
            wheel.SetParent(cart);
            wheel.Transform.LocalPosition = new Vector3(x, -0.5f, 0);
            wheel.AddComponent<CircleCollider2D>().Radius = 0.5f;
            return wheel;
        }
        var left = Wheel("left", -1.5f);
        var right = Wheel("right", 1.5f);
        var leftEars = left.AddComponent<ContactRecorder>();
        // The body comes after its children's colliders: they join it.
        var body = cart.AddComponent<Body2D>();
        // A tilting cart would put the wheels at different heights, and the exact positions below
        // would no longer hold.
        body.FixedRotation = true;
        _world.Step(150);
        Assert.Same(body, left.GetComponent<CircleCollider2D>()!.Body);
        // The wheels rest on the ground (top 0.5): their centres one radius above, the cart half a unit higher.
        Assert.InRange(left.Transform.Position.Y, 0.98f, 1.02f);
        Assert.InRange(right.Transform.Position.Y, 0.98f, 1.02f);
        Assert.InRange(cart.Transform.Position.Y, 1.48f, 1.52f);
        Assert.Equal(["enter ground", "stay ground"], leftEars.Events);
        // The cart hears the contacts of both wheels, so only the presence of the line is checked
        // and not the full list.
        Assert.Contains("enter ground", parentEars.Events);
        // The two bodies are the ground's and the cart's; joined wheel colliders do not count
        // separately. Once the cart's body is disabled, the ground and the two wheels make 3.
        Assert.Equal(2, Physics2DWorld.For(_world).BodyCount);

        // Without the body the wheels stay where they are as static colliders of their own.
        body.Enabled = false;
        _world.Step(10);
        Assert.Null(left.GetComponent<CircleCollider2D>()!.Body);
        Assert.Equal(3, Physics2DWorld.For(_world).BodyCount);
        Assert.InRange(left.Transform.Position.Y, 0.98f, 1.02f);
    }

    [Fact]
    public void ARayHitsTheFirstSolidColliderAlongItAndPassesTriggers()
    {
        Ground(y: 0);
        var zone = new SceneObject("zone", world: _world);
        zone.Transform.Position = new Vector3(0, 3, 0);
        var trigger = zone.AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        var physics = Physics2DWorld.For(_world);
        // No step has run yet, so Synchronize is what brings the new colliders into the physics
        // world before the query.
        physics.Synchronize();
        // From y = 10 straight down, the ray crosses the trigger around y = 3 without reporting it
        // and meets the ground's top at 0.5, after 9.5 units.
        var hit = physics.Raycast(new GameShell.Engine.Mathematics.Ray2D(new Vector2(0, 10), new Vector2(0, -1)), 20);
        Assert.NotNull(hit);
        Assert.Equal("ground", hit.Collider.Name);
        Assert.Equal(0.5f, hit.Point.Y, 3);
        Assert.Equal(9.5f, hit.Distance, 3);
        Assert.Equal(Vector2.UnitY, hit.Normal);
        // A length of 5 ends at y = 5, above the ground. The zero direction on the next line has
        // nowhere to go and also returns null.
        Assert.Null(physics.Raycast(new GameShell.Engine.Mathematics.Ray2D(new Vector2(0, 10), new Vector2(0, -1)), 5));
        Assert.Null(physics.Raycast(new GameShell.Engine.Mathematics.Ray2D(new Vector2(0, 10), Vector2.Zero), 20));
    }

    [Fact]
    public void MovingTheTransformOfABodyTeleportsIt()
    {
        var ball = Ball(y: 20);
        ball.GetComponent<Body2D>()!.GravityScale = 0;
        _world.Step();
        // The body has already been simulated at its old place. The next step must take over the
        // new transform, not write the old position back.
        ball.Transform.Position = new Vector3(7, 8, 0);
        _world.Step();
        Assert.Equal(new Vector2(7, 8), new Vector2(ball.Transform.Position.X, ball.Transform.Position.Y));
    }

    [Fact]
    public void AConcavePolygonHoldsABallInItsNotch()
    {
        var cup = new SceneObject("cup", world: _world);
        // The outline is a U with a floor 0.5 thick and inner walls at x = ±1.5. A ball inside
        // rests at 0.5 + 0.5 = 1, whereas on a filled convex outline it would rest on the rim at
        // about 2.5.
        cup.AddComponent<PolygonCollider2D>().Points =
            [new(-2, 0), new(2, 0), new(2, 2), new(1.5f, 2), new(1.5f, 0.5f), new(-1.5f, 0.5f), new(-1.5f, 2), new(-2, 2)];
        var ball = Ball(y: 4);
        _world.Step(150);
        Assert.InRange(ball.Transform.Position.Y, 0.95f, 1.05f);
        // The inner walls at ±1.5 less the radius of 0.5 leave the centre a range of -1 to 1.
        Assert.InRange(ball.Transform.Position.X, -1, 1);
    }

    /// <summary>
    /// Each string is a fragment the warning must contain, not just a label. The three-point
    /// polygon lies on one line, and the last one is a bow tie whose edges cross at the origin.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>> EmptyShapes => new()
    {
        { "size (0, 0)", o => o.AddComponent<BoxCollider2D>().Size = Vector2.Zero },
        { "size (-1, 2)", o => o.AddComponent<BoxCollider2D>().Size = new Vector2(-1, 2) },
        { "radius 0", o => o.AddComponent<CircleCollider2D>().Radius = 0 },
        { "radius NaN", o => o.AddComponent<CircleCollider2D>().Radius = float.NaN },
        { "2 points make no polygon", o => o.AddComponent<PolygonCollider2D>().Points = [Vector2.Zero, Vector2.One] },
        { "enclose no area", o => o.AddComponent<PolygonCollider2D>().Points = [Vector2.Zero, Vector2.One, new Vector2(2, 2)] },
        { "crosses itself", o => o.AddComponent<PolygonCollider2D>().Points = [new(-2, -1), new(2, 1), new(2, -1), new(-2, 1)] },
    };

    [Theory]
    [MemberData(nameof(EmptyShapes))]
    public void AShapeWithoutAreaIsReportedOnceAndCollidesWithNothing(string reason, Action<SceneObject> shape)
    {
        // Capturing has to begin before the shape is built, so that a warning is counted whether
        // it is raised at creation or during a step.
        using var log = Log.Capture();
        var floor = new SceneObject("floor", world: _world);
        shape(floor);
        var ball = Ball(y: 2);
        _world.Step(60);
        Assert.True(ball.Transform.Position.Y < 0, "the ball fell through");
        // One warning after 60 steps shows that the bad shape is not reported again on later
        // steps.
        Assert.Equal(1, log.Count(LogLevel.Warning));
        Assert.True(log.Contains(LogLevel.Warning, "Physics2D: floor:"), string.Join("\n", log.Lines));
        Assert.True(log.Contains(reason), string.Join("\n", log.Lines));
    }

    /// <summary>
    /// The string is the quantity named in the error. Infinity is refused just like NaN, and a bad
    /// angular velocity is also reported as "velocity".
    /// </summary>
    public static TheoryData<string, Action<SceneObject>> NotANumber => new()
    {
        { "velocity", o => o.GetComponent<Body2D>()!.Velocity = new Vector2(float.NaN, 0) },
        { "position", o => o.Transform.Position = new Vector3(float.PositiveInfinity, 1, 0) },
        { "velocity", o => o.GetComponent<Body2D>()!.AngularVelocity = float.NaN },
    };

    [Theory]
    [MemberData(nameof(NotANumber))]
    public void ABodyGivenNotANumberIsReportedAndSwitchedOffWhileTheOthersGoOn(string what, Action<SceneObject> spoil)
    {
        using var log = Log.Capture();
        Ground();
        var bad = Ball("bad", x: -3);
        var good = Ball("good", x: 3);
        _world.Step();
        // The body is spoiled after a normal step, so the bad value reaches a body that is already
        // being simulated.
        spoil(bad);
        _world.Step(150);
        Assert.False(bad.GetComponent<Body2D>()!.IsSimulated);
        // Both balls are over the same ground, which spans -5 to 5. The good one must still land
        // at a height of 1, so the bad value has not spread to it.
        Assert.True(good.GetComponent<Body2D>()!.IsSimulated);
        Assert.InRange(good.Transform.Position.Y, 0.98f, 1.02f);
        Assert.Equal(1, log.Count(LogLevel.Error));
        Assert.True(log.Contains(LogLevel.Error, $"Physics2D: bad: the body's {what}"), string.Join("\n", log.Lines));
    }

    [Fact]
    public void AHandlerThatThrowsIsReportedAndTheOtherSideStillHearsItsEvent()
    {
        var reported = new List<string>();
        _world.ErrorReporter = (_, where) => reported.Add(where);
        var ground = Ground();
        var groundEars = ground.AddComponent<ContactRecorder>();
        var ball = Ball();
        // The recorder adds its line before calling OnEnter, so the exception leaves the handler
        // only after the event was noted.
        ball.AddComponent<ContactRecorder>().OnEnter = _ => throw new InvalidOperationException("boom");
        _world.Step(150);
        // Only the enter handler throws, and enter comes once per contact, so a single report is
        // expected over the 150 steps.
        Assert.Single(reported);
        Assert.Contains("Enter on ball", reported[0]);
        Assert.Equal(["enter ball", "stay ball"], groundEars.Events);
    }

    [Fact]
    public void DestroyingAnObjectInsideItsContactEventEndsTheContactForTheOtherSide()
    {
        var ground = Ground();
        var groundEars = ground.AddComponent<ContactRecorder>();
        var ball = Ball();
        // OwnCollider is the ball's collider, so the ball destroys itself while its enter event is
        // being delivered.
        ball.AddComponent<ContactRecorder>().OnEnter = c => c.OwnCollider.SceneObject.Destroy();
        _world.Step(150);
        Assert.False(ball.IsAlive);
        // The ground gets an exit to match its enter, with no stay between them, although the
        // other object is already gone.
        Assert.Equal(["enter ball", "exit ball"], groundEars.Events);
        Assert.Equal(1, Physics2DWorld.For(_world).BodyCount);
        Assert.Equal(0, Physics2DWorld.For(_world).ContactCount);
    }

    [Fact]
    public void ABodyInWorldSpaceIsPickedThroughTheMainCamera()
    {
        var camObj = new SceneObject("camera", world: _world);
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<GameShell.Engine.Scene3D.Camera>();
        cam.Projection = GameShell.Engine.Scene3D.CameraProjection.Orthographic;
        cam.IsMainCamera = true;
        var ball = Ball(x: 2, y: 1);
        // With the body off, the ball's collider is static and stays at (2, 1), the point the
        // camera projects below.
        ball.GetComponent<Body2D>()!.Enabled = false;
        var physics = Physics2DWorld.For(_world);
        var screen = cam.WorldToScreenPoint(new Vector3(2, 1, 0));
        Assert.Same(ball.GetComponent<CircleCollider2D>(), physics.PickCollider(new Vector2(screen.X, screen.Y)));
        // 2.6 is 0.6 from the centre, just outside the radius of 0.5. The world point (2.3, 1.2)
        // tested last is about 0.36 away and therefore inside.
        var beside = cam.WorldToScreenPoint(new Vector3(2.6f, 1, 0));
        Assert.Null(physics.PickCollider(new Vector2(beside.X, beside.Y)));
        Assert.Same(ball.GetComponent<CircleCollider2D>(), physics.OverlapPoint(new Vector2(2.3f, 1.2f)));
    }

    [Fact]
    public void SwitchingABodyOffLeavesItsCollidersStaticWhereTheyAre()
    {
        var ball = Ball();
        _world.Step(10);
        var body = ball.GetComponent<Body2D>()!;
        // After 10 steps the ball is still falling, so switching its body off must freeze it in
        // mid-air.
        body.Enabled = false;
        var at = ball.Transform.Position;
        var second = Ball("second", y: 6);
        _world.Step(150);
        Assert.Equal(at, ball.Transform.Position);
        // Two touching balls of radius 0.5 stacked upright have centres 1 apart; 0.9 leaves room
        // for slight overlap in the solver.
        Assert.True(second.Transform.Position.Y > at.Y + 0.9f, "the second ball rests on the first");
    }
}
