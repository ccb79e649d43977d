/*
 * Takes the scene names from the demos' own constants and checks each against both the README text
 * and DeveloperScenes.
 */
using Prismfall.Desktop;

namespace Prismfall.Game.Tests.Desktop;

/// <summary>The README's list of developer scenes is the one --scene takes.</summary>
public sealed class DeveloperScenesReadmeTests
{
    public static TheoryData<string> Scenes => new()
    {
        EngineDemo.SceneName, Prismfall.Field.PictureDemo.SceneName, Prismfall.Fx.FxDemo.SceneName,
        Prismfall.Content.UiDemo.SceneName, Prismfall.Content.BombDemo.SceneName, Prismfall.Content.AbilityDemo.SceneName,
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EverySceneTheGameOpensIsInTheReadmeAndOpens(string scene)
    {
        var readme = File.ReadAllText(Path.Combine(ContentPaths.Root, "..", "README.md"));
        // The backticks make the match exact: a longer name that merely contains this one does not
        // count.
        Assert.Contains($"`{scene}`", readme);
        Assert.True(DeveloperScenes.Exists(scene), scene);
    }
}
