/*
 * Runs the coroutine that flies gems to the header and checks it at chosen moments of game time.
 * The constructor sets up a flight of at most five items, launched 0.1 s apart and 0.5 s in the
 * air, with a balance of 250 to count up to. Fly starts the coroutine on a separate caller, and
 * the tests step the host and then compare the arrivals, the callback count, the header's number
 * and the children left under the controller. Flying items and their trail glints are both such
 * children, told apart by name.
 */
using System.Numerics;
using Prismfall.Economy;
using Prismfall.Engine.UI;
using Prismfall.Game.Tests.Framework;
using Prismfall.UI.Screens;

namespace Prismfall.Game.Tests.Economy;

/// <summary>Gems flying to the header's counter: how many fly, when the counter counts, the callback and the clean-up.</summary>
public sealed class FlightTests : IDisposable
{
    private readonly ServicesWorld world = new();
    private readonly MoveItemsToLabelController flights;
    private readonly UniversalScreen header;
    private readonly Behaviour caller;
    private readonly List<MoveItemsToLabelController.ItemType> arrivals = new();

    public FlightTests()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        header = new GameObject("Header").AddComponent<UniversalScreen>();
        header.gemsLabel = new GameObject("Count").AddComponent<Text>();
        flights = new GameObject("Flights").AddComponent<MoveItemsToLabelController>();
        flights.Transform.SetParent(canvas.Transform, false);
        flights.counter = header;
        var gem = GameObject.CreateTemplate("Gem");
        gem.AddComponent<Image>();
        gem.AddComponent<FlyingItemTrail>().sprite = Sprite.FromTexture(new Texture2D(4, 4));
        flights.defaultMoveSettings = new MoveToLabelSettings
        {
            delayBetweenItems = 0.1f, flyDuration = 0.5f, maxItemsFlyCount = 5, delayBeforeDestroy = 0.2f,
            movedItemInfos = [new ItemToMoveInfo { itemType = MoveItemsToLabelController.ItemType.Gems, graphicsTransform = gem.Transform, minScaleValue = 0.5f, maxScaleValue = 1f }],
        };
        caller = new GameObject("Caller").AddComponent<FlightCaller>();
        MoveItemsToLabelController.OnItemFlyedToHud += arrivals.Add;
        StatisticsManager.Instance.Gems = 250;
    }

    public void Dispose() => world.Dispose();

    private int callbacks;

    /// <summary>
    /// No settings are passed and the pack type is None, so the limits and times come from
    /// defaultMoveSettings.
    /// </summary>
    private void Fly(int count) => caller.StartCoroutine(flights.MoveToLabel(Vector3.Zero, new Vector3(300f, 800f, 0f), count,
        MoveItemsToLabelController.ItemType.Gems, null, () => callbacks++, 0, MoveItemsToLabelController.SettingsPackType.None));

    [Fact]
    public void ACountAboveTheMostFliesTheMostWhileTheCounterCountsUpToTheWholeBalance()
    {
        Fly(40);
        // All five have left by 0.4 s and the first lands at 0.5 s, so at 0.62 s some have arrived
        // and others still fly; together they must make five, not forty.
        world.Host.StepSeconds(0.62f);
        Assert.Equal(5, flights.ExistedGemsTransforms.Count + arrivals.Count);
        Assert.True(Glints() > 5, "the flights leave no trail");
        // The first arrival starts the count over 0.1 s × 5 items.
        Assert.InRange(header.GemsCount, 1, 249);
        // The last item leaves at 0.4 s and lands at 0.9 s, so by 2.12 s the count and the 0.2 s
        // before destruction are over too.
        world.Host.StepSeconds(1.5f);
        Assert.Equal(5, arrivals.Count);
        Assert.Equal(1, callbacks);
        Assert.Equal(250, header.GemsCount);
        Assert.Equal(0, LiveItems());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void NothingToFlyStillRunsTheCallbackSoNoOneWaitsForever(int count)
    {
        // Listening has to begin before the flight, which logs the message while it starts.
        var log = new LogCapture();
        Fly(count);
        world.Step();
        Assert.Equal(1, callbacks);
        Assert.Empty(arrivals);
        Assert.True(log.Has("Move zero items with type Gems"));
        log.Dispose();
    }

    [Fact]
    public void OneItemIsFirstAndLastAndCompletingAllFlightsRunsEveryArrivalAndCleansUp()
    {
        Fly(1);
        world.Step();
        // Long before the 0.5 s flight is over: the arrival and the callback must both have
        // happened when this call returns.
        flights.ForceCompleteAllMoving();
        Assert.Equal(1, callbacks);
        Assert.Equal([MoveItemsToLabelController.ItemType.Gems], arrivals);
        // Covers the count of one item, 0.1 s × 1, and the 0.2 s delay before the item is
        // destroyed.
        world.Host.StepSeconds(0.2f);
        Assert.Equal(250, header.GemsCount);
        Assert.Equal(0, LiveItems());
    }

    /// <summary>
    /// Counts every child not called "Glint", so a trail under another name would be taken for a
    /// flying item.
    /// </summary>
    private int LiveItems() => Children().Count(c => c.Name != "Glint");

    private int Glints() => Children().Count(c => c.Name == "Glint");

    /// <summary>
    /// Destroyed objects are skipped, so the counts hold even while one is still listed as a child.
    /// </summary>
    private IEnumerable<GameObject> Children()
    {
        for (int i = 0; i < flights.Transform.ChildCount; i++)
            if (flights.Transform.GetChild(i).GameObject is { IsDestroyed: false } child) yield return child;
    }

    private sealed class FlightCaller : Behaviour;
}
