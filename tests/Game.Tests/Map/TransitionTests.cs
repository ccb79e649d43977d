/*
 * Plays the zooms between a picture level and the galaxy map on a full headless level and checks
 * what they leave behind. Tests bring a level up, give a transition's Initialize a callback that
 * counts its calls, start it with Play and step the world's clock. They then look at the count,
 * the touches, leftover tweens and where the picture and the map objects stand. Later tests go
 * through the level's handler, which hides or replays the level itself. Tests that swap settings
 * on the shared DataStorage put them back in a finally block.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Fx;
using Prismfall.Game.Tests.Field;
using Prismfall.Map;

namespace Prismfall.Game.Tests.Map;

/// <summary>The zooms between a picture level and the map, played on a real level with the authored map.</summary>
public sealed class TransitionTests
{
    private const string BlackHole = "BlackHole";

    public static TheoryData<string> Kinds => new()
    {
        "Mesh", "BlackHoleIn", "Constellation", "BlackHoleOut", "ReplayOut", "ToMap", "FromMap", "ToMapResult", "FromMapResult",
    };

    /// <summary>
    /// A name added to Kinds needs an arm here too, or its cases throw. Names that begin with
    /// BlackHole also make the tests start from a level whose active map object is the black hole.
    /// </summary>
    private static TransitionBase Make(string kind) => kind switch
    {
        "Mesh" => new MeshTransition(),
        "BlackHoleIn" => new BlackHoleInTransition(),
        "Constellation" => new ConstellationTransition(),
        "BlackHoleOut" => new BlackHoleOutTransition(),
        "ReplayOut" => new ReplayOutTransition(),
        "ToMap" => new ToMapTransition(),
        "FromMap" => new FromMapTransition(),
        "ToMapResult" => new ToMapResultTransition(),
        "FromMapResult" => new FromMapResultTransition(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    // A level of the map object, started and through its zoom in.
    private static PictureLevelWorld Playing(string? active = null)
    {
        var w = new PictureLevelWorld(PictureLevelWorld.Settings(3), withMap: true, activeObject: active);
        w.Level.StartLevel();
        // The zoom in is over once the touches are on and the picture is visible; 600 frames
        // without that fail the test here, not in some later assertion. The caller owns the
        // returned world and disposes it.
        Assert.True(w.App.Host.StepUntil(() => CameraManager.Instance.EnabledTouches && w.Mesh.IsMeshVisible, 600), "the level never came in");
        return w;
    }

    private static int Followers(GlobalMap map)
    {
        int n = 0;
        foreach (var field in new Component?[] { map.FrontEffectHandler, map.FrontSmallEffectHandler, map.MiddleEffectHandler })
            if (field is not null) n += field.GameObject.GetComponents<TransformFollower>().Count(f => !f.IsNull());
        return n;
    }

    /// <summary>
    /// The names do not mirror the kinds: In maps to FX_WARP_OUT and Out to FX_WARP. The cast 9
    /// stands for an unknown kind, which gives null like None and does not throw.
    /// </summary>
    [Theory]
    [InlineData(TransitionBase.TransitionType.In, ParticleSystemKeys.FX_WARP_OUT)]
    [InlineData(TransitionBase.TransitionType.Out, ParticleSystemKeys.FX_WARP)]
    [InlineData(TransitionBase.TransitionType.InMap, ParticleSystemKeys.FX_WARP_IN_MAP)]
    [InlineData(TransitionBase.TransitionType.OutMap, ParticleSystemKeys.FX_WARP_OUT_MAP)]
    [InlineData(TransitionBase.TransitionType.None, null)]
    [InlineData((TransitionBase.TransitionType)9, null)]
    public void EachKindOfWarpHasItsEffectAndNoneOrAnUnknownKindHasNone(TransitionBase.TransitionType type, string? effect)
        => Assert.Equal(effect, TransitionBase.WarpEffectName(type));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryKindFinishesOnceWithTheTouchesBackBeforeItsCallback(string kind)
    {
        using var w = Playing(kind.StartsWith(BlackHole, StringComparison.Ordinal) ? BlackHole : null);
        var t = Make(kind);
        int calls = 0;
        bool touchesAtCallback = false;
        t.Initialize(() =>
        {
            calls++;
            // Read inside the callback because the order is what is tested: touches that came on
            // just afterwards would look the same from outside.
            touchesAtCallback = CameraManager.Instance.EnabledTouches;
        });
        t.Play();
        w.App.StepSeconds(8f);
        Assert.Equal(1, calls);
        Assert.True(touchesAtCallback);
        Assert.True(t.IsFinished);
        Assert.Equal(0, Tweens.Count(t));
        Assert.DoesNotContain(w.App.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AKindStoppedPartWayNeverCallsBackLeavesTheTouchesOnAndNothingRunning(string kind)
    {
        using var w = Playing(kind.StartsWith(BlackHole, StringComparison.Ordinal) ? BlackHole : null);
        var t = Make(kind);
        int calls = 0;
        t.Initialize(() => calls++);
        t.Play();
        w.App.StepSeconds(0.3f);
        t.Stop();
        // Checked before another frame runs, so Stop itself must give the touches back and end the
        // tweens.
        Assert.True(CameraManager.Instance.EnabledTouches);
        Assert.Equal(0, Tweens.Count(t));
        // Time enough for the whole zoom passes after the stop; a callback still scheduled would
        // fire in it.
        w.App.StepSeconds(8f);
        Assert.Equal(0, calls);
        Assert.True(CameraManager.Instance.EnabledTouches);
    }

    // Only a picture level goes back into its star or the black hole; any other still finishes, once, and moves nothing.
    [Theory]
    [InlineData("Constellation", null)]
    [InlineData("BlackHoleOut", BlackHole)]
    public void ALevelOfAnotherKindFinishesAtOnceAndMovesNothing(string kind, string? active)
    {
        using var w = Playing(active);
        var picture = w.Mesh.Transform.Parent;
        var current = w.Level.GlobalMap!.CurrentObject!;
        var at = current.Transform.LocalPosition;
        // Swapped after the level is up, so the transition meets settings of another kind when it
        // plays.
        w.Level.levelSettings = new NoMeshLevelSettings();
        var t = Make(kind);
        int calls = 0;
        t.Initialize(() => calls++);
        t.Play();
        // No frame has run yet: the callback comes from inside Play. The 3 seconds that follow
        // show that it does not come again.
        Assert.Equal(1, calls);
        Assert.Equal(0, Tweens.Count(t));
        w.App.StepSeconds(3f);
        Assert.Equal(1, calls);
        Assert.Same(picture, w.Mesh.Transform.Parent);
        Assert.Equal(at, current.Transform.LocalPosition);
    }

    // The picture rides the star the level lit: the one before the current star after a plain win (held at the first
    // star), the current one when the constellation is complete and the map waits with the next object; the wait
    // leaves out the star fields and the level's background unless the map follows.
    [Theory]
    [InlineData(2, false, 1)]
    [InlineData(0, false, 0)]
    [InlineData(4, true, 4)]
    public void TheWonPictureRidesTheStarItLitAndTheWaitFitsWhatFollows(int starIndex, bool completed, int anchor)
    {
        using var w = Playing();
        var map = w.Level.GlobalMap!;
        var constellation = (Constellation)map.CurrentObject!;
        // The anchor is the star before the index, held at 0: index 2 gives star 1, index 0 gives
        // star 0. In the completed case index 4 is used as it is.
        constellation.Data!.CurrentStarIndex = starIndex;
        // Naming another object leaves CurrentObject alone and makes the other one NextObject,
        // which tells the transition that the map follows.
        if (completed) map.FindCurrentObject(map.GalaxyObjects.First(o => o is Constellation && o != constellation).ObjectData);
        var picture = w.Mesh.Transform.Parent;
        var pictureAt = w.Mesh.Transform.Position;
        // The star fields' scaling outlasts the zoom itself.
        var authored = DataStorage.Instance.constellationTransitionSettings;
        var settings = new ConstellationTransitionSettings();
        settings.hideMeshTransition.meshPosition.duration = 0.6f;
        settings.hideMeshTransition.frontStarsScale.duration = 2f;
        // A fresh settings object replaces the authored one, so restoring is a single assignment
        // and no authored record is altered.
        DataStorage.Instance.constellationTransitionSettings = settings;
        try
        {
            var t = new ConstellationTransition();
            int calls = 0;
            t.Initialize(() => calls++);
            t.Play();
            Assert.Same(constellation.GetStar(anchor)!.Transform, w.Mesh.Transform.Parent);
            // The wait is 2 seconds when the map follows and 0.6 otherwise. The count is read 0.1
            // second before and 0.1 after it: at 1.9 and 2.1, or at 0.5 and 0.7.
            w.App.StepSeconds((completed ? 2f : 0.6f) - 0.1f);
            Assert.Equal(0, calls);
            w.App.StepSeconds(0.2f);
            Assert.Equal(1, calls);
            // Finishing puts the picture back under its own parent and at its old place, so the
            // ride on the star is undone.
            Assert.Same(picture, w.Mesh.Transform.Parent);
            Assert.Equal(pictureAt, w.Mesh.Transform.Position);
        }
        finally
        {
            DataStorage.Instance.constellationTransitionSettings = authored;
        }
    }

    [Fact]
    public void ToTheMapWithNoNextObjectLeavesTheMapsRootWhereItIs()
    {
        using var w = Playing();
        var map = w.Level.GlobalMap!;
        Assert.Null(map.NextObject);
        var root = map.GlobalMapRoot!.Position;
        var t = new ToMapTransition();
        int calls = 0;
        t.Initialize(() => calls++);
        t.Play();
        w.App.StepSeconds(6f);
        Assert.Equal(1, calls);
        Assert.Equal(root, map.GlobalMapRoot.Position);
        var end = DataStorage.Instance.MapTransitionSettings.ShowMapTransition.constellationsScale.endValue;
        // The root stays, but the current object's scaling still runs to its authored end.
        Assert.Equal(end.X, map.CurrentObject!.Transform.LocalScale.X, 3);
    }

    // The close view at once, as a new level's map stands: no switch, nothing scheduled, no callback.
    [Fact]
    public void FromTheMapAtOncePutsTheObjectsInTheCloseViewAndDoesNothingElse()
    {
        using var w = Playing();
        var map = w.Level.GlobalMap!;
        var current = map.CurrentObject!;
        var next = map.GalaxyObjects.First(o => o is Constellation && o != current);
        map.FindCurrentObject(next.ObjectData);
        // Objects are first set to their initial places at scale 0.3, so the close view checked
        // below has to come from Play(true).
        foreach (var o in map.GalaxyObjects)
        {
            o.Transform.LocalPosition = o.InitialPosition;
            o.Transform.LocalScale = new Vector3(0.3f);
        }
        var t = new FromMapTransition();
        int calls = 0;
        t.Initialize(() => calls++);
        t.Play(true);
        var record = DataStorage.Instance.MapTransitionSettings.HideMapTransition;
        // The waiting object stays next: the immediate form does not make it current.
        Assert.Same(current, map.CurrentObject);
        Assert.Same(next, map.NextObject);
        Assert.Equal(record.constellationsScale.endValue, current.Transform.LocalScale);
        foreach (var o in map.AllWithoutCurrent)
        {
            // Others spread out from the current object: with it at x 10, another starting at 30,
            // an end offset of 2 and a multiplier of 1.5, the target is 10 + 20 × 2 × 1.5 = 70.
            var spread = current.InitialPosition + (o.InitialPosition - current.InitialPosition) * record.constellationsOffset.endValue * o.OffsetMultiplier;
            Assert.Equal(spread.X, o.Transform.LocalPosition.X, 2);
            Assert.Equal(spread.Y, o.Transform.LocalPosition.Y, 2);
            Assert.Equal(record.constellationsScale.endValue.X * o.ScaleMultiplier, o.Transform.LocalScale.X, 4);
        }
        Assert.Equal(0, Tweens.Count(t));
        w.App.StepSeconds(3f);
        Assert.Equal(0, calls);
        // The immediate form is not a finish: even after 3 seconds it has neither called back nor
        // set IsFinished.
        Assert.False(t.IsFinished);
    }

    // The black hole's own look belongs to the black hole: a constellation's zoom leaves the black hole as it is.
    [Fact]
    public void TheBlackHolesLookIsLeftOutWhenAConstellationIsCurrent()
    {
        using var w = Playing();
        var hole = w.Level.GlobalMap!.GalaxyObjects.OfType<BlackHole>().Single();
        var scale = hole.VfxRoot!.LocalScale;
        var at = hole.VfxRoot.LocalPosition;
        var t = new BlackHoleInTransition();
        int calls = 0;
        t.Initialize(() => calls++);
        t.Play();
        w.App.StepSeconds(0.5f);
        // Looked at in the middle of the zoom, when a change made to the hole by a running tween
        // would show.
        Assert.Equal(scale, hole.VfxRoot.LocalScale);
        Assert.Equal(at, hole.VfxRoot.LocalPosition);
        w.App.StepSeconds(6f);
        Assert.Equal(1, calls);
    }

    // The star over the picture comes after its own wait, and the replay waits for it: the picture is still there.
    [Fact]
    public void AReplayWaitsForTheStarOverThePictureWhenItComesLast()
    {
        using var w = Playing();
        var settings = DataStorage.Instance.replayOutTransitionSettings;
        var record = new ReplayOutTransitionSettings();
        record.meshOutTransition.meshPosition.duration = 0.5f;
        // The move ends at 0.5 and the star's wait at 3, so the callback is due at 3: none at 2.8,
        // one at 3.2. A replay that heeded the move alone would call back far too early.
        record.meshOutTransition.afterMeshVfxDelay = 3f;
        DataStorage.Instance.replayOutTransitionSettings = record;
        try
        {
            var t = new ReplayOutTransition();
            bool pictureAtCallback = false;
            int calls = 0;
            // The picture is caught before Play, so the callback asks about this one whatever the
            // level holds by then.
            var mesh = w.Mesh;
            t.Initialize(() =>
            {
                calls++;
                pictureAtCallback = !mesh.IsNull();
            });
            t.Play();
            w.App.StepSeconds(2.8f);
            Assert.Equal(0, calls);
            w.App.StepSeconds(0.4f);
            Assert.Equal(1, calls);
            Assert.True(pictureAtCallback);
        }
        finally
        {
            DataStorage.Instance.replayOutTransitionSettings = settings;
        }
    }

    // The replay's star plays on the picture the replay then takes away: it goes back to its pool, not with the
    // picture (every replay cloned a new one).
    [Fact]
    public void AReplayGivesTheStarOverThePictureBackToItsPoolWhenThePictureGoes()
    {
        using var w = Playing();
        var handler = w.Handler;
        var replayed = w.Mesh;
        ParticleSystemHandler? star = null;
        // Searches below the replayed picture, inactive objects included, and gives null once the
        // picture is destroyed.
        ParticleSystemHandler? Star() => replayed.IsNull() ? null : replayed.UnscaledRootTransform.GetComponentsInChildren<ParticleSystemHandler>(true)
            .FirstOrDefault(e => e.GameObject.Name.StartsWith(ParticleSystemKeys.FX_TRANSFORM_STAR_IN_MESH, StringComparison.Ordinal));
        handler.RunReplayTransition();
        // The ??= keeps the first star found, as it could no longer be reached through the picture
        // once that is gone.
        Assert.True(w.App.Host.StepUntil(() => (star ??= Star()) is not null, 600), "no star over the picture");
        Assert.True(w.App.Host.StepUntil(() => w.Level.LevelContentHandler != handler, 600), "the level was not made anew");
        // One more frame lets the picture's destruction take effect before it is asked about.
        w.App.Step();
        Assert.True(replayed.IsNull());
        Assert.False(star!.IsNull());
        // Alive and marked inPool: the star had left the picture before the picture was destroyed.
        Assert.True(star!.GetComponent<Prismfall.Framework.PoolableObjectInfo>()!.inPool);
    }

    // The hole the level came out of was hidden by its zoom: a replay brings it back as a win does, or the result
    // screen stood over an empty sky.
    [Fact]
    public void AReplayWhileTheBlackHoleIsCurrentFadesThePictureIntoTheHoleWhichComesBack()
    {
        using var w = Playing(BlackHole);
        var hole = (Prismfall.Map.BlackHole)w.Level.GlobalMap!.CurrentObject!;
        // The hole's visible state is the end of the record named HideBlackHole, so that end value
        // is the target here.
        var shown = DataStorage.Instance.BlackHoleTransitionSettings.HideBlackHole;
        // Confirms that the zoom in did hide the hole; without that the final check would prove
        // nothing.
        Assert.NotEqual(shown.blackHoleHideFactor.endValue, hole.HidedRenderers[0].HideFactor);
        var t = new ReplayOutTransition();
        int calls = 0;
        t.Initialize(() => calls++);
        t.Play();
        Assert.Same(hole.ScaledTransform, w.Mesh.Transform.Parent);
        w.App.StepSeconds(0.2f);
        w.App.StepSeconds(6f);
        Assert.Equal(1, calls);
        Assert.All(hole.HidedRenderers, r => Assert.Equal(shown.blackHoleHideFactor.endValue, r.HideFactor, 3));
        Assert.Equal(hole.InitialPosition, hole.Transform.LocalPosition);
        Assert.True(CameraManager.Instance.EnabledTouches);
        Assert.DoesNotContain(w.App.Lines, l => l.Level >= LogLevel.Warning);
    }

    // ---- the level's road through the map ----

    [Fact]
    public void AWonPictureGoesOneSecondAfterTheLevelIsHiddenAndAReplayedOneAtOnce()
    {
        using var w = Playing();
        var won = w.Mesh;
        int hidden = 0;
        w.Handler.HideLevel(() => hidden++);
        Assert.True(w.App.Host.StepUntil(() => hidden == 1, 600));
        Assert.False(won.IsNull());
        Assert.False(won.IsMeshVisible);
        // At 0.2 short of the delay the picture is still there; 0.3 more takes the clock 0.1 past
        // it.
        w.App.StepSeconds(LevelMeshHandler.DestroyOldMeshDelay - 0.2f);
        Assert.False(won.IsNull());
        w.App.StepSeconds(0.3f);
        Assert.True(won.IsNull());

        // A second level in the same test, because a won picture and a replayed one take different
        // ways out; both worlds are disposed at the end, this one first.
        using var again = Playing();
        var replayed = again.Mesh;
        var handler = again.Handler;
        handler.RunReplayTransition();
        Assert.True(ProgressManager.Instance.WasReplayTransition);
        Assert.True(again.App.Host.StepUntil(() => again.Level.LevelContentHandler != handler, 600), "the level was not made anew");
        again.App.Step();
        Assert.True(replayed.IsNull());
        Assert.NotSame(replayed, again.Mesh);
    }

    // The developer's jump takes a level away while it zooms in: the touches come back, nothing of the zoom runs on,
    // and the hide that follows goes at once.
    [Fact]
    public void ALevelTakenAwayMidZoomGivesTheTouchesBackAndItsHideGoesAtOnce()
    {
        // Built by hand, since Playing would wait until the zoom is over.
        using var w = new PictureLevelWorld(PictureLevelWorld.Settings(3), withMap: true);
        w.Level.StartLevel();
        w.App.StepSeconds(0.3f);
        Assert.False(CameraManager.Instance.EnabledTouches);
        var mesh = w.Mesh;
        var handler = w.Handler;
        w.Level.DeinitializeControllers();
        Assert.True(CameraManager.Instance.EnabledTouches);
        int hidden = 0;
        handler.HideLevel(() => hidden++);
        // The hide calls back inside the call, and one frame later the picture is gone, without
        // the delay a won picture gets.
        Assert.Equal(1, hidden);
        w.App.Step();
        Assert.True(mesh.IsNull());
        w.App.StepSeconds(5f);
        Assert.True(CameraManager.Instance.EnabledTouches);
        Assert.DoesNotContain(w.App.Lines, l => l.Level >= LogLevel.Warning);
    }

    // With no active map object the unlock is still told (with no name), and the level still goes on.
    [Fact]
    public void TheUnlockWithNoActiveObjectSendsNoNameAndTheLevelGoesOn()
    {
        using var w = Playing();
        var analytics = Prismfall.Game.Tests.Platform.RecordingAnalytics.Install();
        // Touched so that the manager exists before the unlock happens.
        _ = Prismfall.Economy.StatisticsManager.Instance;
        var authored = DataStorage.Instance.constellationLibrary;
        // An empty library has no active object to name.
        DataStorage.Instance.constellationLibrary = new ConstellationLibrary();
        try
        {
            int hidden = 0;
            var map = w.Level.GlobalMap!;
            map.FindCurrentObject(map.GalaxyObjects.First(o => o is Constellation && o != map.CurrentObject).ObjectData);
            w.Handler.HideLevel(() => hidden++);
            w.App.StepSeconds(8f);
            // With a next object waiting, the hide does not complete until
            // ContinueConstellationsChange is called, however long the clock runs.
            Assert.Equal(0, hidden);
            w.Handler.ContinueConstellationsChange();
            w.App.StepSeconds(6f);
            // The popup waits for the player.
            Assert.Equal(0, hidden);
            var popups = Prismfall.UI.Popups.GuiPopupManager.Instance;
            // Hiding the last popup in the list stands for the player's answer and lets the
            // callback come.
            popups.ActivePopups[^1].Hide();
            w.App.StepSeconds(2f);
            Assert.Equal(1, hidden);
            Assert.False(popups.IsAnyPopupShowing);
            var unlock = Assert.Single(analytics.DescribedOf("unlock_content"));
            // The added comma makes the check work wherever the field stands: "content_name=" at
            // the end becomes "content_name=,", while a name after the equals sign would break the
            // match.
            Assert.Contains("content_name=,", unlock + ",");
        }
        finally
        {
            DataStorage.Instance.constellationLibrary = authored;
        }
    }
}
