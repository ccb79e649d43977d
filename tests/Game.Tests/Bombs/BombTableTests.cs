using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.ContentBuilder;
using Prismfall.Engine;
using Prismfall.Framework.Assets;
using Prismfall.Game.Tests.App;

namespace Prismfall.Game.Tests.Bombs;

/// <summary>The bomb table: a row and its template are all a bomb type needs; the builder links them for the content.</summary>
public sealed class BombTableTests
{
    private const BombType NewType = (BombType)90;

    [Fact]
    public void EveryTypeHasOneRowWithItsOwnTemplate()
    {
        var types = Enum.GetValues<BombType>().Where(t => t != BombType.None).ToList();
        Assert.Equal(types, BombContent.Rows.Select(r => r.Type).Order());
        Assert.Equal(BombContent.Rows.Count, BombContent.Rows.Select(r => r.TemplatePath).Distinct().Count());
        // A placed bomb has no shot; a launched one has one.
        Assert.All(BombContent.Rows, r => Assert.Equal(r.IsLaunched, r.Shot != BombShotKind.None));
    }

    public static TheoryData<BombType> RowTypes => new(BombContent.Rows.Select(r => r.Type));

    // What a bomb splits into, or drops into the picture, is made ahead with the level's bombs: a copy first cloned in
    // the middle of a blast is a whole bomb.
    [Theory]
    [InlineData(BombType.Green, BombType.SmallGreen)]
    [InlineData(BombType.Violet, BombType.SmallViolet)]
    [InlineData(BombType.Blue, BombType.SmallGreen)]
    [InlineData(BombType.Premium, BombType.PremiumSmallBomb)]
    public void WhatABombSplitsOrDropsIntoIsMadeAheadWithIt(BombType bomb, BombType part)
    {
        using var _ = new AppWorld();
        BombContent.Register();
        var into = new List<BombType>();
        ContentManager.Instance.SplitTypes(bomb, into);
        Assert.Contains(part, into);
    }

    // A level makes ahead as many of those as one of its bombs can have out at once (never fewer than play has out
    // otherwise): a cutter's whole fuse, the powered trio's five, a magazine's six.
    [Theory]
    [InlineData(BombType.Red, BombType.SmallGreen, 0)]
    [InlineData(BombType.Green, BombType.SmallGreen, 5)]
    [InlineData(BombType.Blue, BombType.SmallGreen, 2)]
    [InlineData(BombType.Violet, BombType.SmallViolet, (int)(BombWorldScale.FieldHeight / BombWorldScale.VioletDropDistance) + 1)]
    [InlineData(BombType.Violet, BombType.SmallGreen, 0)]
    [InlineData(BombType.Premium, BombType.PremiumSmallBomb, 6)]
    public void ABombHandsOutAtOnceWhatItsFanFuseDropsOrMagazineHold(BombType bomb, BombType into, int count)
    {
        using var _ = new AppWorld();
        BombContent.Register();
        Assert.Equal(count, ContentManager.Instance.BombsLeftBy(bomb, into));
    }

    // The level makes a chain visual ahead for each chain bomb its queue can leave: a split's wider fan, a cut's fuse.
    [Theory]
    [InlineData(BombType.Red, 0)]
    [InlineData(BombType.SmallGreen, 1)]
    [InlineData(BombType.Green, 5)]
    [InlineData(BombType.Violet, (int)(BombWorldScale.FieldHeight / BombWorldScale.VioletDropDistance))]
    public void ABombLeavesTheChainBombsItSplitsOrDropsInto(BombType bomb, int chainBombs)
    {
        using var _ = new AppWorld();
        BombContent.Register();
        Assert.Equal(chainBombs, ContentManager.Instance.ChainBombsLeftBy(bomb));
    }

    // A row alone makes a bomb that plays but shows nothing: its presentation entry is the other half of a new type.
    [Theory]
    [MemberData(nameof(RowTypes))]
    public void EveryRowHasItsPresentationAndALaunchedBombExplodesTrailsHitsAndShakes(BombType type)
    {
        Assert.True(BombContent.Presentations.TryGetValue(type, out var fx), $"{type} has no entry in BombContent.Presentations");
        Assert.NotEqual("", fx!.Explosion);
        if (!BombContent.RowOf(type)!.IsLaunched) return;
        Assert.NotEqual("", fx.Trail);
        Assert.NotEqual("", fx.WallHit);
        Assert.NotNull(fx.Shake);
    }

    [Fact]
    public void ANewRowAndItsTemplateMakeTheTypeLoadableWithNoOtherEdit()
    {
        var row = BombContent.RowOf(BombType.Red)! with { Type = NewType, TemplateName = "TestBomb", BlastRadius = 77f, BodyRadius = 21f };
        BombContent.Register([row]);
        var rows = BombContent.Rows.Append(row).ToList();

        // The committed content does not know the type.
        using (new AppWorld()) Assert.Null(ContentManager.Instance.CreateBomb(NewType, Vector3.Zero, Quaternion.Identity, null, BombComeInPlacement.Pool));

        var previousRoot = ContentPaths.Root;
        var dir = Directory.CreateTempSubdirectory("prismfall-bomb-table-");
        try
        {
            foreach (var folder in new[] { "Resources", "StreamingAssets" }) Copy(Path.Combine(previousRoot, folder), Path.Combine(dir.FullName, folder));
            ContentBuild.RunTemplates(previousRoot, rows).Write(dir.FullName);
            UseContent(dir.FullName);

            using var world = new AppWorld();
            var bomb = ContentManager.Instance.CreateBomb(NewType, new Vector3(0f, -300f, 0f), Quaternion.Identity, null, BombComeInPlacement.Pool);
            Assert.NotNull(bomb);
            Assert.Equal(NewType, bomb.BombType);
            Assert.Equal(77f, bomb.AffectedRadius);
            Assert.Equal(21f, ((CircleCollider2D)bomb.MainCollider!).Radius);
            Assert.True(bomb.IsInitialized);
            // The types of the committed table still load as they did.
            Assert.Equal(BombType.Blue, ContentManager.Instance.CreateBomb(BombType.Blue, Vector3.Zero, Quaternion.Identity, null, BombComeInPlacement.Pool)?.BombType);
        }
        finally
        {
            UseContent(previousRoot);
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void TheBuilderRefusesALinkToATemplateThatIsNotRegistered()
    {
        var row = BombContent.RowOf(BombType.Red)! with { Type = (BombType)91, TemplateName = "NeverRegistered" };
        var error = Assert.Throws<SourceException>(() => ContentBuild.RunTemplates(ContentPaths.Root, [.. BombContent.Rows, row]));
        Assert.Contains("Prefabs/Bombs/NeverRegistered", error.Message);
    }

    private static void UseContent(string root)
    {
        ContentPaths.Root = root;
        GUIDMapper.Reset();
        ContentStorage.ResetCache();
        Resources.ClearCache();
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var sub in Directory.GetDirectories(from)) Copy(sub, Path.Combine(to, Path.GetFileName(sub)));
    }
}
