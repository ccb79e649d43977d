/*
 * Builds the shared setting for the tutorial tests: a catapult world, the manager singleton and
 * one registered template. A test starts a level through Manager, after which Active gives the
 * live copy and Step finds one of its steps by name for the test to initialise. Meanwhile Track
 * records each element switch the steps announce on a static event, so Dispose has to unsubscribe
 * it.
 */
using Prismfall.App;
using Prismfall.Controls;
using Prismfall.Engine;
using Prismfall.UI.Screens;
using Prismfall.UI;

namespace Prismfall.Game.Tests.Controls;

/// <summary>
/// The catapult world with a tutorial manager whose one template (kind SimpleShot, level 0) holds one step of every
/// kind that changes something outside the tutorial; tests initialise the steps to stand for a tutorial's stages.
/// </summary>
public sealed class TutorialWorld : IDisposable
{
    public readonly CatapultWorld World = new();
    /// <summary>
    /// Holds the last state sent for each element. One that was never switched has no entry, and
    /// indexing it throws.
    /// </summary>
    public readonly Dictionary<GameScreenElementsType, bool> Elements = new();

    public TutorialWorld()
    {
        EnableOrDisableGameScreenElementsTutorialComponent.OnGuiStateChanged += Track;
        World.Level.Catapult = World.Catapult;
        Manager = TutorialManager.Instance;
        var template = GameObject.CreateTemplate("TestTutorial");
        template.AddComponent<Tutorial>();
        AddStep<ChangeTimeScaleTutorialComponent>(template, "Freeze", s => { s.isImmediately = true; s.toTimeScale = 0.25f; });
        AddStep<ChangeTimeScaleTutorialComponent>(template, "SlowDown", s => { s.durationFrom0to1 = 0.5f; s.toTimeScale = 0f; });
        AddStep<CalculatedShotValueTutorialComponent>(template, "Preset", s => { s.shotFactor = 0.8f; s.angleValue = 100f; });
        AddStep<AimTutorialComponent>(template, "Aim", _ => { });
        AddStep<EnableOrDisableGameScreenElementsTutorialComponent>(template, "Disable", s => s.gameScreenElementInfos.AddRange(
            [new GameScreenElementInfo { gameScreenElementsType = GameScreenElementsType.PauseButton },
             new GameScreenElementInfo { gameScreenElementsType = GameScreenElementsType.CatapultInput }]));
        // With isNeedDisable false the step sends its element as on, undoing half of what Disable
        // did.
        AddStep<EnableOrDisableGameScreenElementsTutorialComponent>(template, "EnablePause", s => s.gameScreenElementInfos.Add(
            new GameScreenElementInfo { gameScreenElementsType = GameScreenElementsType.PauseButton, isNeedDisable = false }));
        Manager.tutorialsByType.Add(new TutorialByTutorialType { tutorialType = TutorialType.SimpleShot, tutorialPrefab = template.GetComponent<Tutorial>() });
        Manager.tutorialTypeByLevelIndex.Add(new TutorialTypeByLevelIndexContainer { levelIndex = 0, tutorialType = TutorialType.SimpleShot });
    }

    public TutorialManager Manager { get; }

    /// <summary>
    /// Looks at the first entry only, and is null when no tutorial is running.
    /// </summary>
    public Tutorial? Active => Manager.ActiveTutorials.Count > 0 ? Manager.ActiveTutorials[0].tutorialInstance : null;

    /// <summary>
    /// The true includes inactive objects, which is needed because AddStep leaves each step
    /// switched off. A wrong name or type makes First throw, and so does calling this with no
    /// active tutorial.
    /// </summary>
    public T Step<T>(string name) where T : TutorialComponent
        => Active!.GetComponentsInChildren<T>(true).First(s => s.GameObject.Name == name);

    private static void AddStep<T>(GameObject tutorial, string name, Action<T> set) where T : TutorialComponent, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(tutorial.Transform, false);
        set(go.AddComponent<T>());
        go.SetActive(false);
    }

    private void Track(GameScreenElementsType element, bool enabled) => Elements[element] = enabled;

    public void Dispose()
    {
        // The static event outlives this world and would otherwise keep it reachable and go on
        // calling Track.
        EnableOrDisableGameScreenElementsTutorialComponent.OnGuiStateChanged -= Track;
        World.Dispose();
    }
}
