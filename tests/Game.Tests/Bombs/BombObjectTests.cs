/*
 * Checks a single bomb's own behaviour: the order of its events, its teleport gate, steering,
 * level, trigger areas and the clean-up when it is deinitialised. The world is built without
 * picture or rules, and a test adds the walls or areas it needs. Tests about order call Listen,
 * which hooks the static SimpleBomb events to handlers that append to one shared list, and then
 * compare that list. Listen comes after the bomb is created, so the list starts with what the test
 * itself causes.
 */
using System.Numerics;
using System.Reflection;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Game.Tests.Framework;

namespace Prismfall.Game.Tests.Bombs;

public sealed class BombObjectTests : IDisposable
{
    private readonly BombWorld world = new(withPicture: false, withRules: false);
    private readonly List<string> order = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The type's name becomes part of the entry, so Ricochet is recorded as "event Ricochet".
    /// </summary>
    private void OnEvent(BombEventType type, SimpleBomb bomb) => order.Add("event " + type);
    private void OnExploded(SimpleBomb bomb) => order.Add("exploded");
    private void OnDeinitialized(SimpleBomb bomb) => order.Add("deinitialized");

    private void Listen()
    {
        SimpleBomb.OnBombEvent += OnEvent;
        SimpleBomb.OnBombExploded += OnExploded;
        SimpleBomb.OnBombDeinitialized += OnDeinitialized;
    }

    [Fact]
    public void ACollisionReachesTheBombsOwnListenersBeforeTheRicochetEvent()
    {
        // The wall lies across the bomb's path, centred 200 units above its start, and the bomb
        // flies straight up into it.
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 200f, 0f);
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(600f, 40f);
        var bomb = world.Create(BombType.Red, Vector3.Zero);
        bomb.OnCustomCollisionEnter2D += _ => order.Add("own collision");
        Listen();
        bomb.MainRigidbody2D!.Velocity = new Vector2(0f, 900f);
        Assert.True(world.Host.StepUntil(() => order.Count >= 2, 120));
        // Just the first two entries are compared, since the bomb may hit again before the
        // stepping ends.
        Assert.Equal(["own collision", "event Ricochet"], order.GetRange(0, 2));
        Assert.True(bomb.Velocity.Y < 0f, "it bounces off the wall");
    }

    [Fact]
    public void ExplodingRaisesItsEventsInOrderAndDeinitialisesOnce()
    {
        var bomb = world.Create(BombType.Red, Vector3.Zero);
        Listen();
        bomb.BombExploded();
        Assert.Equal(["exploded", "event Explosion", "deinitialized"], order);
        Assert.False(bomb.IsInitialized);
        // A second call must add nothing, so the list stays at the three entries from the
        // explosion.
        bomb.Deinitialize();
        Assert.Equal(3, order.Count);
        world.Step();
        Assert.True(bomb.IsGone());
    }

    [Fact]
    public void TheTeleportGateClosesForTwoPhysicsSteps()
    {
        var bomb = world.Create(BombType.Red, Vector3.Zero);
        // A static bomb does not pass the gate even before any teleport, while the red one from
        // the pool does.
        var placed = world.Create(BombType.StaticSmallGreen, new Vector3(300f, 0f, 0f));
        Assert.Equal(BombComeInPlacement.Pool, bomb.ComeInPlacement);
        Assert.True(bomb.AllowToTeleport);
        Assert.False(placed.AllowToTeleport);
        bomb.MarkTeleported();
        Assert.False(bomb.AllowToTeleport);
        // Three steps are one more than the two for which the gate stays closed.
        world.Step(3);
        Assert.True(bomb.AllowToTeleport);
    }

    [Theory]
    [InlineData(90f, 0f, 5f)]
    [InlineData(180f, -5f, 0f)]
    [InlineData(-90f, 0f, -5f)]
    public void SetAngleTurnsTheFlightAndKeepsTheSpeed(float angle, float x, float y)
    {
        var bomb = world.Create(BombType.Red, Vector3.Zero);
        bomb.MainRigidbody2D!.Velocity = new Vector2(5f, 0f);
        // The flight starts along +X at speed 5, so 90 degrees gives (5 cos 90, 5 sin 90) = (0,
        // 5). Comparing to three decimals absorbs the float error in the sine and cosine.
        bomb.SetAngle(angle);
        Assert.Equal(x, bomb.Velocity.X, 3);
        Assert.Equal(y, bomb.Velocity.Y, 3);
        bomb.MainRigidbody2D.Velocity = Vector2.Zero;
        // A bomb at rest has no direction to turn, and must stay at exactly zero rather than pick
        // up a speed or NaN.
        bomb.SetAngle(angle);
        Assert.Equal(Vector2.Zero, bomb.Velocity);
    }

    public static TheoryData<BombType> AllTypes()
    {
        // The cases come from the content rows, so a bomb type added there is covered without
        // touching this test.
        var data = new TheoryData<BombType>();
        foreach (var row in BombContent.Rows) data.Add(row.Type);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllTypes))]
    public void ADeinitialisedBombLeavesEveryEventItsComponentsJoined(BombType type)
    {
        var bomb = world.Create(type, Vector3.Zero);
        // Compared by reference, so an equal but different object cannot be taken for one of this
        // bomb's parts.
        var own = new HashSet<object>(ReferenceEqualityComparer.Instance) { bomb, bomb.eventsComponent! };
        foreach (var c in bomb.logicBombComponents!) own.Add(c);
        // Proves that the search finds this bomb's subscriptions while it is live; without this,
        // the empty result below could come from a search that finds nothing at all.
        Assert.NotEmpty(StaticSubscribers.Holding(own.Contains));

        bomb.Deinitialize();
        Assert.Empty(StaticSubscribers.Holding(own.Contains));
        // These are private fields looked up by name, so renaming one in SimpleBomb makes this
        // loop throw until the name is changed here too.
        foreach (var name in new[] { "shotHandlers", "attachToCatapultHandlers", "triggerEnterHandlers", "collisionEnterHandlers" })
        {
            var handlers = typeof(SimpleBomb).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(bomb)!;
            // Count is read through reflection too, so the test need not know the type of the
            // handler collections.
            int count = (int)handlers.GetType().GetProperty("Count")!.GetValue(handlers)!;
            Assert.True(count == 0, $"{type}: {name} still holds {count} handlers");
        }
    }

    [Fact]
    public void AShotBombGoesUnderTheLevelItWasMadeForWhicheverLevelIsActive()
    {
        // With no active level, the parent can come only from the level the bomb itself carries.
        LevelsManager.Instance.ActiveLevel = null;
        var bomb = world.Launch(BombType.Red, new Vector2(0f, 1500f));
        world.Step();
        Assert.Same(world.Level, bomb.Level);
        Assert.Same(world.Level.Transform, bomb.Transform.Parent);
        // Created directly and without a level, so the shot has nothing to put it under and it
        // stays at the root.
        var loose = ContentManager.Instance.CreateBomb(BombType.Red, new Vector3(200f, -600f, 0f), Quaternion.Identity, null, BombComeInPlacement.Pool)!;
        loose.Shot(new Vector2(0f, 100f));
        Assert.Null(loose.Level);
        Assert.Null(loose.Transform.Parent);
    }

    [Fact]
    public void SettingTheReachChangesWhatEveryReaderSees()
    {
        var bomb = world.Create(BombType.Red, Vector3.Zero);
        Assert.Equal(BombWorldScale.RedBlastRadius, bomb.AffectedRadius);
        bomb.SetAffectedRadius(3f);
        Assert.Equal(3f, bomb.AffectedRadius);
    }

    [Fact]
    public void OnlyAbilityAreasPowerTheBombAndEachEntryPowersAgain()
    {
        // At 1000 units a second the bomb covers at most 200 units in the first 0.2 s, so it meets
        // just the area at 100, which must not power it. The next 0.5 s take it through the two
        // ability areas at 300 and 500.
        BombWorld.AddArea(new Vector3(0f, 100f, 0f), AreaType.BombsCount);
        BombWorld.AddArea(new Vector3(0f, 300f, 0f), AreaType.AbilityArea);
        BombWorld.AddArea(new Vector3(0f, 500f, 0f), AreaType.AbilityArea);
        var bomb = world.Create(BombType.Green, Vector3.Zero);
        var slowdown = bomb.logicBombComponents!.OfType<SlowdownBombOnEnterTrianglePowerableComponent>().Single();
        int entered = 0;
        // The event is static and would keep calling this handler after the test, hence the
        // removal in the finally block.
        EnterTriggerBombComponent.OnEnterArea += Count;
        try
        {
            bomb.MainRigidbody2D!.Velocity = new Vector2(0f, 1000f);
            world.StepSeconds(0.2f);
            Assert.Equal(1, entered);
            Assert.Equal(BombWorldScale.GreenBrakeDistance, slowdown.FlyOverTriangleDistance);
            world.StepSeconds(0.5f);
            Assert.Equal(3, entered);
            Assert.Equal(BombWorldScale.GreenPoweredBrakeDistance, slowdown.FlyOverTriangleDistance);
        }
        finally { EnterTriggerBombComponent.OnEnterArea -= Count; }

        void Count(SimpleBomb b, Area a) { if (b == bomb) entered++; }
    }

    [Fact]
    public void ABombWithAllEventFlagsOffRaisesNoTriggerEvents()
    {
        BombWorld.AddArea(new Vector3(0f, 100f, 0f), AreaType.AbilityArea);
        var bomb = world.Create(BombType.Red, Vector3.Zero);
        var events = (EnterTriggerBombComponent)bomb.eventsComponent!;
        // The flags are cleared after the bomb is made, so they must take effect on a component
        // that is already set up.
        events.shouldSendEnterAreaEvents = events.shouldSendEnterTriggerObstacleEvents = false;
        events.shouldSendEnterTriangleEvents = events.shouldSendEnterBoosterEvents = false;
        int raised = 0;
        EnterTriggerBombComponent.OnEnterArea += Count;
        try
        {
            // 0.3 s at this speed is about 300 units, enough to pass through the area at 100.
            bomb.MainRigidbody2D!.Velocity = new Vector2(0f, 1000f);
            world.StepSeconds(0.3f);
        }
        finally { EnterTriggerBombComponent.OnEnterArea -= Count; }
        Assert.Equal(0, raised);

        void Count(SimpleBomb b, Area a) => raised++;
    }
}
