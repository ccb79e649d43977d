using System.Text.Json.Nodes;
using Prismfall.Content;
using Prismfall.Engine;

namespace Prismfall.Game.Tests.Controls;

/// <summary>
/// The scripted tutorials run at fixed level indices: the committed levels there must bring what they teach, or a
/// reordered library shows the first-shot finger over a trio, or a trio tutorial that waits for a trio never coming.
/// </summary>
public sealed class TutorialLevelContentTests
{
    private static JsonNode Pool(int levelIndex)
    {
        var path = Path.Combine(ContentPaths.ResourcesRoot, "Levels", $"Level_{levelIndex + 1:00}.json");
        return JsonNode.Parse(File.ReadAllText(path))!["bombPool"]!;
    }

    [Fact]
    public void TheFirstShotsLevelDealsOnlyRedBombs()
    {
        var pool = Pool(0);
        Assert.Equal((int)BombType.Red, (int)pool["firstBombType"]!);
        Assert.All(pool["bombsInfo"]!.AsArray(), b => Assert.Equal((int)BombType.Red, (int)b!["bombType"]!));
    }

    [Fact]
    public void TheTriosLevelLoadsATrioFirst()
        => Assert.Equal((int)BombType.Green, (int)Pool(TutorialContent.TrioBombLevelIndex)["firstBombType"]!);
}
