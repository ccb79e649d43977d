/*
 * Checks when trigger and collision events fire, in what order and with what data, by building
 * small scenes in a headless host and stepping it. The P helpers make objects, bodies and
 * colliders, and a recorder put on an object by P.Rec adds a line to the shared static P.Log for
 * each event that object hears. A test builds its scene, steps the host and compares the log,
 * clearing it first when only later events matter. An object without a recorder leaves no line of
 * its own, so the expected logs depend on which objects were given one. The second class covers
 * how body kind, sleep and teleports affect the same machinery.
 */
using System.Numerics;

namespace Prismfall.Engine.Tests.Physics;

public sealed class PhysicsEventTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case inherits another's world. This
    /// initializer runs before the constructor body, so anything logged while the host is made is
    /// cleared as well.
    /// </summary>
    private readonly HeadlessHost host = new();

    /// <summary>
    /// P.Log is static and outlives the instance; without this, lines from an earlier case would
    /// break the exact comparisons.
    /// </summary>
    public PhysicsEventTests() => P.Log.Clear();
    public void Dispose() => host.Dispose();

    /// <summary>A dynamic ball moving right at 600 units/s from x = -100 through a trigger box at the origin.</summary>
    private (GameObject ball, GameObject zone) BallThroughZone(bool ballTrigger = false, bool zoneTrigger = true)
    {
        // The zone is made before the ball, and the expected logs name the zone's line first in
        // each pair of events.
        var zone = P.Obj("zone", 0, 0);
        P.Box(zone, 40, 40, zoneTrigger);
        P.Rec(zone);
        var ball = P.Obj("ball", -100, 0);
        P.Body(ball, velocity: new Vector2(600, 0));
        P.Circle(ball, 10, ballTrigger);
        P.Rec(ball);
        return (ball, zone);
    }

    /// <summary>
    /// In half a second the ball covers 300 units, from -100 to about 200, so the enter and the
    /// exit both fall inside one run. One trigger of the two is enough to make the pair a trigger
    /// pair, and it must not slow the ball.
    /// </summary>
    [Theory]
    [InlineData(false, true)]  // solid ball, trigger zone
    [InlineData(true, true)]   // sensor against sensor
    [InlineData(true, false)]  // trigger ball, solid zone
    public void TriggerEnterAndExitReachBothObjectsAfterTheStep(bool ballTrigger, bool zoneTrigger)
    {
        var (ball, _) = BallThroughZone(ballTrigger, zoneTrigger);
        var rec = ball.GetComponent<Recorder>()!;
        // NaN lies in no range, so the range check below fails if the handler never ran.
        float xAtEnter = float.NaN;
        rec.OnEnter = _ => xAtEnter = ball.Transform.Position.X;
        host.StepSeconds(0.5f);
        Assert.Equal(new[]
        {
            "zone:TriggerEnter(ball)", "ball:TriggerEnter(zone)",
            "zone:TriggerExit(ball)", "ball:TriggerExit(zone)",
        }, P.Log);
        // Delivered after the step: the transform already shows where the step put the ball, touching the zone.
        Assert.Equal(FramePhase.Fixed, rec.PhaseAtCall);
        // Touching starts at x = -30 (half the zone, 20, plus the radius, 10). A step of 0.02 s
        // moves the ball 12 units, so the first position past that lies between -30 and -18: here
        // -100 + 6 * 12 = -28.
        Assert.InRange(xAtEnter, -30.5f, -18f);
    }

    [Fact]
    public void EventsOfOneStepComeInRegistrationOrder()
    {
        var ball = P.Obj("ball", 0, 0);
        P.Body(ball);
        P.Rec(ball);
        for (int i = 0; i < 4; i++)
        {
            // Centres at -12, -4, 4 and 12 with a half width of 3 all lie within the ball's radius
            // of 20, so the four pairs begin in the same step and only the ordering rule can sort
            // them.
            var t = P.Obj($"t{i}", (i - 1.5f) * 8f, 0);
            P.Box(t, 6, 6, trigger: true);
        }
        P.Circle(ball, 20); // registered last, touches all four at once
        // Three steps rather than one also show that a pair that stays in touch does not enter
        // again.
        host.Step(3);
        Assert.Equal(new[] { "ball:TriggerEnter(t0)", "ball:TriggerEnter(t1)", "ball:TriggerEnter(t2)", "ball:TriggerEnter(t3)" }, P.Log);
    }

    /// <summary>
    /// The ways one side of a touching pair can vanish. It has to be public because public test
    /// methods take it as a parameter.
    /// </summary>
    public enum Ending { DisableCollider, DestroyObject, DeactivateObject, DestroyCollider, SimulatedOff }

    /// <summary>
    /// The ball stays where it is and the zone is taken from it, so the exit has to come from the
    /// removal itself and not from movement.
    /// </summary>
    [Theory]
    [InlineData(Ending.DisableCollider)]
    [InlineData(Ending.DestroyObject)]
    [InlineData(Ending.DeactivateObject)]
    [InlineData(Ending.DestroyCollider)]
    public void ExitsFireWhenTheZoneGoesAway(Ending ending)
    {
        var zone = P.Obj("zone", 0, 0);
        var box = P.Box(zone, 100, 100, trigger: true);
        P.Rec(zone);
        var ball = P.Obj("ball", 0, 0);
        P.Body(ball);
        P.Circle(ball, 10);
        P.Rec(ball);
        host.Step(3);
        Assert.Equal(new[] { "zone:TriggerEnter(ball)", "ball:TriggerEnter(zone)" }, P.Log);
        P.Log.Clear();
        // SimulatedOff has no case here because the zone carries no body to switch off; passing it
        // would leave the pair touching and fail the log check.
        switch (ending)
        {
            case Ending.DisableCollider: box.Enabled = false; break;
            case Ending.DestroyObject: EngineObject.Destroy(zone); break;
            case Ending.DeactivateObject: zone.SetActive(false); break;
            case Ending.DestroyCollider: EngineObject.Destroy(box); break;
        }
        host.Step(3);
        // The zone's own behaviour hears it only while its object is still alive and active.
        var expected = ending == Ending.DisableCollider || ending == Ending.DestroyCollider
            ? new[] { "zone:TriggerExit(ball)", "ball:TriggerExit(zone)" }
            : new[] { "ball:TriggerExit(zone)" };
        Assert.Equal(expected, P.Log);
        // A right log is not enough: the pair must also leave the system's own bookkeeping, or it
        // would linger for a collider that is gone.
        Assert.Equal(0, host.World.GetSystem<PhysicsSystem>().TriggerPairCount);
    }

    /// <summary>
    /// Only the zone has a recorder, so the expected line is the same for each ending, even when
    /// the ball's own object is inactive.
    /// </summary>
    [Theory]
    [InlineData(Ending.DisableCollider)]
    [InlineData(Ending.DeactivateObject)]
    [InlineData(Ending.SimulatedOff)]
    public void ExitsFireWhenTheMovingBodyGoesAwayAndEnterAgainWhenBack(Ending ending)
    {
        var zone = P.Obj("zone", 0, 0);
        P.Box(zone, 100, 100, trigger: true);
        P.Rec(zone);
        var ball = P.Obj("ball", 0, 0);
        var rb = P.Body(ball);
        var circle = P.Circle(ball, 10);
        host.Step(3);
        P.Log.Clear();
        switch (ending)
        {
            case Ending.DisableCollider: circle.Enabled = false; break;
            case Ending.DeactivateObject: ball.SetActive(false); break;
            case Ending.SimulatedOff: rb.Simulated = false; break;
        }
        host.Step(3);
        Assert.Equal(new[] { "zone:TriggerExit(ball)" }, P.Log);
        P.Log.Clear();
        // Undoes the same change without moving the ball. The overlap is there again at once, and
        // must count as a new pair with its own enter.
        switch (ending)
        {
            case Ending.DisableCollider: circle.Enabled = true; break;
            case Ending.DeactivateObject: ball.SetActive(true); break;
            case Ending.SimulatedOff: rb.Simulated = true; break;
        }
        host.Step(3);
        Assert.Equal(new[] { "zone:TriggerEnter(ball)" }, P.Log);
    }

    /// <summary>
    /// Movers that each stand in every zone at once, leave and come back: every pair enters and exits once a round,
    /// also when a zone in the middle of the movers' partners goes first and when the pairs pass the room the colliders
    /// made (five by five is more than ten colliders make room for), and the partners freed by one round serve the next.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(3, 4)]
    [InlineData(5, 5)]
    public void EveryPairEntersAndExitsOnceARoundAlsoPastTheRoom(int movers, int zones)
    {
        // The zones are stacked on the origin, so one move puts a mover into all of them in the
        // same step.
        var zoneObjects = Enumerable.Range(0, zones).Select(z =>
        {
            var zone = P.Obj($"zone{z}", 0, 0);
            P.Box(zone, 100, 100, trigger: true);
            return zone;
        }).ToList();
        var moverObjects = Enumerable.Range(0, movers).Select(m =>
        {
            // The movers start at x = 500, well outside the zones' half width of 50, so no pair
            // exists before the first round.
            var mover = P.Obj($"mover{m}", 500, 0);
            P.Body(mover, RigidbodyType2D.Kinematic);
            P.Circle(mover, 5);
            P.Rec(mover);
            return mover;
        }).ToList();
        var physics = host.World.GetSystem<PhysicsSystem>();
        host.Step(2);
        // Index 1 of 3, 2 of 4 or 2 of 5: never the first or last zone, so its removal leaves a
        // gap inside each mover's partners rather than at an end.
        var middle = zoneObjects[zones / 2].GetComponent<BoxCollider2D>()!;
        // The second round is needed to reuse what the first one freed; it also adds the early
        // loss of the middle zone.
        for (int round = 0; round < 2; round++)
        {
            P.Log.Clear();
            foreach (var m in moverObjects) m.Transform.Position = new Vector3(0, 0, 0);
            host.Step(2);
            Assert.Equal(movers * zones, physics.TriggerPairCount);
            foreach (var m in moverObjects)
                foreach (var z in zoneObjects)
                    Assert.True(physics.ArePartners(m.GetComponent<Collider2D>()!, z.GetComponent<Collider2D>()!));
            // The middle zone goes first (on the second round): only its pairs exit.
            if (round == 1)
            {
                middle.Enabled = false;
                host.Step(2);
                // With five movers and five zones this goes from 25 pairs to 20: one lost for each
                // mover.
                Assert.Equal(movers * (zones - 1), physics.TriggerPairCount);
            }
            foreach (var m in moverObjects) m.Transform.Position = new Vector3(500, 0, 0);
            host.Step(2);
            Assert.Equal(0, physics.TriggerPairCount);
            foreach (var m in moverObjects)
                foreach (var z in zoneObjects)
                {
                    // Counts over the whole round. On the second round the middle zone's exit was
                    // logged before the movers left, and their leaving must not log it again.
                    Assert.Equal(1, P.Log.Count(x => x == $"{m.Name}:TriggerEnter({z.Name})"));
                    Assert.Equal(1, P.Log.Count(x => x == $"{m.Name}:TriggerExit({z.Name})"));
                    Assert.False(physics.ArePartners(m.GetComponent<Collider2D>()!, z.GetComponent<Collider2D>()!));
                }
            // Just the movers have recorders, so a pair gives one enter and one exit: 2 * 5 * 5 =
            // 50 for the largest case. The total catches stray lines that the counts by name would
            // miss.
            Assert.Equal(2 * movers * zones, P.Log.Count);
            // The movers are back at x = 500 by now, so switching the zone on again makes no pair.
            middle.Enabled = true;
        }
    }

    /// <summary>
    /// The ball flies through three zones, and its handler changes the scene during delivery in a
    /// different way at each. Each enter must still be followed by its exit, whatever became of the
    /// zone or the ball's collider.
    /// </summary>
    [Fact]
    public void HandlersMayDestroyDisableCreateMoveAndReparent()
    {
        var zones = new List<GameObject>();
        for (int i = 0; i < 3; i++)
        {
            var z = P.Obj($"z{i}", i * 60f, 0);
            P.Box(z, 20, 20, trigger: true);
            zones.Add(z);
        }
        var holder = P.Obj("holder", 500, 500);
        var ball = P.Obj("ball", -60, 0);
        P.Body(ball, velocity: new Vector2(900, 0));
        var circle = P.Circle(ball, 5);
        var rec = P.Rec(ball);
        int spawned = 0;
        rec.OnEnter = other =>
        {
            switch (other.GameObject.Name)
            {
                case "z0":
                    EngineObject.Destroy(other.GameObject);
                    // The ball is near x = -6 here, so the new zone stands near 394, beyond z2 at
                    // 120. The run would carry the ball some 1350 units, so it does pass that
                    // spot, but with its collider already off.
                    var extra = P.Obj($"spawn{spawned++}", ball.Transform.Position.X + 400f, 0);
                    P.Box(extra, 20, 20, trigger: true);
                    break;
                case "z1":
                    // Keeping the local position (60, 0) under a holder at (500, 500) puts the
                    // zone at about (560, 500), away from the ball's path, so the exit comes from
                    // a jump of the zone.
                    other.Transform.SetParent(holder.Transform, worldPositionStays: false); // jumps far away
                    break;
                case "z2":
                    circle.Enabled = false; // stops making contacts at once
                    break;
            }
        };
        host.StepSeconds(1.5f);
        Assert.Contains("ball:TriggerEnter(z0)", P.Log);
        Assert.Contains("ball:TriggerExit(z0)", P.Log);
        Assert.Contains("ball:TriggerEnter(z1)", P.Log);
        Assert.Contains("ball:TriggerExit(z1)", P.Log);
        Assert.Contains("ball:TriggerEnter(z2)", P.Log);
        Assert.Contains("ball:TriggerExit(z2)", P.Log);
        Assert.DoesNotContain("ball:TriggerEnter(spawn0)", P.Log); // the collider was off before reaching it
        Assert.Equal(0, host.World.GetSystem<PhysicsSystem>().TriggerPairCount);
    }

    /// <summary>
    /// The solid counterpart of the trigger endings above: the wall vanishes while the ball rests
    /// against it, and the ball must hear the exit.
    /// </summary>
    [Theory]
    [InlineData(Ending.DisableCollider)]
    [InlineData(Ending.DestroyObject)]
    [InlineData(Ending.DeactivateObject)]
    public void CollisionExitsFireWhenTheWallGoesAway(Ending ending)
    {
        var wall = P.Obj("wall", 20, 0);
        var box = P.Box(wall, 20, 200);
        var ball = P.Obj("ball", 0, 0);
        P.Body(ball, velocity: new Vector2(100, 0));
        // The wall's near face is at x = 10, so a radius of 10.5 overlaps it by half a unit from
        // the start and contact does not wait for the ball to travel.
        P.Circle(ball, 10.5f);
        P.Rec(ball);
        host.Step(5);
        Assert.Equal(new[] { "ball:CollisionEnter(wall)" }, P.Log);
        P.Log.Clear();
        switch (ending)
        {
            case Ending.DisableCollider: box.Enabled = false; break;
            case Ending.DestroyObject: EngineObject.Destroy(wall); break;
            case Ending.DeactivateObject: wall.SetActive(false); break;
        }
        host.Step(3);
        Assert.Equal(new[] { "ball:CollisionExit(wall)" }, P.Log);
    }

    /// <summary>
    /// Both zones overlap the ball from the start, so their enters wait in one delivery. Zone a was
    /// registered first, so its handler runs while b's enter is still pending.
    /// </summary>
    [Fact]
    public void AHandlerDestroyingAtOnceAndSpawningABodyIsSafe()
    {
        var a = P.Obj("a", 0, 0);
        P.Box(a, 10, 10, trigger: true);
        var b = P.Obj("b", 4, 0);
        P.Box(b, 10, 10, trigger: true);
        var ball = P.Obj("ball", 0, 0);
        P.Body(ball);
        P.Circle(ball, 8);
        var rec = P.Rec(ball);
        GameObject? spawned = null;
        rec.OnEnter = other =>
        {
            // Limits the changes to a's enter, so a later enter could not destroy b again or spawn
            // a second body.
            if (other.GameObject.Name != "a") return;
            EngineObject.DestroyImmediate(b); // its enter, still waiting in this delivery, is dropped
            spawned = P.Obj("spawned", 0, 100);
            P.Body(spawned, velocity: new Vector2(0, -600)).AddForce(new Vector2(0, -1), ForceMode2D.Impulse);
            P.Circle(spawned, 4);
        };
        host.StepSeconds(0.5f);
        Assert.Equal("ball:TriggerEnter(a)", P.Log[0]);
        Assert.DoesNotContain("ball:TriggerEnter(b)", P.Log);
        Assert.DoesNotContain("ball:TriggerExit(b)", P.Log);
        Assert.NotNull(spawned);
        // One step at 600 units/s already brings the body from 100 to 88, so staying above 90
        // would mean it was never simulated.
        Assert.True(spawned!.Transform.Position.Y < 90f, "the body made inside the handler moves");
    }

    /// <summary>
    /// The triggers are 3 wide and 37 apart, so a single step jumps across about three of them.
    /// Looking for overlaps only where each step ends would miss most; the path between has to be
    /// covered.
    /// </summary>
    [Fact]
    public void AFastSmallBallMeetsEveryThinTriggerOnItsPath()
    {
        var ball = P.Obj("ball", 0, 0);
        P.Body(ball, velocity: new Vector2(6000, 0)); // 120 units per step
        P.Circle(ball, 2);
        P.Rec(ball);
        for (int i = 0; i < 10; i++)
        {
            var t = P.Obj($"t{i}", 50f + i * 37f, 0);
            P.Box(t, 3, 40, trigger: true);
        }
        host.StepSeconds(0.3f);
        for (int i = 0; i < 10; i++)
        {
            Assert.Contains($"ball:TriggerEnter(t{i})", P.Log);
            Assert.Contains($"ball:TriggerExit(t{i})", P.Log);
        }
    }

    [Fact]
    public void CollisionCarriesContactNormalAndTheVelocityAfterTheBounce()
    {
        var wall = P.Obj("wall", 100, 0, layer: 11);
        P.Box(wall, 20, 400);
        var ball = P.Obj("ball", 0, 0);
        P.Body(ball, velocity: new Vector2(500, 0));
        var circle = P.Circle(ball, 10);
        circle.SharedMaterial = new PhysicsMaterial2D(0f, 1f);
        var rec = P.Rec(ball);
        P.Rec(wall);
        host.StepSeconds(0.5f);
        Assert.Equal("wall:CollisionEnter(ball)", P.Log[0]);
        Assert.Equal("ball:CollisionEnter(wall)", P.Log[1]);
        // The ball arrives at +500, so a value below -400 can only be read after the bounce was
        // solved. The same value taken before the solve would still be positive.
        Assert.True(rec.VelocityAtHit.X < -400f, $"velocity after the solve: {rec.VelocityAtHit}");
        Assert.True(rec.NormalAtHit.X < -0.99f, $"normal toward the ball: {rec.NormalAtHit}");
        Assert.True(rec.PointsAtHit >= 1);
        // The wall's near face is at 100 - 10 = 90; the range leaves 5 units on either side of it.
        Assert.InRange(rec.PointAtHit.X, 85f, 95f);
        Assert.Contains("ball:CollisionExit(wall)", P.Log);
    }

    [Fact]
    public void IgnoreCollisionLetsTwoBodiesPassAndRestoreMakesThemCollide()
    {
        var a = P.Obj("a", -50, 0);
        P.Body(a, velocity: new Vector2(300, 0));
        var ca = P.Circle(a, 10);
        P.Rec(a);
        var b = P.Obj("b", 50, 0);
        P.Body(b, velocity: new Vector2(-300, 0));
        var cb = P.Circle(b, 10);
        Physics2D.IgnoreCollision(ca, cb);
        // Asked with the colliders swapped, since ignoring a pair must not depend on argument
        // order.
        Assert.True(Physics2D.GetIgnoreCollision(cb, ca));
        host.StepSeconds(0.5f);
        Assert.Empty(P.Log);
        Assert.True(a.Transform.Position.X > 50f, "a passed through b");

        // The bodies are now about 200 apart on swapped sides. Turned round, they close at 600
        // units/s and have 180 to cover before their radii touch, about 0.3 s of the 0.5 s run.
        Physics2D.IgnoreCollision(ca, cb, false);
        a.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(-300, 0);
        b.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(300, 0);
        host.StepSeconds(0.5f);
        Assert.Contains("a:CollisionEnter(b)", P.Log);
    }

    /// <summary>
    /// The pair is already touching when it is ignored, so the setting has to end it with an exit
    /// rather than just stop new contacts.
    /// </summary>
    [Fact]
    public void IgnoreCollisionAlsoSilencesTriggersAndEndsATouchingPair()
    {
        var zone = P.Obj("zone", 0, 0);
        var box = P.Box(zone, 100, 100, trigger: true);
        var ball = P.Obj("ball", 0, 0);
        P.Body(ball);
        var circle = P.Circle(ball, 10);
        P.Rec(ball);
        host.Step(2);
        Physics2D.IgnoreCollision(box, circle);
        host.Step(2);
        Assert.Equal(new[] { "ball:TriggerEnter(zone)", "ball:TriggerExit(zone)" }, P.Log);
    }

    /// <summary>
    /// The ball starts inside the zone and heads for the wall's face at x = 55. An empty log covers
    /// the events; a position beyond 100 shows that the wall did not block it silently either.
    /// </summary>
    [Fact]
    public void LayerMatrixStopsTriggersAndCollisions()
    {
        Physics2D.IgnoreLayerCollision(10, 12);
        var zone = P.Obj("zone", 0, 0, layer: 10);
        P.Box(zone, 100, 100, trigger: true);
        var wall = P.Obj("wall", 60, 0, layer: 10);
        P.Box(wall, 10, 100);
        var ball = P.Obj("ball", 0, 0, layer: 12);
        P.Body(ball, velocity: new Vector2(600, 0));
        P.Circle(ball, 10);
        P.Rec(ball);
        host.StepSeconds(0.3f);
        Assert.Empty(P.Log);
        Assert.True(ball.Transform.Position.X > 100f);
        // Set as (10, 12) and read as (12, 10): the matrix has to be symmetric.
        Assert.True(Physics2D.GetIgnoreLayerCollision(12, 10));
    }
}

/// <summary>
/// Covers what depends on the kind or state of a body: which kinds meet static triggers, what a
/// sleeping body hears, and how impulses and teleports act outside a step.
/// </summary>
public sealed class PhysicsBodyKindTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public PhysicsBodyKindTests() => P.Log.Clear();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The zone has no body, which makes it static. The mover travels 250 units and is clear of the
    /// zone at 115, so both events fit in the run, and with just the mover recorded the log is the
    /// same for both kinds.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyType2D.Kinematic)] // Aether alone never lets a kinematic body sense a static one
    [InlineData(RigidbodyType2D.Dynamic)]
    public void AMovingBodyOfAnyKindMeetsStaticTriggers(RigidbodyType2D kind)
    {
        var zone = P.Obj("zone", 100, 0);
        P.Box(zone, 20, 20, trigger: true);
        var mover = P.Obj("mover", 0, 0);
        P.Body(mover, kind, new Vector2(500, 0));
        P.Circle(mover, 5, trigger: true);
        P.Rec(mover);
        host.StepSeconds(0.5f);
        Assert.Equal(new[] { "mover:TriggerEnter(zone)", "mover:TriggerExit(zone)" }, P.Log);
    }

    /// <summary>
    /// The boxes overlap and one is a trigger with a recorder, so the lack of any body is what
    /// keeps the log empty.
    /// </summary>
    [Fact]
    public void TwoStaticCollidersNeverTrigger()
    {
        var a = P.Obj("a", 0, 0);
        P.Box(a, 20, 20, trigger: true);
        P.Rec(a);
        var b = P.Obj("b", 5, 0);
        P.Box(b, 20, 20);
        host.Step(3);
        Assert.Empty(P.Log);
    }

    [Fact]
    public void ASleepingBodyStillHearsTheTriggerLeave()
    {
        var zone = P.Obj("zone", 0, 0);
        var box = P.Box(zone, 100, 100, trigger: true);
        var ball = P.Obj("ball", 0, 0);
        var rb = P.Body(ball);
        P.Circle(ball, 10);
        P.Rec(ball);
        host.StepSeconds(2f);
        // A precondition: with the ball still awake, the exit below would prove nothing about
        // sleeping bodies.
        Assert.True(rb.IsSleeping());
        zone.Transform.Position = new Vector3(500, 0, 0); // the zone moves away from under the sleeping ball
        host.Step(2);
        Assert.Equal(new[] { "ball:TriggerEnter(zone)", "ball:TriggerExit(zone)" }, P.Log);
        // This is the zone's own transform, reached through its collider. Bringing it back over
        // the ball must give a fresh enter.
        box.Transform.Position = Vector3.Zero;
        host.Step(2);
        Assert.Equal("ball:TriggerEnter(zone)", P.Log[^1]);
    }

    /// <summary>
    /// The velocity is read before any step: an impulse of 200 on a mass of 2 gives 100 units/s
    /// right away, and one second later the object is at x = 100.
    /// </summary>
    [Fact]
    public void ABodyAddedThisFrameTakesImpulsesAtOnce()
    {
        var go = P.Obj("ball", 0, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.Mass = 2f;
        rb.AddForce(new Vector2(200, 0), ForceMode2D.Impulse);
        Assert.Equal(100f, rb.Velocity.X, 2);
        host.StepSeconds(1f);
        Assert.Equal(100f, go.Transform.Position.X, 0);
    }

    /// <summary>
    /// The wall jumps from 0 to 200, right across the ball at 30. Were the move carried out as a
    /// speed, the wall would strike the ball, so zero velocity on both bodies shows that it was a
    /// jump and left no speed behind.
    /// </summary>
    [Fact]
    public void SettingTheBodyPositionTeleportsAKinematicBodyWithoutPushing()
    {
        var wall = P.Obj("wall", 0, 0);
        var wallBody = P.Body(wall, RigidbodyType2D.Kinematic);
        P.Box(wall, 20, 20);
        var ball = P.Obj("ball", 30, 0);
        var rb = P.Body(ball);
        P.Circle(ball, 5);
        host.Step(2);
        wallBody.Position = new Vector2(200, 0);
        host.Step(2);
        Assert.Equal(200f, wall.Transform.Position.X, 3);
        Assert.Equal(0f, rb.Velocity.X, 3);
        Assert.Equal(0f, wallBody.Velocity.X, 3);
    }
}
