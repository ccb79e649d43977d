using System.Numerics;
using Prismfall.App;
using Prismfall.Economy;
using Prismfall.Field;
using Prismfall.Framework;
using Prismfall.Game.Tests.App;
using Prismfall.Map;
using Prismfall.UI.Popups;
using Prismfall.UI.Screens;

namespace Prismfall.Game.Tests.Playthrough;

/// <summary>The galaxy map through the real game: its close view behind the result screen, and the whole map opened by its button.</summary>
[Trait("Category", "Playthrough")]
public sealed class MapPlaythroughTests : IDisposable
{
    private readonly AppWorld app = new();
    private ScriptedPointer? pointer;

    public void Dispose() => app.Dispose();

    private ConstellationLibrary Library => DataStorage.Instance.ConstellationLibrary;
    private ConstellationData Constellation(int i) => Library.ConstellationDataList[i];

    // A later launch on the given level (counted from 0) with the given stars stored.
    private Level BootLater(int playedIndex, string active, int star, params string[] complete)
    {
        Prefs.SetInt(StatisticsManager.SessionsCountKey, 4);
        // Today's gift and gems claimed: the later launch opens on the bare result screen.
        Prismfall.Game.Tests.Economy.Offers.NoneWaiting();
        var progress = ProgressManager.Instance;
        progress.LastPlayedLevelIndex = playedIndex;
        progress.LastCompletedLevelIndex = playedIndex - 1;
        progress.IsLastLevelCompleted = true;
        Library.ActiveDataName = active;
        if (Library.PlayableObjects.First(o => o.Name == active) is ConstellationData c) c.CurrentStarIndex = star;
        foreach (var name in complete) ((ConstellationData)Library.PlayableObjects.First(o => o.Name == name)).MarkComplete();
        GameEntry.Boot(app.World);
        pointer = InputSystem.Current.UseScriptedPointer();
        var scenes = CustomSceneManager.Instance;
        Assert.True(app.Host.StepUntil(() => scenes.IsScreenExist(ScreenType.ResultScreen) && InputSystem.Current.TouchesEnabled, 900), "no result screen");
        app.StepSeconds(0.6f);
        return LevelsManager.Instance.ActiveLevel!;
    }

    private void Press(GameObject target) => pointer!.PressOn(app, target);

    [Fact]
    public void BehindTheResultScreenTheCurrentConstellationStandsInItsCloseViewAndTheMapButtonWaitsForAFinishedOne()
    {
        var level = BootLater(2, Constellation(0).Name, 2);
        var map = level.GlobalMap!;
        var current = (Constellation)map.CurrentObject!;
        Assert.Same(Constellation(0), current.Data);
        Assert.Equal(Vector3.One, current.Transform.LocalScale);
        var close = DataStorage.Instance.MapTransitionSettings.HideMapTransition.constellationsOffset.endValue;
        foreach (var other in map.AllWithoutCurrent)
        {
            var expected = current.InitialPosition + (other.InitialPosition - current.InitialPosition) * close * other.OffsetMultiplier;
            Assert.Equal(expected, other.Transform.LocalPosition);
            Assert.Equal(other.ScaleMultiplier, other.Transform.LocalScale.X, 4);
        }
        Assert.Equal("LL" + new string('u', current.Stars.Count - 2), string.Concat(current.Stars.Select(s => s.CompleteEffect is not null ? 'L' : 'u')));
        Assert.NotNull(current.GetStar(2)!.MarkEffect);
        var result = CustomSceneManager.Instance.LoadedScreen<ResultScreen>(ScreenType.ResultScreen)!;
        Assert.False(result.mapButton!.GameObject.ActiveSelf);
        Assert.Equal("THE KITE", result.currentConstellationName!.Value);
        Assert.Equal($"Stars lit: <color=white>2 / {current.Stars.Count}</color>", result.constellationStarsProgressText!.Value);
    }

    [Fact]
    public void WinningTheLastStarOfTheFirstConstellationMakesTheNextOneActiveOnTheMap()
    {
        var first = Constellation(0);
        int last = first.StarsCount - 1;
        var level = BootLater(last, first.Name, last);
        var scenes = CustomSceneManager.Instance;

        // Play: the last level of the constellation, won.
        Press(GameObject.Find("StartButton")!);
        Assert.True(app.Host.StepUntil(() => level.IsLevelActive && !level.IsLevelEnded, 900), "the level did not start");
        var won = (LevelMeshHandler)level.LevelContentHandler!;
        var wonPicture = won.MeshDeformation!;
        won.WinLevel();

        // The picture goes back into its star, the constellation lights whole and the view pulls out to the map.
        var kite = (Constellation)first.GalaxyObject!;
        var map = level.GlobalMap!;
        Assert.True(app.Host.StepUntil(() => scenes.IsScreenExist(ScreenType.MapScreen) && InputSystem.Current.TouchesEnabled, 1800), "no map after the win");
        Assert.True(first.IsComplete);
        Assert.Same(kite, map.CurrentObject);
        Assert.Same(Constellation(1).GalaxyObject, map.NextObject);
        Assert.All(kite.Stars, s => Assert.NotNull(s.CompleteEffect));
        var onMap = scenes.LoadedScreen<MapScreen>(ScreenType.MapScreen)!;
        Assert.True(onMap.continueButton!.GameObject.ActiveInHierarchy);
        Assert.False(scenes.IsScreenExist(ScreenType.ResultScreen));

        // Continue: the view flies into the next constellation and its unlock popup opens; closing it brings the result.
        Press(onMap.continueButton.GameObject);
        var popups = GuiPopupManager.Instance;
        Assert.True(app.Host.StepUntil(() => popups.PopupByType<ProgressPopup>(PopupType.ContentUnlock) is not null && InputSystem.Current.TouchesEnabled, 900), "no unlock popup");
        Assert.False(scenes.IsScreenExist(ScreenType.MapScreen));
        Assert.Equal(Constellation(1).Name, Library.ActiveDataName);
        Assert.Same(Constellation(1).GalaxyObject, map.CurrentObject);
        Assert.Null(map.NextObject);
        int gems = StatisticsManager.Instance.Gems;
        var unlock = popups.PopupByType<ProgressPopup>(PopupType.ContentUnlock)!;
        Press(unlock.continueButton!.GameObject);
        Assert.Equal(gems + unlock.GemsReward, StatisticsManager.Instance.Gems);
        Assert.True(app.Host.StepUntil(() => scenes.IsScreenExist(ScreenType.ResultScreen) && !scenes.IsScreenExist(ScreenType.GameScreen)
            && !popups.IsAnyPopupShowing && InputSystem.Current.TouchesEnabled, 1800), "no result screen after the unlock");
        app.StepSeconds(1.2f);
        Assert.True(wonPicture.IsNull());

        var result = scenes.LoadedScreen<ResultScreen>(ScreenType.ResultScreen)!;
        Assert.Equal(Prismfall.UI.Localisation.LocalisationManager.Instance.LocalizedStringOrSource(Constellation(1).NumberName).ToUpperInvariant(), result.currentConstellationName!.Value);
        Assert.True(result.mapButton!.GameObject.ActiveInHierarchy);
        // The new constellation waits in its close view.
        Assert.Equal(Vector3.One, map.CurrentObject!.Transform.LocalScale);

        // The map button: the whole map, the new constellation current, the finished one all lit.
        Press(result.mapButton.GameObject);
        Assert.True(app.Host.StepUntil(() => scenes.IsScreenExist(ScreenType.MapScreen) && InputSystem.Current.TouchesEnabled, 900), "no map screen");
        Assert.All(kite.Stars, s => Assert.NotNull(s.CompleteEffect));
        Assert.True(map.mapScrollRect!.Enabled);
        var mapScale = DataStorage.Instance.MapResultTransitionSettings.ShowMapTransition.constellationsScale.endValue;
        Assert.All(map.GalaxyObjects, o => Assert.Equal(mapScale.X, o.Transform.LocalScale.X, 3));

        // A drag moves the map; a tap on the finished constellation shows its caption.
        var before = map.CurrentObject!.Transform.Position;
        pointer!.Drag(app.Host, new Vector2(540f, 700f), new Vector2(540f, 1100f), 12);
        app.StepSeconds(0.5f);
        Assert.True(map.CurrentObject.Transform.Position.Y > before.Y + 100f, "the drag did not move the map");
        var kiteOnScreen = map.MapCamera!.WorldToScreenPoint(kite.Transform.Position);
        pointer.Tap(app.Host, new Vector2(kiteOnScreen.X, kiteOnScreen.Y));
        Assert.True(kite.IsTapAnimating, "the tap on the finished constellation did nothing");

        // Back: the close view of the new constellation under the result screen.
        var mapScreen = scenes.LoadedScreen<MapScreen>(ScreenType.MapScreen)!;
        Press(mapScreen.returnResultButton!.GameObject);
        Assert.True(app.Host.StepUntil(() => !scenes.IsScreenExist(ScreenType.MapScreen) && result.GameObject.ActiveInHierarchy
            && InputSystem.Current.TouchesEnabled, 900), "the map did not close");
        app.StepSeconds(0.5f);
        Assert.False(map.mapScrollRect.Enabled);
        Assert.Equal(Vector3.One, map.CurrentObject.Transform.LocalScale);
        var onScreen = map.MapCamera.WorldToScreenPoint(map.CurrentObject.Transform.Position);
        Assert.Equal(Screen.Width * map.relativeConstellationPosition.X, onScreen.X, 0);
        Assert.Equal(Screen.Height * map.relativeConstellationPosition.Y, onScreen.Y, 0);
        Assert.DoesNotContain(app.Lines, l => l.Level >= LogLevel.Error);
    }
}
