/*
 * Checks which bombs a level's offer holds, how purchases are kept and where prices come from. The
 * pack tests call the static Draw and seed GameRandom right before each draw, because the result
 * depends on that shared source. The purchase test works on a controller of its own, and the price
 * test on the one held by ProposalManager. xUnit makes a new instance of the class for each test,
 * so each gets its own ServicesWorld.
 */
using Prismfall.Economy;

namespace Prismfall.Game.Tests.Economy;

/// <summary>The bombs on sale in a level: the pack drawn from the seeded source, and the purchases kept for the level.</summary>
public sealed class BombPackTests : IDisposable
{
    private readonly ServicesWorld world = new();

    public void Dispose() => world.Dispose();

    private static RandomPackSettings Recipe(int places, int min, int max, params (BombType Type, float Chance)[] chances) => new()
    {
        packsCount = places,
        minBombsInPack = min,
        maxBombsInPack = max,
        bombShowChances = chances.Select(c => new RandomPackSettings.BombChanceInfo { bombType = c.Type, chance = c.Chance }).ToList(),
    };

    /// <summary>
    /// Three completed types are enough to fill a pack of three places even when no chance type is
    /// drawn.
    /// </summary>
    private static readonly BombType[] Done = [BombType.Red, BombType.Green, BombType.Blue];

    /// <summary>
    /// In the last column, +n stands for n more bombs of completed types, whichever the seed picks.
    /// In the first row Premium and Violet, with chance 1, take two of the three places, and one of
    /// Red, Green or Blue takes the third. A chance of 0 draws nothing, yet Violet is in the fourth
    /// row's pack because it is also a completed type.
    /// </summary>
    [Theory]
    // places, the chance types and their chances, the completed-tutorial types → what the pack must hold
    [InlineData(3, "Premium:1 Violet:1", "Red Green Blue", "Premium Violet +1")]
    [InlineData(3, "Premium:1 Violet:1 Red:1", "Red Green Blue", "Premium Violet Red")]
    [InlineData(3, "", "Red", "Red")]
    [InlineData(3, "Violet:0", "Red Violet", "Red Violet")]
    [InlineData(2, "Premium:0", "Red Green Blue", "+2")]
    [InlineData(3, "", "", "")]
    public void ThePackTakesTheTypesDrawnByChanceThenTheBombsTheTutorialsTaught(int places, string chances, string completed, string expected)
    {
        var recipe = Recipe(places, 1, 1, chances.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(c => (Enum.Parse<BombType>(c.Split(':')[0]), float.Parse(c.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture))).ToArray());
        var known = completed.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<BombType>).ToList();
        for (int seed = 0; seed < 20; seed++)
        {
            GameRandom.InitState(seed);
            var pack = BombBeforeLevelController.Draw(recipe, known).Select(b => b.bombType).ToList();
            var must = expected.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(t => !t.StartsWith('+')).Select(Enum.Parse<BombType>).ToList();
            int more = expected.Split(' ').Where(t => t.StartsWith('+')).Sum(t => int.Parse(t[1..], System.Globalization.CultureInfo.InvariantCulture));
            Assert.All(must, t => Assert.Contains(t, pack));
            Assert.Equal(must.Count + more, pack.Count);
            // No type is offered twice, even if places stay empty: with just Red and Violet known,
            // three places hold two bombs.
            Assert.Equal(pack.Count, pack.Distinct().Count());
            Assert.All(pack.Except(must), t => Assert.Contains(t, known));
        }
    }

    [Fact]
    public void EveryTypeOffersTheSameCountWithinTheBoundsAndASeedDrawsTheSamePack()
    {
        var recipe = Recipe(3, 2, 2);
        GameRandom.InitState(5);
        Assert.All(BombBeforeLevelController.Draw(recipe, Done), b => Assert.Equal(2, b.bombsCount));
        var wide = Recipe(3, 1, 3, (BombType.Premium, 0.5f));
        var counts = new HashSet<int>();
        for (int seed = 0; seed < 40; seed++)
        {
            GameRandom.InitState(seed);
            var pack = BombBeforeLevelController.Draw(wide, Done);
            // The count may differ from pack to pack, but the bombs within one pack share it.
            Assert.Single(pack.Select(b => b.bombsCount).Distinct());
            counts.Add(pack[0].bombsCount);
            Assert.All(pack, b => Assert.Equal(BombComeInPlacement.None, b.comeInPlacement));
        }
        // Both bounds can be drawn, the maximum included: over the 40 seeds, 1, 2 and 3 must each
        // turn up.
        Assert.Equal([1, 2, 3], counts.Order());
        GameRandom.InitState(77);
        var first = BombBeforeLevelController.Draw(wide, Done).Select(b => $"{b.bombType}x{b.bombsCount}").ToList();
        GameRandom.InitState(77);
        Assert.Equal(first, BombBeforeLevelController.Draw(wide, Done).Select(b => $"{b.bombType}x{b.bombsCount}"));
    }

    [Fact]
    public void AHandedBackPurchaseMustMatchTypeAndCountAndTheOfferEndsOnceTheWholePackIsBought()
    {
        var controller = new BombBeforeLevelController();
        controller.Initialize(new BombBeforeLevelController.Settings { randomPackSettings = Recipe(2, 1, 1) });
        GameRandom.InitState(1);
        controller.GeneratePack();
        Assert.Empty(controller.LastGeneratedPack);
        controller.AddBombInList(new FreeBombInfo { bombType = BombType.Red, bombsCount = 2 });
        // One bomb handed back against a purchase of two is no match, so the entry stays whole and
        // is not lowered to one.
        controller.RemoveBombFromList(new FreeBombInfo { bombType = BombType.Red, bombsCount = 1 });
        Assert.Single(controller.BoughtPerLevelBombInfos);
        controller.RemoveBombFromList(new FreeBombInfo { bombType = BombType.Red, bombsCount = 2 });
        Assert.Empty(controller.BoughtPerLevelBombInfos);
        // The generated pack is empty, so nothing is left to buy and the offer counts as ended
        // even with no purchase on the list.
        Assert.True(controller.IsAllBombsPerLevelBought);
        Assert.Equal(string.Empty, controller.PriceKey(BombType.Red));
    }

    [Fact]
    public void ThePricesComeFromTheAuthoredKeys()
    {
        // This controller has the game's own settings, not a recipe made here, so it knows the
        // price keys; the amount is then looked up by key in the remote settings.
        var controller = ProposalManager.Instance.BombBeforeLevelController;
        Assert.Equal("Bomb_Price_Green", controller.PriceKey(BombType.Green));
        Assert.Equal(10, FirebaseManager.GetRemoteSettingsInt(controller.PriceKey(BombType.Green)));
    }
}
