/*
 * Drives the level's boosters controller on a world whose picture rules are off, so the only bombs
 * are those a test makes. Tests either hand records to the controller and wait out its appear
 * delay, or call Bubbles.Place, which creates the bubble at once. The constructor provides the
 * templates and then registers two callbacks: one fills the list of collected bubbles, the other
 * the list of spawned indexes. An empty collected list thus tells a bubble that was merely removed
 * from one that was granted.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Engine;
using Prismfall.Fx;

namespace Prismfall.Game.Tests.Bombs;

/// <summary>The level's bubbles on the real templates: when they come, how they are collected, how they go.</summary>
public sealed class BoosterTests : IDisposable
{
    private readonly BombWorld world = new(withRules: false);
    private readonly List<Booster> added = new();
    private readonly List<int> spawned = new();

    public BoosterTests()
    {
        Bubbles.EnsureTemplates();
        _ = ParticleSystemManager.Instance;
        Boosters.AddBoosterAddedCallback(b => added.Add(b));
        Boosters.AddBoosterSpawnCallback(i => spawned.Add(i));
    }

    /// <summary>
    /// The flag is static and one test turns it off. Left off, it would stop bubbles from being
    /// collected in tests that run later, so it is restored even when a test fails.
    /// </summary>
    public void Dispose()
    {
        Level.ShouldShowBombsOnMesh = true;
        world.Dispose();
    }

    private BoostersController Boosters => world.Controllers.boosters;
    private BoostersController.Settings Settings => Boosters.CurrentSettings;

    private static BoosterInfo Info(BoosterType type, float x, int count = 1) => new() { boosterType = type, bombsCount = count, offset = new Vector3(x, 0f, 0f) };

    [Fact]
    public void TheBubblesComeAfterTheAppearDelayLastFirstAndAppearAMomentLaterThroughTheirClips()
    {
        Boosters.AddAllBoostersInfo([Info(BoosterType.RedBomb, -120f), Info(BoosterType.GreenBomb, 0f, 3), Info(BoosterType.Gem, 120f, 5)]);
        // Stops 0.05 s short of the delay; the 0.06 s that follow end 0.01 s past it, so the
        // bubbles must come in that short window.
        world.StepSeconds(Settings.startAppearDelay - 0.05f);
        Assert.Equal(0, Boosters.ExistedBoostersCount);

        world.StepSeconds(0.06f);
        // Records are spawned from the last index down, so the list of bubbles is reversed: its
        // entry 0 is the gem (record 2) and its entry 2 the red one (record 0).
        Assert.Equal([2, 1, 0], spawned);
        Assert.Equal(3, Boosters.ExistedBoostersCount);
        Assert.Equal(1, Boosters.ExistedGemsBoostersCount);
        var gem = Boosters.ExistedBoosters[0];
        Assert.Equal(BoosterType.Gem, gem.BoosterType);
        Assert.Equal(5, gem.AddedCount);
        Assert.Equal("5", gem.countText!.Text);
        // A record's offset counts from the picture's position, so the gem stands 120 to its
        // right.
        Assert.Equal(new Vector3(world.Level.MeshPosition.X + 120f, world.Level.MeshPosition.Y, 0f), gem.Transform.Position);

        // Until its appear clip starts a bubble is at the least scale; the clip starts about 0.01 s later, within the
        // frame that follows.
        var fresh = Bubbles.Place(world.Level, BoosterType.RedBomb, 1, new Vector3(0f, 150f, 0f));
        Assert.True(fresh.Transform.LocalScale.X < 0.01f);
        Assert.Same(fresh.appearAnimationTransform, fresh.bombTransform!.Parent);
        world.Step();
        Assert.Equal(1f, fresh.Transform.LocalScale.X, 4);
        Assert.Equal("appear", fresh.bubbleSkeletonAnimation!.CurrentClipName);
        var red = Boosters.ExistedBoosters[2];
        Assert.Equal(1f, red.Transform.LocalScale.X, 4);

        // When the appear clip completes the picture moves to the idle holder and the idle clip loops.
        world.StepSeconds(0.6f);
        Assert.Equal("idle", red.bubbleSkeletonAnimation!.CurrentClipName);
        Assert.True(red.bubbleSkeletonAnimation.IsLooping);
        Assert.Same(red.idleAnimationTransform, red.bombTransform!.Parent);
    }

    [Fact]
    public void ABubbleTouchedByTwoBombsInOneFrameIsCollectedOnce()
    {
        // The count of 2 is what the bubble holds, not how often it is reported: the callback
        // still comes once.
        var bubble = Bubbles.Place(world.Level, BoosterType.BlueBomb, 2);
        var first = world.Create(BombType.Red, bubble.Transform.Position + new Vector3(0f, -200f, 0f));
        var second = world.Create(BombType.Red, bubble.Transform.Position + new Vector3(0f, 200f, 0f));
        // Both touches are handed to the controller with no frame between them, so the second
        // arrives with a bubble that has already been collected and must be ignored.
        Boosters.EnterTriggerBombComponent_OnEnterBooster(first, bubble);
        Boosters.EnterTriggerBombComponent_OnEnterBooster(second, bubble);
        Assert.Same(bubble, Assert.Single(added));
        Assert.Equal(0, Boosters.ExistedBoostersCount);
        Assert.True(bubble.IsNull());
    }

    [Fact]
    public void AFlyingBombThatTouchesABubbleCollectsIt()
    {
        // Beside the picture, so the bomb flies through it without sticking first.
        var bubble = Bubbles.Place(world.Level, BoosterType.RedBomb, 1, new Vector3(-400f, 0f, 0f));
        world.Step(3);
        // Starts 300 units below the bubble at 2000 units a second, about 0.15 s away if nothing
        // slows it; the 0.4 s that follow leave room.
        world.Launch(BombType.Red, new Vector2(0f, 2000f), bubble.Transform.Position + new Vector3(0f, -300f, 0f));
        world.StepSeconds(0.4f);
        Assert.Same(bubble, Assert.Single(added));
    }

    // An explosion reaches a bubble whose centre lies within the bomb's reach plus the bubble's radius, the edge included.
    [Theory]
    [InlineData(0f, true)]
    [InlineData(-1f, true)]
    [InlineData(0.5f, false)]
    [InlineData(20f, false)]
    public void AnExplosionCollectsTheBubblesWithinItsReachPlusTheirRadius(float beyondTheEdge, bool collected)
    {
        var bubble = Bubbles.Place(world.Level, BoosterType.VioletBomb);
        // Made at the origin first, because its reach has to be known before the distance can be
        // worked out.
        var bomb = world.Create(BombType.Red, Vector3.Zero);
        float distance = bomb.AffectedRadius + bubble.BoosterRadius + beyondTheEdge;
        // 0.6 and 0.8 are the sides of a right triangle with hypotenuse 1, so the offset is
        // exactly as long as the distance: 100 gives (60, 80). The slanted direction also catches
        // a test that measures along one axis only.
        bomb.Transform.Position = bubble.Transform.Position + new Vector3(distance * 0.6f, distance * 0.8f, 0f);
        Boosters.BombExplosion(bomb);
        Assert.Equal(collected, added.Contains(bubble));
        Assert.Equal(collected ? 0 : 1, Boosters.ExistedBoostersCount);
    }

    [Fact]
    public void WhileBombsOnThePictureAreHiddenNoBubbleIsCollected()
    {
        var bubble = Bubbles.Place(world.Level, BoosterType.RedBomb);
        Level.ShouldShowBombsOnMesh = false;
        // The bomb sits right on the bubble, so only the flag can keep it from being collected,
        // both by an explosion and by a direct call.
        var bomb = world.Create(BombType.Red, bubble.Transform.Position);
        Boosters.BombExplosion(bomb);
        Boosters.ExplodeBooster(bubble);
        Assert.Empty(added);
        Assert.True(bubble.IsAlive());
    }

    // The flag's meaning is reversed, and its callers rely on it: true clears at once, false after the delay.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClearingTheBubblesScalesThemOutWithoutGrantingAnything(bool isWithDelay)
    {
        var bubble = Bubbles.Place(world.Level, BoosterType.RedBomb);
        // Lets the appear clip finish, so the start scale is a steady value to compare with.
        world.StepSeconds(0.6f);
        var start = bubble.Transform.LocalScale.X;
        Boosters.DestroyAllBoosters(isWithDelay);
        // The controller forgets its bubbles at once, while the objects live on until their
        // scale-out is over.
        Assert.Equal(0, Boosters.ExistedBoostersCount);
        // Half a scale-out later the immediate clear has visibly shrunk the bubble, while the
        // delayed one must still show at least 95% of its size. This needs a delay that is not
        // much shorter than half the duration.
        world.StepSeconds(Settings.disppearDuration * 0.5f);
        if (isWithDelay) Assert.True(bubble.Transform.LocalScale.X < start);
        else Assert.True(bubble.Transform.LocalScale.X >= start * 0.95f);
        // Long enough for the delayed case as well: delay, whole scale-out and 0.1 s to spare.
        world.StepSeconds(Settings.disappearDelay + Settings.disppearDuration + 0.1f);
        Assert.True(bubble.IsNull());
        Assert.Empty(added);
    }

    // A level that ends within the appear delay clears its field: its bubbles must not come afterwards.
    [Fact]
    public void ABubbleStillToComeIsDroppedWhenTheLevelsFieldGoes()
    {
        // Handed over as a record, not through Bubbles.Place, because the spawn has to be still
        // pending when the field is destroyed.
        Boosters.AddAllBoostersInfo([Info(BoosterType.RedBomb, 0f)]);
        world.StepSeconds(Settings.startAppearDelay * 0.5f);
        world.Level.DestroyElements();
        // By now the spawn would have been due; the empty index list shows that no bubble was
        // made, not even one that was removed again.
        world.StepSeconds(Settings.startAppearDelay + 0.2f);
        Assert.Equal(0, Boosters.ExistedBoostersCount);
        Assert.Empty(spawned);
    }

    /// <summary>
    /// A gem holds no bomb, and a value outside the enum, such as 99, gives None instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData(BoosterType.RedBomb, BombType.Red)]
    [InlineData(BoosterType.GreenBomb, BombType.Green)]
    [InlineData(BoosterType.BlueBomb, BombType.Blue)]
    [InlineData(BoosterType.VioletBomb, BombType.Violet)]
    [InlineData(BoosterType.PremiumBomb, BombType.Premium)]
    [InlineData(BoosterType.Gem, BombType.None)]
    [InlineData(BoosterType.None, BombType.None)]
    [InlineData((BoosterType)99, BombType.None)]
    public void EachBubbleKindHoldsItsBombType(BoosterType type, BombType bomb) => Assert.Equal(bomb, Booster.BombTypeByBoosterType(type));

    [Fact]
    public void AGemBubbleIsCollectedLikeAnyOtherAndOnlyTheBlueBubbleCarriesTheIdleEffect()
    {
        var gem = Bubbles.Place(world.Level, BoosterType.Gem, 5);
        var blue = Bubbles.Place(world.Level, BoosterType.BlueBomb, 1, new Vector3(200f, 0f, 0f));
        Assert.Null(gem.IdleEffect);
        Assert.NotNull(blue.IdleEffect);
        Boosters.ExplodeBooster(gem);
        Assert.Same(gem, Assert.Single(added));
        // The count can still be read from a gem that has been collected.
        Assert.Equal(5, gem.AddedCount);
    }

    [Fact]
    public void HidingTheBombsOnThePictureHidesTheBubblesArtButKeepsTheirColliders()
    {
        var bubble = Bubbles.Place(world.Level, BoosterType.RedBomb);
        Boosters.SetBombsOnMeshVisible(false);
        // Only the art's own object is switched off. The collider sits on the bubble's root, so it
        // stays enabled while the art is hidden.
        Assert.False(bubble.bubbleSkeletonAnimation!.GameObject.ActiveSelf);
        Assert.True(bubble.GameObject.GetComponent<CircleCollider2D>()!.Enabled);
        Boosters.SetBombsOnMeshVisible(true);
        Assert.True(bubble.bubbleSkeletonAnimation.GameObject.ActiveSelf);
    }

    // The appear effect (and a blue bubble's idle one) plays under the bubble's art: a bubble that goes gives them
    // back to their pools instead of taking them along, or every level's bubbles cloned new ones.
    [Theory]
    [InlineData(BoosterType.RedBomb, true)]
    [InlineData(BoosterType.RedBomb, false)]
    [InlineData(BoosterType.BlueBomb, true)]
    public void ABubbleThatGoesGivesTheEffectsUnderItsArtBackToTheirPools(BoosterType type, bool burst)
    {
        var bubble = Bubbles.Place(world.Level, type, 1, new Vector3(0f, 150f, 0f));
        world.Step();
        // Gathered while they still hang under the bubble, inactive ones included; once it goes
        // they can no longer be found through it.
        var effects = bubble.GetComponentsInChildren<ParticleSystemHandler>(true);
        Assert.Contains(effects, e => e.GameObject.Name.StartsWith(ParticleSystemKeys.FX_BUBBLE_APPEARING, StringComparison.Ordinal));
        // A red bubble carries the appear effect alone, a blue one its idle effect too.
        Assert.Equal(type == BoosterType.BlueBomb ? 2 : 1, effects.Length);

        // A bubble leaves in two ways, burst at once or scaled out, and both must give the effects
        // back. The 0.3 s that follow outlast the 0.1 passed here.
        if (burst) bubble.DestroyBooster();
        else bubble.Disappear(0.1f, null, 0f);
        world.StepSeconds(0.3f);
        Assert.True(bubble.IsNull());
        Assert.All(effects, e =>
        {
            // An effect destroyed along with its bubble fails here; one that survives but was not
            // released fails on the pool flag.
            Assert.False(e.IsNull());
            Assert.True(e.GetComponent<Prismfall.Framework.PoolableObjectInfo>()!.inPool);
        });
    }
}
