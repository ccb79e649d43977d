/*
 * Plays the galaxy map's part in the game: a level growing out of its star or the black hole, its
 * picture going back after a win or a loss, and the whole map opened, dragged and closed. Each
 * test stores progress through BootLater, which writes it before the boot and then waits for the
 * result screen. PlayAndWatchTheZoomIn and RodeOn check the moving picture on every step, since
 * its growth and its changes of parent are gone once the screens settle. Handlers and pictures are
 * replaced between levels, so tests hold the old ones to prove the change.
 */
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
    /// <summary>
    /// Set by BootLater once the game runs; Press throws if a test uses it before that.
    /// </summary>
    private ScriptedPointer? pointer;

    public void Dispose() => app.Dispose();

    private ConstellationLibrary Library => DataStorage.Instance.ConstellationLibrary;
    /// <summary>
    /// Picks by place in the library's list, counted from 0, so 0 is the constellation a player
    /// begins with.
    /// </summary>
    private ConstellationData Constellation(int i) => Library.ConstellationDataList[i];

    // A later launch on the given level (counted from 0) with the given stars stored.
    private Level BootLater(int playedIndex, string active, int star, params string[] complete)
    {
        Prefs.SetInt(StatisticsManager.SessionsCountKey, 4);
        // Today's gift and gems claimed: the later launch opens on the bare result screen.
        Prismfall.Game.Tests.Economy.Offers.NoneWaiting();
        var progress = ProgressManager.Instance;
        // With playedIndex 1 the second level is lined up and index 0 is the last one completed,
        // which matches a map with star 0 lit and star 1 next.
        progress.LastPlayedLevelIndex = playedIndex;
        progress.LastCompletedLevelIndex = playedIndex - 1;
        progress.IsLastLevelCompleted = true;
        // The map's state is written before the boot, so that the map comes up with it already in
        // place.
        Library.ActiveDataName = active;
        // The star counts only for a constellation; for another kind of map object the argument is
        // ignored.
        if (Library.PlayableObjects.First(o => o.Name == active) is ConstellationData c) c.CurrentStarIndex = star;
        // Each name must belong to a constellation in the library: an unknown name fails in First,
        // another kind of object in the cast.
        foreach (var name in complete) ((ConstellationData)Library.PlayableObjects.First(o => o.Name == name)).MarkComplete();
        GameEntry.Boot(app.World);
        pointer = InputSystem.Current.UseScriptedPointer();
        var scenes = CustomSceneManager.Instance;
        Assert.True(app.Host.StepUntil(() => scenes.IsScreenExist(ScreenType.ResultScreen) && InputSystem.Current.TouchesEnabled, 900), "no result screen");
        // Gives the result card time to come to rest, because a press goes where the button
        // stands.
        app.StepSeconds(0.6f);
        return LevelsManager.Instance.ActiveLevel!;
    }

    private void Press(GameObject target) => pointer!.PressOn(app, target);

    /// <summary>
    /// Looked up on every call, since a replay or a next level puts a new handler in the level.
    /// </summary>
    private LevelMeshHandler Handler(Level level) => (LevelMeshHandler)level.LevelContentHandler!;

    // The result screen's Play: the level zooms in out of its map object, touches off all the way, and is played once
    // the picture stands at its place and size.
    private MeshDeformation PlayAndWatchTheZoomIn(Level level)
    {
        PressPlay();
        Assert.True(app.Host.StepUntil(() => level.IsLevelActive && !level.IsLevelEnded, 900), "the level did not start");
        // The zoom plays in the open: the result card has gone and the game screen stands before the level starts.
        Assert.False(CustomSceneManager.Instance.IsScreenExist(ScreenType.ResultScreen), "the level started under the result screen");
        Assert.False(CustomSceneManager.Instance.IsBlockingTouches, "the level started while its screen still came in");
        // Taken only after the level has started, so it is the picture that is about to grow.
        var picture = Handler(level).MeshDeformation!;
        bool grew = false;
        // The condition doubles as a probe run on each step; checking after the wait would find
        // only the finished picture.
        Assert.True(app.Host.StepUntil(() =>
        {
            // A visible picture at scale 0.5 counts as growing and demands touches off; at 1 it is
            // past the limit and touches may come on.
            if (picture.IsMeshVisible && picture.Transform.LocalScale.X < 0.9f)
            {
                grew = true;
                Assert.False(InputSystem.Current.TouchesEnabled, "touches are on while the picture grows");
            }
            return InputSystem.Current.TouchesEnabled && picture.IsMeshVisible;
        }, 900), "the zoom in never ended");
        // Without this a picture that simply appeared at full size would pass.
        Assert.True(grew, "the picture did not grow out of its map object");
        Assert.Equal(Vector3.One, picture.Transform.LocalScale);
        return picture;
    }

    // Whichever of the result screen's ways into the level it shows.
    private void PressPlay()
    {
        // The buttons are tried in this order and the first one shown is taken; hidden ones are
        // skipped, and none at all gives null, which the next check reports.
        var play = new[] { "StartButton", "NextLevelButton", "ReplayButton" }.Select(GameObject.Find).FirstOrDefault(b => b is { ActiveInHierarchy: true });
        Assert.NotNull(play);
        Press(play!);
    }

    // The take-out after a win rides the picture on the anchor; true when it was seen there.
    private bool RodeOn(MeshDeformation picture, Transform anchor, Func<bool> until)
    {
        bool rode = false;
        Assert.True(app.Host.StepUntil(() =>
        {
            // The parent is looked at before the end condition, so a ride seen on the last step
            // still counts. The picture may be destroyed on the way, hence the IsNull test first.
            if (!picture.IsNull() && picture.Transform.Parent == anchor) rode = true;
            return until();
        }, 1800), "the way after the win never ended");
        // Only a timeout fails inside the helper; whether the ride was seen is left to the caller
        // to assert.
        return rode;
    }

    [Fact]
    public void ALevelZoomsInFromItsStarAndItsWinGoesBackIntoItWhileTheNextStarLights()
    {
        var first = Constellation(0);
        var level = BootLater(1, first.Name, 1);
        var scenes = CustomSceneManager.Instance;
        // The map object comes from the library's data and is asked for after the boot, when the
        // map stands.
        var kite = (Constellation)first.GalaxyObject!;
        var picture = PlayAndWatchTheZoomIn(level);

        Handler(level).WinLevel();
        // The level was played from star 1, so the picture must return there, although the current
        // star has moved on to 2 by the end.
        Assert.True(RodeOn(picture, kite.GetStar(1)!.Transform,
            () => scenes.IsScreenExist(ScreenType.ResultScreen) && !scenes.IsScreenExist(ScreenType.GameScreen) && InputSystem.Current.TouchesEnabled),
            "the won picture did not ride the star it lit");
        app.StepSeconds(1.2f);
        Assert.True(picture.IsNull());
        Assert.Equal(2, first.CurrentStarIndex);
        Assert.NotNull(kite.GetStar(1)!.CompleteEffect);
        Assert.NotNull(kite.GetStar(2)!.MarkEffect);
        // One star does not finish the constellation, so it stays the current one at full scale.
        Assert.Same(kite, level.GlobalMap!.CurrentObject);
        Assert.Equal(Vector3.One, kite.Transform.LocalScale);
        // The next level waits behind the result screen with its picture hidden until Play.
        Assert.True(level.HasLevelToStart);
        Assert.False(Handler(level).MeshDeformation!.IsMeshVisible);
        // Errors alone fail the test; a warning in the log would pass.
        Assert.DoesNotContain(app.Lines, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void AfterALossTheMapButtonPullsThePictureBackIntoItsStarAndPlayStartsTheLevelAgain()
    {
        var first = Constellation(0);
        var level = BootLater(1, first.Name, 1);
        var scenes = CustomSceneManager.Instance;
        var kite = (Constellation)first.GalaxyObject!;
        // Held to show later that the replay runs the very same level settings in a new picture.
        var settings = level.levelSettings;
        PlayAndWatchTheZoomIn(level);
        Handler(level).LoseLevel();
        Assert.True(app.Host.StepUntil(() => scenes.IsScreenExist(ScreenType.ResultScreen) && !scenes.IsScreenExist(ScreenType.GameScreen)
            && InputSystem.Current.TouchesEnabled, 1800), "no result screen after the loss");
        app.StepSeconds(0.8f);
        var result = scenes.LoadedScreen<ResultScreen>(ScreenType.ResultScreen)!;
        Assert.Equal(ResultState.Replay, result.State);
        // The replay gives the level another handler, and the wait below tells the two apart by
        // this reference.
        var lost = Handler(level);
        var picture = lost.MeshDeformation!;

        Press(result.mapButton!.GameObject);
        // Three things end the wait: a new handler in place, the result screen back, and touches
        // on.
        Assert.True(RodeOn(picture, kite.GetStar(1)!.Transform,
            () => level.LevelContentHandler != lost && result.GameObject.ActiveInHierarchy && InputSystem.Current.TouchesEnabled),
            "the lost picture did not go back into its star");
        Assert.True(picture.IsNull());
        // The new picture is made over the frames the result screen takes to come back in.
        var remade = Handler(level).MeshDeformation!;
        Assert.False(remade.IsBuilt);
        Assert.True(app.Host.StepUntil(() => remade.IsBuilt, 30), "the replayed picture was not whole half a second after the result screen came back");
        Assert.True(ProgressManager.Instance.WasReplayTransition);
        Assert.Same(settings, level.levelSettings);
        // A loss must not move the map on, so the star to play is still 1.
        Assert.Equal(1, first.CurrentStarIndex);
        app.StepSeconds(0.8f);

        var again = PlayAndWatchTheZoomIn(level);
        Assert.NotSame(picture, again);
        Assert.True(app.Host.StepUntil(() => level.Catapult?.AttachedBomb is not null, 600), "the catapult takes no bomb");
        Assert.DoesNotContain(app.Lines, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void AnEndlessLevelComesOutOfTheBlackHoleAndItsWinGoesBackIntoIt()
    {
        var constellations = Library.ConstellationDataList;
        // Each star is one level, so the sum is the first index past them all: constellations of 6
        // and 8 stars use indices 0 to 13, and 14 is the first endless level.
        int endless = constellations.Sum(c => c.StarsCount);
        var hole = Library.PlayableObjects.OfType<BlackHoleData>().Single();
        // All constellations are marked complete, as they would be for a player who has reached
        // the black hole.
        var level = BootLater(endless, hole.Name, 0, constellations.Select(c => c.Name).ToArray());
        var scenes = CustomSceneManager.Instance;
        var map = level.GlobalMap!;
        var blackHole = (BlackHole)map.CurrentObject!;
        Assert.Same(hole.GalaxyObject, blackHole);
        // The hole's place and the picture's own parent are noted now, to check that both are
        // restored after the movement.
        var home = blackHole.Transform.LocalPosition;
        var picture = Handler(level).MeshDeformation!;
        var own = picture.Transform.Parent;

        // PlayAndWatchTheZoomIn is not used here: it would step through the zoom without looking
        // at the picture's parent.
        PressPlay();
        Assert.True(app.Host.StepUntil(() => level.IsLevelActive && !level.IsLevelEnded, 900), "the level did not start");
        Assert.True(RodeOn(picture, blackHole.Transform, () => InputSystem.Current.TouchesEnabled && picture.IsMeshVisible), "the picture did not come out of the black hole");
        Assert.Same(own, picture.Transform.Parent);
        Assert.Equal(Vector3.One, picture.Transform.LocalScale);

        Handler(level).WinLevel();
        // The way back hangs the picture on ScaledTransform, while the way out used the hole's own
        // transform.
        Assert.True(RodeOn(picture, blackHole.ScaledTransform,
            () => scenes.IsScreenExist(ScreenType.ResultScreen) && !scenes.IsScreenExist(ScreenType.GameScreen) && InputSystem.Current.TouchesEnabled),
            "the won picture did not go back into the black hole");
        app.StepSeconds(1.2f);
        Assert.True(picture.IsNull());
        // A win does not finish the black hole: it stays current and stands where it stood before.
        Assert.Same(blackHole, map.CurrentObject);
        Assert.Equal(home, blackHole.Transform.LocalPosition);
        var result = scenes.LoadedScreen<ResultScreen>(ScreenType.ResultScreen)!;
        // The hole has no stars to count, so the label carries a key of its own in place of the
        // progress in stars.
        Assert.Equal(ResultScreen.BlackHoleProgressKey, result.constellationStarsProgress!.Key);
        Assert.DoesNotContain(app.Lines, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void BehindTheResultScreenTheCurrentConstellationStandsInItsCloseViewAndTheMapButtonWaitsForAFinishedOne()
    {
        // Index 2 and star 2 mean two stars are lit and the third is the one to play.
        var level = BootLater(2, Constellation(0).Name, 2);
        var map = level.GlobalMap!;
        var current = (Constellation)map.CurrentObject!;
        Assert.Same(Constellation(0), current.Data);
        Assert.Equal(Vector3.One, current.Transform.LocalScale);
        var close = DataStorage.Instance.MapTransitionSettings.HideMapTransition.constellationsOffset.endValue;
        foreach (var other in map.AllWithoutCurrent)
        {
            // Each neighbour is pushed away from the current constellation along the line between
            // them. With the current one at 100, a neighbour at 300, a close factor of 2 and a
            // multiplier of 1, it stands at 100 + 200 * 2 = 500.
            var expected = current.InitialPosition + (other.InitialPosition - current.InitialPosition) * close * other.OffsetMultiplier;
            Assert.Equal(expected, other.Transform.LocalPosition);
            Assert.Equal(other.ScaleMultiplier, other.Transform.LocalScale.X, 4);
        }
        // Writes each star as L when lit and u when not, so a constellation of 6 stars must read
        // LLuuuu and a wrong star shows in the failure message.
        Assert.Equal("LL" + new string('u', current.Stars.Count - 2), string.Concat(current.Stars.Select(s => s.CompleteEffect is not null ? 'L' : 'u')));
        Assert.NotNull(current.GetStar(2)!.MarkEffect);
        var result = CustomSceneManager.Instance.LoadedScreen<ResultScreen>(ScreenType.ResultScreen)!;
        // No constellation is finished yet, and until one is the result screen offers no way to
        // the map.
        Assert.False(result.mapButton!.GameObject.ActiveSelf);
        Assert.Equal("THE KITE", result.currentConstellationName!.Value);
        Assert.Equal($"Stars lit: <color=white>2 / {current.Stars.Count}</color>", result.constellationStarsProgressText!.Value);
    }

    [Fact]
    public void WinningTheLastStarOfTheFirstConstellationMakesTheNextOneActiveOnTheMap()
    {
        var first = Constellation(0);
        // In the first constellation the star's index equals the level's, so one number serves
        // both arguments: with 6 stars it is 5.
        int last = first.StarsCount - 1;
        var level = BootLater(last, first.Name, last);
        var scenes = CustomSceneManager.Instance;
        // Installed after the boot, so events sent during start-up are not in the record.
        var analytics = Prismfall.Game.Tests.Platform.RecordingAnalytics.Install();

        // Play: the last level of the constellation, won.
        PlayAndWatchTheZoomIn(level);
        var won = (LevelMeshHandler)level.LevelContentHandler!;
        var wonPicture = won.MeshDeformation!;
        won.WinLevel();

        // The picture goes back into its star, the constellation lights whole and the view pulls out to the map.
        var kite = (Constellation)first.GalaxyObject!;
        var map = level.GlobalMap!;
        Assert.True(app.Host.StepUntil(() => scenes.IsScreenExist(ScreenType.MapScreen) && InputSystem.Current.TouchesEnabled, 1800), "no map after the win");
        Assert.True(first.IsComplete);
        // The finished constellation stays current while the map is shown; the new one is only
        // next until Continue is pressed.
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
        // A comma is added to the text searched as well, so the name must match to its end even
        // when it comes last, and a longer name with the same beginning does not pass.
        Assert.Contains($"content_name={Constellation(1).Name},", Assert.Single(analytics.DescribedOf("unlock_content")) + ",");
        // The level is told it is hidden only when the popup has gone.
        Assert.Same(won, level.LevelContentHandler);
        // Read before the press, which pays the reward at once: the sum is checked without
        // stepping the host any further.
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
        // The button that was hidden in the first constellation is now offered, as one has been
        // finished.
        Assert.True(result.mapButton!.GameObject.ActiveInHierarchy);
        // The new constellation waits in its close view.
        Assert.Equal(Vector3.One, map.CurrentObject!.Transform.LocalScale);

        // The map button: the whole map, the new constellation current, the finished one all lit.
        Press(result.mapButton.GameObject);
        // The event goes out with the press itself, while the map screen appears only after the
        // transition.
        Assert.Contains("global_map_enter", analytics.EventNames);
        Assert.False(scenes.IsScreenExist(ScreenType.MapScreen));
        Assert.True(app.Host.StepUntil(() => scenes.IsScreenExist(ScreenType.MapScreen) && InputSystem.Current.TouchesEnabled, 900), "no map screen");
        Assert.All(kite.Stars, s => Assert.NotNull(s.CompleteEffect));
        // Scrolling belongs to the whole map; the same switch must be off again once the close
        // view is back.
        Assert.True(map.mapScrollRect!.Enabled);
        var mapScale = DataStorage.Instance.MapResultTransitionSettings.ShowMapTransition.constellationsScale.endValue;
        // On the whole map the current constellation shares one scale with the rest, unlike the
        // close view, where it stands at 1.
        Assert.All(map.GalaxyObjects, o => Assert.Equal(mapScale.X, o.Transform.LocalScale.X, 3));

        // A drag moves the map; a tap on the finished constellation shows its caption.
        var before = map.CurrentObject!.Transform.Position;
        // Moves the finger 400 pixels up over 12 steps; the check below asks for just over 100
        // units, enough to rule out a small drift.
        pointer!.Drag(app.Host, new Vector2(540f, 700f), new Vector2(540f, 1100f), 12);
        app.StepSeconds(0.5f);
        Assert.True(map.CurrentObject.Transform.Position.Y > before.Y + 100f, "the drag did not move the map");
        // Worked out after the drag, since the map has moved and an earlier position would miss
        // the constellation.
        var kiteOnScreen = map.MapCamera!.WorldToScreenPoint(kite.Transform.Position);
        pointer.Tap(app.Host, new Vector2(kiteOnScreen.X, kiteOnScreen.Y));
        Assert.True(kite.IsTapAnimating, "the tap on the finished constellation did nothing");

        // Back: the close view of the new constellation under the result screen.
        var mapScreen = scenes.LoadedScreen<MapScreen>(ScreenType.MapScreen)!;
        Press(mapScreen.returnResultButton!.GameObject);
        Assert.Equal("global_map_close", analytics.EventNames.Last());
        // Closing is not instant: the event is already sent while the screen is still active, and
        // the wait that follows sees it go.
        Assert.True(mapScreen.GameObject.ActiveInHierarchy);
        Assert.True(app.Host.StepUntil(() => !scenes.IsScreenExist(ScreenType.MapScreen) && result.GameObject.ActiveInHierarchy
            && InputSystem.Current.TouchesEnabled, 900), "the map did not close");
        app.StepSeconds(0.5f);
        Assert.False(map.mapScrollRect.Enabled);
        Assert.Equal(Vector3.One, map.CurrentObject.Transform.LocalScale);
        var onScreen = map.MapCamera.WorldToScreenPoint(map.CurrentObject.Transform.Position);
        // The close view puts the current constellation at a set fraction of the screen, compared
        // to the whole pixel: 0.5 of a width of 1080 would be 540.
        Assert.Equal(Screen.Width * map.relativeConstellationPosition.X, onScreen.X, 0);
        Assert.Equal(Screen.Height * map.relativeConstellationPosition.Y, onScreen.Y, 0);

        // Play: the next level opens out of the new constellation's first star.
        var fish = (Constellation)map.CurrentObject;
        // The star index starts again at 0 in each constellation, while the level index runs on
        // across them.
        Assert.Equal(0, Constellation(1).CurrentStarIndex);
        var next = PlayAndWatchTheZoomIn(level);
        Assert.NotSame(wonPicture, next);
        // Starting a level leaves the map's current object alone, so the win that follows has its
        // constellation to return to.
        Assert.Same(fish, map.CurrentObject);
        Assert.DoesNotContain(app.Lines, l => l.Level >= LogLevel.Error);
    }
}
