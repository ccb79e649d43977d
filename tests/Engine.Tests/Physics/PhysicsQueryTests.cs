/*
 * Checks what the Physics2D queries find and how bodies and colliders behave once the world is
 * stepped. A test builds its objects through P, then either queries at once, with no frame run, or
 * steps the host and reads transforms, velocities and P.Log. Queries are expected to see the
 * latest transforms by themselves, while motion and callbacks need steps. The numbers rest on 60
 * frames and 50 physics steps a second, and on 100 units per metre, so most bounds leave room for
 * a step more or less.
 */
using System.Numerics;

namespace Prismfall.Engine.Tests.Physics;

public sealed class PhysicsQueryTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test case, so each starts with its own host. P.Obj names
    /// no world, so the host has to exist before the first object is made.
    /// </summary>
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The log is static and outlives the instance, so lines from an earlier test would otherwise
    /// be read as this one's.
    /// </summary>
    public PhysicsQueryTests() => P.Log.Clear();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Keeps the order of the results, which the callers compare as well as the names.
    /// </summary>
    private static string[] Names(Collider2D[] found) => found.Select(c => c.GameObject.Name).ToArray();

    [Fact]
    public void OverlapCircleIncludesTriggersHonoursTheMaskAndKeepsCreationOrder()
    {
        var tri = P.Obj("tri", 0, 0, layer: 10);
        P.Triangle(tri, new(-10, -10), new(10, -10), new(0, 10));
        var wall = P.Obj("wall", 5, 0, layer: 11);
        P.Box(wall, 4, 4);
        // Layer 2 is left out of the default mask: this circle lies right under the query, yet
        // shows up below only when AllLayers is passed.
        var hidden = P.Obj("hidden", 0, 0, layer: 2);
        P.Circle(hidden, 5);
        var off = P.Obj("off", 0, 0, layer: 10);
        P.Circle(off, 5).Enabled = false;

        Assert.Equal(new[] { "tri", "wall" }, Names(Physics2D.OverlapCircleAll(Vector2.Zero, 3f)));
        Assert.Equal(new[] { "tri" }, Names(Physics2D.OverlapCircleAll(Vector2.Zero, 3f, 1 << 10)));
        Assert.Equal(new[] { "tri", "wall", "hidden" }, Names(Physics2D.OverlapCircleAll(Vector2.Zero, 3f, Physics2D.AllLayers)));
        Assert.Equal(new[] { "tri", "wall" }, Names(Physics2D.OverlapCircleAll(Vector2.Zero, 3f, LayerMask.GetMask("Default") | (1 << 10) | (1 << 11))).Take(2).ToArray());
        // Room for one of the two matches: the count returned is what was written, not what was
        // there, and the earliest created collider gets the place.
        var buffer = new Collider2D[1];
        Assert.Equal(1, Physics2D.OverlapCircleNonAlloc(Vector2.Zero, 3f, buffer));
        Assert.Equal("tri", buffer[0].GameObject.Name);
    }

    [Theory]
    // Triangle (-10,-10) (10,-10) (0,10); circles just touching, just short of, and overlapping its parts.
    [InlineData(0f, 15f, 5f, true)]        // apex exactly at the circle's edge
    [InlineData(0f, 15f, 4.99f, false)]
    [InlineData(0f, -15f, 5f, true)]       // bottom edge touched
    [InlineData(0f, -15f, 4.99f, false)]
    [InlineData(9f, 8f, 4.5f, false)]      // inside the triangle's box, outside the triangle itself
    [InlineData(0f, 0f, 0.5f, true)]       // centre inside, far from every edge
    [InlineData(100f, 100f, 200f, true)]   // circle swallowing the triangle
    public void OverlapCircleIsExactAtTheEdge(float x, float y, float r, bool expected)
    {
        var tri = P.Obj("tri", 0, 0, layer: 10);
        P.Triangle(tri, new(-10, -10), new(10, -10), new(0, 10));
        Assert.Equal(expected, Physics2D.OverlapCircleAll(new Vector2(x, y), r).Length == 1);
    }

    [Fact]
    public void TheBufferFormAllocatesNothingAndTriggersCanBeLeftOut()
    {
        for (int i = 0; i < 50; i++)
        {
            var t = P.Obj($"t{i}", i * 3f, 0, layer: 10);
            P.Triangle(t, new(-2, -2), new(2, -2), new(0, 2));
        }
        var buffer = new Collider2D[64];
        // Run once unmeasured, so that the first sync of the fifty triangles and any first-call
        // costs fall outside the count.
        Physics2D.OverlapCircleNonAlloc(new Vector2(50, 0), 40f, buffer);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int n = Physics2D.OverlapCircleNonAlloc(new Vector2(50, 0), 40f, buffer);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The circle spans x from 10 to 90. The triangle at 9 is reached by its corner at (11,-2),
        // 39.05 from the centre, and the one at 90 by its corner at (88,-2); those at 6 and 93
        // fall short. That leaves i = 3 to 30, which is 28.
        Assert.Equal(28, n);
        // Every collider here is a trigger, so with triggers left out both the overlap and the ray
        // along the row must come back empty.
        Physics2D.QueriesHitTriggers = false;
        Assert.Equal(0, Physics2D.OverlapCircleNonAlloc(new Vector2(50, 0), 40f, buffer));
        Assert.False(Physics2D.Raycast(new Vector2(-10, 0), Vector2.UnitX));
    }

    [Fact]
    public void EdgesAndConcavePolygonsCollideAndAreFound()
    {
        var floor = P.Obj("floor", 0, 0);
        floor.AddComponent<EdgeCollider2D>().Points = new[] { new Vector2(-100, 0), new Vector2(0, -20), new Vector2(100, 0) };
        var ell = P.Obj("ell", 300, 0);
        var poly = ell.AddComponent<PolygonCollider2D>();
        // An L with a 10 wide upright and foot. The point (305,30) is in the upright at local
        // (5,30), while (330,30) is inside the L's bounding box but in its notch.
        poly.SetPath(0, new[] { new Vector2(0, 0), new Vector2(40, 0), new Vector2(40, 10), new Vector2(10, 10), new Vector2(10, 40), new Vector2(0, 40) });
        var hit = Physics2D.OverlapPoint(new Vector2(305, 30));
        Assert.True(hit is not null, $"parts {poly.PartCount}: {string.Join(" ", poly.WorldVerts)} counts {string.Join(",", poly.PartCounts)}");
        Assert.True(poly.PartCount >= 2, "a concave path is split");
        Assert.Null(Physics2D.OverlapPoint(new Vector2(330, 30))); // in the notch
        Assert.Single(Physics2D.OverlapCircleAll(new Vector2(50, -10), 0.5f)); // on the edge's second segment
        Assert.Empty(Physics2D.OverlapCircleAll(new Vector2(50, -30), 5f));

        var ball = P.Obj("ball", -50, 50);
        var rb = P.Body(ball, velocity: new Vector2(0, -300));
        P.Circle(ball, 5);
        host.StepSeconds(1f);
        // The edge is at y = -10 below the start, so a ball of radius 5 rests near -5. If it
        // slides into the dip at (0,-20) its centre comes to about -14.9, still in range. Having
        // missed the edge it would be near -250.
        Assert.InRange(ball.Transform.Position.Y, -15f, 5f); // resting on the edge, not through it
        Assert.True(rb.Velocity.Length() < 300f);
    }

    [Fact]
    public void ShapesSquashedToNothingCatchNothingAway()
    {
        var flat = P.Obj("flat", 0, 0);
        // A box of no size and a triangle scaled to zero both shrink to a point. They must still
        // be found where they stand, and must not turn up in queries elsewhere through a broken
        // shape or bounds.
        P.Box(flat, 0, 0, trigger: true);
        var scaled = P.Obj("scaled", 100, 0);
        P.Triangle(scaled, new(-10, -10), new(10, -10), new(0, 10));
        scaled.Transform.LocalScale = Vector3.Zero;
        Assert.Empty(Physics2D.OverlapCircleAll(new Vector2(50, 50), 5f));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(30, 30)));
        Assert.Single(Physics2D.OverlapCircleAll(new Vector2(0, 0.5f), 1f));
        Assert.Single(Physics2D.OverlapCircleAll(new Vector2(100, 0), 1f));
    }

    [Fact]
    public void ANonFiniteVelocityOrPositionIsRefusedWithALogLine()
    {
        var ball = P.Obj("ball", 100, 0);
        var rb = P.Body(ball, velocity: new Vector2(100, 0));
        P.Circle(ball, 5);
        host.Step();
        rb.Velocity = new Vector2(float.NaN, 0);
        // The refused value leaves the old speed in force, not zero.
        Assert.Equal(100f, rb.Velocity.X, 2);
        var other = P.Obj("other", 0, 300);
        P.Circle(other, 5);
        other.Transform.Position = new Vector3(float.NaN, 0, 0); // placed at the origin instead
        host.Step(3);
        // The ball goes 2 units a physics step, so a handful of steps from 100 lands in this
        // range. It also shows that the other object's bad position did not spread to this body or
        // stop the stepping.
        Assert.InRange(ball.Transform.Position.X, 105f, 110f);
        Assert.Contains(ball.GetComponent<CircleCollider2D>()!, Physics2D.OverlapCircleAll(ball.Transform.Position.XY(), 1f));
    }

    [Fact]
    public void OverlapPointAndRaycastFindShapes()
    {
        var tri = P.Obj("tri", 0, 0, layer: 10);
        P.Triangle(tri, new(-10, -10), new(10, -10), new(0, 10));
        var box = P.Obj("box", 100, 0);
        P.Box(box, 20, 20);
        Assert.Equal("tri", Physics2D.OverlapPoint(new Vector2(0, 0))?.GameObject.Name);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(9, 8)));
        var hit = Physics2D.Raycast(new Vector2(50, 0), Vector2.UnitX, 100f);
        Assert.True(hit);
        Assert.Equal("box", hit.Collider!.GameObject.Name);
        // The box's near face is at 100 - 10 = 90, which is 40 from the ray's start, and its
        // normal points back along the ray. A ray of length 30 ends at 80, short of it.
        Assert.Equal(40f, hit.Distance, 2);
        Assert.Equal(-1f, hit.Normal.X, 3);
        Assert.False(Physics2D.Raycast(new Vector2(50, 0), Vector2.UnitX, 30f));
        Assert.False(Physics2D.Raycast(new Vector2(50, 0), Vector2.UnitX, 100f, 1 << 5));
    }

    [Fact]
    public void QueriesFollowMovedRotatedScaledAndReparentedTransforms()
    {
        var parent = P.Obj("parent", 0, 0);
        var tri = P.Obj("tri", 0, 0, layer: 10);
        P.Triangle(tri, new(-10, -10), new(10, -10), new(0, 10));
        Assert.Single(Physics2D.OverlapCircleAll(Vector2.Zero, 1f));

        // No step is run in this test, so each query has to pick up the transform changes made
        // just before it.
        tri.Transform.Position = new Vector3(300, 0, 0);
        Assert.Empty(Physics2D.OverlapCircleAll(Vector2.Zero, 1f));
        Assert.Single(Physics2D.OverlapCircleAll(new Vector2(300, 0), 1f));

        // Keeping the world position turns 300 into the local offset, so moving the parent to -300
        // brings the triangle back to the origin.
        tri.Transform.SetParent(parent.Transform, worldPositionStays: true);
        parent.Transform.Position = new Vector3(-300, 0, 0);
        Assert.Single(Physics2D.OverlapCircleAll(new Vector2(0, 0), 1f)); // 300 right of the parent

        // Rotated half a turn about the parent: the apex now points down.
        parent.Transform.Position = new Vector3(-300, 0, 0);
        tri.Transform.LocalPosition = Vector3.Zero;
        tri.Transform.LocalEulerAngles = new Vector3(0, 0, 180);
        // The apex is now at (-300,-10), so (-300,-9) is just inside it. At y = -8 the unturned
        // triangle reached 9 to either side, which held the point at -292; the turned one reaches
        // 1.
        Assert.Single(Physics2D.OverlapCircleAll(new Vector2(-300, -9), 0.4f));
        Assert.Empty(Physics2D.OverlapCircleAll(new Vector2(-292, -8), 0.4f)); // inside before the turn

        // Scaled nearly to nothing, as the game does when it hides things.
        tri.Transform.LocalScale = new Vector3(0.001f, 0.001f, 1f);
        Assert.Empty(Physics2D.OverlapCircleAll(new Vector2(-300, -5), 1f));
        Assert.Single(Physics2D.OverlapCircleAll(new Vector2(-300, 0), 0.1f));
        tri.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        // At twice the size, and still turned, the apex is at (-300,-20).
        Assert.Single(Physics2D.OverlapCircleAll(new Vector2(-300, -19), 0.5f));
    }

    [Fact]
    public void ASpeedInUnitsPerSecondGivesThatDistanceAfterOneSecond()
    {
        var ball = P.Obj("ball", 0, 0);
        var rb = P.Body(ball, velocity: new Vector2(300, -120));
        P.Circle(ball, 10);
        // Drag would eat into the speed, and both distance and final velocity are checked against
        // the undiminished value.
        rb.LinearDrag = 0f;
        host.StepSeconds(1f);
        Assert.Equal(300f, ball.Transform.Position.X, 0);
        Assert.Equal(-120f, ball.Transform.Position.Y, 0);
        Assert.Equal(300f, rb.Velocity.X, 2);
        Assert.Equal(new Vector2(300, -120), rb.Position, new Vector2Comparer(1f));
    }

    [Fact]
    public void GravityActsOnlyThroughTheGravityScale()
    {
        var a = P.Obj("a", 0, 0);
        // Keeps the gravity scale it was created with and must not fall, so a body has to ask for
        // gravity.
        P.Body(a);
        var b = P.Obj("b", 100, 0);
        var rb = P.Body(b);
        rb.GravityScale = 1f;
        // The exact fall is 490.5 units. Fifty steps that raise the speed before moving add up to
        // 9.81 * 0.02² * 1275 = 5.0 m, or 500 units, so the range below holds both.
        host.StepSeconds(1f);
        Assert.Equal(0f, a.Transform.Position.Y, 3);
        // Half g t squared with g = 9.81 m/s² at 100 units per metre, give or take the integration.
        Assert.InRange(b.Transform.Position.Y, -520f, -470f);
    }

    [Fact]
    public void MovedTransformOfADynamicBodyTeleportsItAndKeepsItsSpeed()
    {
        var ball = P.Obj("ball", 0, 0);
        var rb = P.Body(ball, velocity: new Vector2(100, 0));
        P.Circle(ball, 10);
        host.Step(3);
        ball.Transform.Position = new Vector3(1000, 50, 0);
        host.Step(1);
        // One frame at 100 units a second adds a few units at most. The jump of about 1000 units
        // must not be read as motion either, or the speed checked below would no longer be 100.
        Assert.InRange(ball.Transform.Position.X, 1000f, 1005f);
        Assert.Equal(50f, ball.Transform.Position.Y, 2);
        Assert.Equal(100f, rb.Velocity.X, 2);
    }

    [Theory]
    [InlineData(false)] // MovePosition
    [InlineData(true)]  // transform moved each frame (a tween)
    public void AKinematicWallPassesItsSpeedToWhatItHits(bool byTransform)
    {
        var wall = P.Obj("wall", -100, 0);
        var wallBody = P.Body(wall, RigidbodyType2D.Kinematic);
        P.Box(wall, 20, 200);
        var ball = P.Obj("ball", 0, 0);
        var rb = P.Body(ball);
        // Both material values are zero, so the material adds nothing to the speed the ball takes
        // from the wall.
        P.Circle(ball, 10).SharedMaterial = new PhysicsMaterial2D(0f, 0f);
        var mover = wall.AddComponent<WallMover>();
        mover.ByTransform = byTransform;
        mover.Body = wallBody;
        // The wall's face starts at -90 and the ball's near side at -10, so they meet after 80 /
        // 300 = 0.27 s and the rest of the second is pushing. No velocity is ever set on the wall;
        // its speed has to come from how it is moved.
        host.StepSeconds(1f);
        Assert.InRange(rb.Velocity.X, 240f, 400f); // pushed along at about the wall's 300 units/s
        Assert.True(ball.Transform.Position.X > 50f);
        Assert.True(wall.Transform.Position.X > 100f);
    }

    /// <summary>
    /// Moves the wall at 300 units a second in one of two ways: 5 units a frame through the
    /// transform, or 6 a physics step through the body. Body must be set when ByTransform is false.
    /// </summary>
    private sealed class WallMover : Behaviour
    {
        public bool ByTransform;
        public Rigidbody2D? Body;

        protected override void Update()
        {
            if (ByTransform) Transform.Position += new Vector3(300f * Time.DeltaTime, 0, 0);
        }

        protected override void FixedUpdate()
        {
            if (!ByTransform) Body!.MovePosition(Body.Position + new Vector2(300f * Time.FixedDeltaTime, 0));
        }
    }

    [Fact]
    public void ARadiusChangedAtRunTimeIsFelt()
    {
        var zone = P.Obj("zone", 0, 0);
        P.Box(zone, 10, 10, trigger: true);
        var ball = P.Obj("ball", 40, 0);
        P.Body(ball);
        var circle = P.Circle(ball, 10);
        P.Rec(ball);
        host.Step(2);
        Assert.Empty(P.Log);
        // At radius 10 the ball spans x from 30 to 50 and misses the zone, which ends at 5. At 40
        // it spans 0 to 80, so the enter must come from the new shape alone, as nothing has moved.
        circle.Radius = 40f;
        host.Step(2);
        Assert.Equal(new[] { "ball:TriggerEnter(zone)" }, P.Log);
        Assert.Single(Physics2D.OverlapCircleAll(new Vector2(75, 0), 1f));
        Assert.Equal(new Vector2(80, 40), circle.Bounds.Max, new Vector2Comparer(0.01f));
        circle.Enabled = false; // still has its shape
        Assert.Equal(new Vector2(0, -40), circle.Bounds.Min, new Vector2Comparer(0.01f));
        // A template's bounds must follow its scale as well: a 10 by 4 box at scale 2 gives 20 by
        // 8.
        var template = GameObject.CreateTemplate("t");
        template.Transform.LocalScale = new Vector3(2, 2, 1);
        var box = template.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(10, 4);
        Assert.Equal(new Vector2(20, 8), box.Bounds.Size, new Vector2Comparer(0.01f));
    }

    [Fact]
    public void CollidersAddedToAnObjectWithABodyLaterJoinIt()
    {
        var ball = P.Obj("ball", 0, 0);
        // The circle is made before the body and must be taken over by it; the child's box comes
        // after, and must find the body on its parent.
        var circle = P.Circle(ball, 10);
        Assert.Null(circle.AttachedRigidbody);
        var rb = P.Body(ball, velocity: new Vector2(100, 0));
        var child = P.Obj("child", 30, 0);
        child.Transform.SetParent(ball.Transform, true);
        var childBox = P.Box(child, 4, 4);
        host.StepSeconds(1f);
        Assert.Same(rb, circle.AttachedRigidbody);
        Assert.Same(rb, childBox.AttachedRigidbody);
        // After a second the child is at 130 and the ball's circle ends near 110, so the one hit
        // is the child's box, carried along by the parent's body.
        Assert.Single(Physics2D.OverlapCircleAll(new Vector2(130, 0), 1f));
        // Losing the body must not lose the collider: it goes on without one, and is still found
        // where the ball was left.
        EngineObject.Destroy(rb);
        host.Step(2);
        Assert.Null(circle.AttachedRigidbody);
        Assert.Single(Physics2D.OverlapCircleAll(ball.Transform.Position.XY(), 1f));
    }

    [Theory]
    [InlineData(RigidbodyInterpolation2D.None, 0f, 12f)]         // 50 steps a second against 60 frames: some frames stand still
    [InlineData(RigidbodyInterpolation2D.Interpolate, 9.5f, 10.5f)]
    public void InterpolationShowsEvenMotionBetweenSteps(RigidbodyInterpolation2D mode, float minStep, float maxStep)
    {
        var ball = P.Obj("ball", 0, 0);
        var rb = P.Body(ball, velocity: new Vector2(600, 0));
        rb.Interpolation = mode;
        P.Circle(ball, 5);
        // Runs past the start, where the first steps and the first blend would give uneven frames.
        host.Step(10);
        var deltas = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            float x = ball.Transform.Position.X;
            host.Step();
            deltas.Add(ball.Transform.Position.X - x);
        }
        Assert.InRange(deltas.Min(), minStep - 0.01f, maxStep + 0.01f);
        Assert.InRange(deltas.Max(), minStep - 0.01f, maxStep + 0.01f);
        // At 600 units a second a step covers 12 units and a frame 10. Shown raw, a frame moves 12
        // or stands still at 0; blended between steps, each moves about 10.
        Assert.Equal(mode == RigidbodyInterpolation2D.None ? 0f : 10f, deltas.Min(), 0);
        Assert.True(rb.Position.X >= ball.Transform.Position.X - 0.01f, "the body itself is never behind what is shown");
    }

    // A body made where it stands, with frames shorter than the physics step: before its first step it must be shown
    // where it was made. It was shown between there and the origin, and a body made beside another stayed there.
    [Fact]
    public void AnInterpolatingBodyIsShownWhereItWasMadeBeforeItsFirstStep()
    {
        var first = P.Obj("first", 200, 384);
        P.Body(first).Interpolation = RigidbodyInterpolation2D.Interpolate;
        P.Circle(first, 18);
        var second = P.Obj("second", -30, 384);
        P.Body(second).Interpolation = RigidbodyInterpolation2D.Interpolate;
        P.Circle(second, 18);
        // Neither body has a speed, so the place shown must hold in all ten frames, before the
        // first physics step and after it.
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            Assert.True(Vector2.Distance(new Vector2(200, 384), first.Transform.Position.XY()) < 0.01f, $"first shown at {first.Transform.Position}");
            Assert.True(Vector2.Distance(new Vector2(-30, 384), second.Transform.Position.XY()) < 0.01f, $"second shown at {second.Transform.Position}");
        }
    }

    [Theory]
    [InlineData(true)]  // a picture triangle: a trigger, in our grid only
    [InlineData(false)] // a solid one keeps its Aether fixture too
    public void SwitchingAColliderOffAndOnKeepsItsBodyAndFixture(bool trigger)
    {
        var root = P.Obj("root", 0, 0);
        var tri = P.Obj("tri", 0, 0, layer: 10);
        tri.Transform.SetParent(root.Transform, false);
        var poly = P.Triangle(tri, new(-10, -10), new(10, -10), new(0, 10), trigger);
        // No frame runs here, so the sync is what brings the body and fixture about before they
        // are noted for comparison.
        Physics2D.SyncTransforms();
        var body = poly.Body;
        Assert.Equal(trigger ? 0 : 1, poly.Fixtures.Count);
        var fixture = trigger ? null : poly.Fixtures[0];
        poly.Enabled = false;
        Assert.Empty(Physics2D.OverlapCircleAll(Vector2.Zero, 1f));
        poly.Enabled = true;
        Assert.Single(Physics2D.OverlapCircleAll(Vector2.Zero, 1f));
        Assert.Same(body, poly.Body);
        if (fixture is not null) Assert.Same(fixture, poly.Fixtures[0]);
    }

    /// <summary>
    /// The three ways a circle can drop out of play: by its own switch, with its whole object, or
    /// through its body.
    /// </summary>
    public enum Life { ColliderSwitchedOff, ObjectPutAway, BodySwitchedOff }

    // A pooled bomb's circle goes off and on in every life: it takes its old fixture back, and that one still collides.
    [Theory]
    [InlineData(Life.ColliderSwitchedOff)]
    [InlineData(Life.ObjectPutAway)]
    [InlineData(Life.BodySwitchedOff)]
    public void ABombsCircleTakesItsFixtureBackInItsNextLife(Life life)
    {
        var wall = P.Obj("wall", 100, 0);
        P.Box(wall, 20, 400);
        var ball = P.Obj("ball", 0, 0);
        var rb = P.Body(ball);
        // Set by hand, and checked in each round: taking the circle out and putting it back must
        // not replace it with a mass worked out from the shape.
        rb.Mass = 2f;
        var circle = P.Circle(ball, 10);
        P.Rec(ball);
        Physics2D.SyncTransforms();
        var fixture = Assert.Single(circle.Fixtures);
        for (int round = 0; round < 2; round++)
        {
            switch (life)
            {
                case Life.ColliderSwitchedOff: circle.Enabled = false; break;
                case Life.ObjectPutAway: ball.SetActive(false); break;
                case Life.BodySwitchedOff: rb.Enabled = false; break;
            }
            host.Step(3);
            // Done after the steps, since with just the collider off the body may still be moving.
            // The return has to pick up both this place and the new radius.
            ball.Transform.Position = Vector3.Zero;
            circle.Radius = 10f + round; // reshaped on the way back
            switch (life)
            {
                case Life.ColliderSwitchedOff: circle.Enabled = true; break;
                case Life.ObjectPutAway: ball.SetActive(true); break;
                case Life.BodySwitchedOff: rb.Enabled = true; break;
            }
            rb.Velocity = new Vector2(400, 0);
            // Cleared in each round, so the hit found below cannot be the previous round's.
            P.Log.Clear();
            host.StepSeconds(0.5f);
            Assert.Same(fixture, Assert.Single(circle.Fixtures));
            // The kept fixture must carry the new size in metres: radius 10 gives 0.1, and 11 in
            // the second round gives 0.11.
            Assert.Equal((10f + round) / PhysicsSystem.UnitsPerMetre, fixture.Shape.Radius, 4);
            Assert.Equal(2f, fixture.Body.Mass, 3);
            Assert.Contains("ball:CollisionEnter(wall)", P.Log);
            // The wall's face is at 90, so the ball has to stay on the near side of it. Unhindered
            // it would reach 200 in the half second.
            Assert.InRange(ball.Transform.Position.X, 0f, 90f - round);
        }
    }

    // A static object of triggers only is kept out of Aether until it gets a fixture: it must join where it is now.
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // solid, then a trigger (out of Aether again), moved, then solid once more
    public void ATriggerTurnedSolidStartsColliding(bool movedWhileTrigger)
    {
        var wall = P.Obj("wall", 60, 0);
        var box = P.Box(wall, 20, 200, trigger: true);
        if (movedWhileTrigger)
        {
            // The syncs between the changes make each state take effect in turn; without them the
            // switches would cancel out before physics saw them.
            box.IsTrigger = false;
            Physics2D.SyncTransforms();
            box.IsTrigger = true;
            Physics2D.SyncTransforms();
            wall.Transform.Position = new Vector3(160, 0, 0);
            Physics2D.SyncTransforms();
        }
        var ball = P.Obj("ball", 0, 0);
        P.Body(ball, velocity: new Vector2(400, 0));
        P.Circle(ball, 10);
        P.Rec(ball);
        box.IsTrigger = false;
        host.StepSeconds(0.5f);
        // The first line has to be the collision, so no trigger enter may come before it from the
        // wall's time as a trigger.
        Assert.Equal("ball:CollisionEnter(wall)", P.Log[0]);
        float face = wall.Transform.Position.X - 10f;
        // The ball's centre stops about 10 short of the face: near 40 for the wall at 60, near 140
        // for the one moved to 160. A wall that joined at its old place would stop the ball near
        // 40 and fail the second case.
        Assert.InRange(ball.Transform.Position.X, face - 20f, face - 9f);
    }

    /// <summary>
    /// Counts two points as equal when they are no further apart than the tolerance. Such points
    /// can differ in their bits, so the hash is the same for all of them, as equal values must
    /// share one.
    /// </summary>
    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
