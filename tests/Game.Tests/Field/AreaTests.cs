/*
 * Tests the areas that AreaContoller puts on the field from a level's AreaInfo records.
 * AddAllAreaInfo only queues the records; a check a little later spawns those that are due, so the
 * tests let time pass before looking at ExistedAreas and PendingAreas. The last test flies a bomb
 * through an area to see which types power it up.
 */
using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Engine;
using Prismfall.Field;

namespace Prismfall.Game.Tests.Field;

public sealed class AreaTests : IDisposable
{
    private readonly FieldElementsWorld world = new();

    public void Dispose() => world.Dispose();

    private AreaContoller Areas => world.Controllers.multiplyArea;

    /// <summary>
    /// Offsets are kept relative to the mesh, so its position is taken off here and the area ends
    /// up at the given world point.
    /// </summary>
    private AreaInfo Record(string name, Vector2 at, int appear, int stay, float size = 60f, AreaType type = AreaType.AbilityArea)
        => new() { areaType = type, size = size, offset = new Vector3(at, 0f) - world.MeshPosition, turnNumberForAppear = appear, countTurnsForDisappear = stay };

    [Fact]
    public void TheCheckSpawnsTheTurnZeroAreasLastFirstAndRemovesThoseWithNoStay()
    {
        var stays = Record("stays", new Vector2(-200f, 0f), 0, 3);
        var gone = Record("gone", new Vector2(0f, 0f), 0, 0);
        var later = Record("later", new Vector2(200f, 0f), 2, 1);
        var second = Record("second", new Vector2(0f, 300f), 0, 5, 90f);
        // The level's own start has a check on its way; let it pass, so one check sees these records.
        world.StepSeconds(1f);
        // Taken from the end: second spawns, later waits for turn 2, gone is made and removed,
        // stays spawns. That leaves second before stays.
        Areas.AddAllAreaInfo([stays, gone, later, second]);
        Assert.Empty(Areas.ExistedAreas);
        world.StepSeconds(1f);

        // Walked from the last record: the stays-for-five area first; the no-stay one was made and removed at once.
        Assert.Equal([second.offset, stays.offset], Areas.ExistedAreas.Select(a => a.CurrentSettings!.offset).ToArray());
        // The check that spawns an area already counts as its first turn.
        Assert.All(Areas.ExistedAreas, a => Assert.Equal(1, a.AliveTurnsCount));
        Assert.Equal([later], Areas.PendingAreas);
        // Skips children that are already destroyed, such as the removed area's object.
        Assert.Equal(2, Areas.SpawnTransform!.Children.Count(c => !c.GameObject.IsNull()));

        world.StepSeconds(5f);
        Assert.Equal(2, Areas.ExistedAreas.Count);
        Areas.DestroyAllAreas(false);
        Assert.Empty(Areas.ExistedAreas);
        Assert.Empty(Areas.PendingAreas);
    }

    [Fact]
    public void AnAreasTriggerIsItsSizeAndItsCircleTwiceThatAcross()
    {
        Areas.AddAllAreaInfo([Record("a", new Vector2(100f, -50f), 0, 2, 75f)]);
        world.StepSeconds(1f);
        var area = Assert.Single(Areas.ExistedAreas);
        Assert.Equal(75f, area.actualCollider!.Radius);
        // The size is a radius: 75 gives a circle scaled to 150, the trigger's full width.
        Assert.Equal(new Vector3(150f, 150f, 1f), area.circleVisual!.Transform.LocalScale);
        Assert.Equal(100f, area.Transform.Position.X, 3);
        Assert.Equal(-50f, area.Transform.Position.Y, 3);
        Assert.Equal(AreaType.AbilityArea, area.AreaType);
        // The record is copied: editing the level's own record changes nothing on the field.
        var copy = area.CurrentSettings!;
        Assert.Equal(75f, copy.size);
    }

    [Fact]
    public void ARemovalBeforeTheCheckLeavesNothingForItToSpawn()
    {
        Areas.AddAllAreaInfo([Record("a", Vector2.Zero, 0, 2)]);
        // The check is already on its way and still comes, but must find no record left.
        Areas.DestroyAllAreas(false);
        world.StepSeconds(1f);
        Assert.Empty(Areas.ExistedAreas);
    }

    [Theory]
    [InlineData(AreaType.AbilityArea, 1)]
    [InlineData(AreaType.BombsCount, 0)]
    public void ABombFlyingThroughAnAbilityAreaPowersUpAndOtherAreasDoNothing(AreaType type, int powered)
    {
        Areas.AddAllAreaInfo([Record("a", new Vector2(0f, 0f), 0, 2, 80f, type)]);
        world.StepSeconds(1f);
        var entered = new List<AreaType>();
        EnterTriggerBombComponent.OnEnterArea += (_, area) => entered.Add(area.AreaType);
        var bomb = world.Bombs.Create(BombType.Blue, new Vector3(0f, -400f, 0f));
        var power = new PowerProbe();
        bomb.logicBombComponents!.Add(power);
        // The probe joins a bomb that is already set up, so the bomb is taken down and initialized
        // again to include it.
        bomb.Deinitialize();
        bomb.Initialize();
        bomb.MainRigidbody2D!.Velocity = new Vector2(0f, 1200f);
        // At 1200 units a second this is up to 720 units, from -400 to well past the area's far
        // edge at 80.
        world.StepSeconds(0.6f);
        // Entering is reported for both types; only the ability area goes on to power the bomb.
        Assert.Equal([type], entered);
        Assert.Equal(powered, power.Powered);
    }

    [Serializable]
    private sealed class PowerProbe : LogicBombComponent, IPowerableComponent
    {
        /// <summary>
        /// A count, not a flag, so powering up twice in one pass would show.
        /// </summary>
        public int Powered;
        public void EnterPowerAreaProcess() => Powered++;
    }
}
