using Prismfall.App;
using Prismfall.Economy;
using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.Map;
using Prismfall.UI;
using Prismfall.UI.Popups;
using Prismfall.UI.Screens;

namespace Prismfall.Field;

// The picture level's road through the map: the zoom in at a level's start, the way back into the star after a win
// (through the whole map after a completed constellation), the trips between the result screen and the map, and the
// pull-out before a replay. Every transition runs to its finish once; taken away with the level, it stops where it
// is and gives the touches back.
public sealed partial class LevelMeshHandler
{
    private TransitionBase? showTransition;
    private TransitionBase? toMenu;
    private Action? onHideLevelCallback;
    private readonly List<TransitionBase> transitions = new();
    private bool transitionsStopped;

    /// <summary>The transition that brings the level in, made by <see cref="ShowLevel"/> and played by the start.</summary>
    public TransitionBase? ShowTransition => showTransition;

    /// <summary>The transition that took the level out last.</summary>
    public TransitionBase? ToMenu => toMenu;

    /// <summary>Hides the picture until the level comes in, through the zoom from its constellation's star or the black hole.</summary>
    public override void ShowLevel()
    {
        AffectMeshVisibility(false);
        showTransition = null;
        var kind = ActualLevel?.GlobalMap?.CurrentObject?.ObjectType ?? GalaxyObjectType.None;
        TransitionBase? show = kind switch
        {
            GalaxyObjectType.BlackHole => new BlackHoleInTransition(),
            GalaxyObjectType.Constellation => new MeshTransition(),
            _ => null,
        };
        if (show is null)
        {
            CustomDebug.LogWarning($"Logic error: the map's current object is {kind}; the level comes in without a zoom");
            return;
        }
        show.Initialize(() =>
        {
            var mesh = MeshDeformation;
            if (mesh is not null && !mesh.IsNull()) GreetPicture(mesh);
            ActualLevel?.SpawnElements();
        });
        showTransition = Track(show);
    }

    /// <summary>
    /// A won level goes back into its star (or the black hole). When it completed its constellation, the constellation
    /// plays its completion look, the view pulls out to the whole map and the map screen waits for the player; the
    /// level is told it is hidden only when the player has gone on.
    /// </summary>
    public override void HideLevel(Action? callback)
    {
        var map = ActualLevel?.GlobalMap;
        var current = map is null || map.IsNull() ? null : map.CurrentObject;
        // A level torn down (the developer's jump) goes at once: nothing of it may run on into the next level.
        TransitionBase? out_ = isPictureEmpty || transitionsStopped ? null : current?.ObjectType switch
        {
            GalaxyObjectType.BlackHole => new BlackHoleOutTransition(),
            GalaxyObjectType.Constellation => new ConstellationTransition(),
            _ => null,
        };
        if (out_ is null)
        {
            // Nothing to go back into (or no picture to take): the level is hidden at once.
            LevelHidden(callback, isPictureEmpty || transitionsStopped);
            return;
        }
        toMenu = Track(out_);
        if (map!.NextObject is null || map.NextObject.IsNull())
        {
            out_.Initialize(() => LevelHidden(callback));
            out_.Play();
            return;
        }
        onHideLevelCallback = callback;
        CustomSceneManager.InstanceIfExist?.CachedUniversalScreen?.HideElements(false);
        (current as Constellation)?.PlayCompleteEffect(false);
        out_.Initialize(() =>
        {
            SetTouches(false);
            Scheduler.Instance.CallMethodWithDelay(this, PullOutToTheMap, DataStorage.Instance.MapTransitionSettings.DelayBeforeTransition, false);
        });
        out_.Play();
    }

    // The whole map with the completed constellation and the next one, then the map screen with its way on.
    private void PullOutToTheMap()
    {
        var toMap = Track(new ToMapTransition());
        toMap.Initialize(() =>
        {
            var scenes = CustomSceneManager.InstanceIfExist;
            if (scenes is null)
            {
                SetTouches(true);
                return;
            }
            scenes.LoadScene(new SelfAnimatibleInTransition(GameScenes.MapScreen, new SceneScreen.InData(ScreenType.GameScreen, null, false), _ => SetTouches(true)));
        });
        toMap.Play();
    }

    /// <summary>The map screen's continue: the view zooms into the next object, which shows its unlock popup; then the level is hidden.</summary>
    public override void ContinueConstellationsChange()
    {
        SetTouches(false);
        var scenes = CustomSceneManager.InstanceIfExist;
        var mapScreen = scenes?.LoadedScreen<MapScreen>(ScreenType.MapScreen);
        if (scenes is null || mapScreen is null)
        {
            ZoomIntoTheNextObject();
            return;
        }
        var scene = mapScreen.GameObject.Scene;
        mapScreen.HideScreen(false, () =>
        {
            if (scene is { IsLoaded: true }) scenes.UnloadScene(new SelfAnimatibleOutTransition(scene, _ => ZoomIntoTheNextObject()));
            else ZoomIntoTheNextObject();
        });
    }

    private void ZoomIntoTheNextObject()
    {
        var fromMap = Track(new FromMapTransition());
        fromMap.Initialize(ShowUnlockPopup);
        fromMap.Play();
    }

    private void ShowUnlockPopup()
    {
        var active = DataStorage.Instance.ConstellationLibrary.ActiveData;
        var stats = StatisticsManager.InstanceIfExist;
        stats?.SendGameEvent(AnalyticsKeys.Ingame.UNLOCK_CONTENT, new Dictionary<string, object>
        {
            ["content_name"] = active?.Name ?? string.Empty,
            ["level_name"] = ProgressManager.Instance.LastPlayedLevelName,
            ["match_number"] = stats.MatchesCount,
            ["session_number"] = stats.SessionsCount,
        });
        var popups = GuiPopupManager.Instance;
        bool shown = false;
        popups.ShowProgressPopup(active?.ContentUnlockPopup ?? ProgressPopupType.None, null, popup =>
        {
            shown = true;
            SetTouches(true);
            popup.AddOnHideCallback(_ => AfterTheUnlock());
        }, false, true, 0);
        // A popup that could not open (its template is missing) must not leave the player on the map.
        if (!shown && !popups.IsAnyPopupShowing) AfterTheUnlock();
    }

    private void AfterTheUnlock()
    {
        GameManager.InstanceIfExist?.OnLevelCompleted();
        var callback = onHideLevelCallback;
        onHideLevelCallback = null;
        LevelHidden(callback);
    }

    /// <summary>
    /// The level is out of view: its picture hidden, let go and destroyed a moment later (at once for a level that never
    /// ran or is torn down), and the level told.
    /// </summary>
    private void LevelHidden(Action? callback, bool destroyAtOnce = false)
    {
        SetTouches(true);
        var mesh = MeshDeformation;
        if (mesh.IsAlive())
        {
            AffectMeshVisibility(false);
            UnregisterDamage();
            mesh!.Deinitialize();
            if (destroyAtOnce) EngineObject.Destroy(mesh.GameObject);
            else EngineObject.Destroy(mesh.GameObject, DestroyOldMeshDelay);
        }
        callback?.Invoke();
    }

    /// <summary>The result screen's map button: the screen goes, the view pulls out to the whole map and the map screen comes.</summary>
    public override void ShowGlobalMap()
    {
        var transition = Track(new ToMapResultTransition());
        transition.Initialize(() =>
        {
            var scenes = CustomSceneManager.InstanceIfExist;
            if (scenes is null)
            {
                SetTouches(true);
                return;
            }
            scenes.LoadScene(new SelfAnimatibleInTransition(GameScenes.MapScreen, new SceneScreen.InData(ScreenType.ResultScreen, null, false), _ =>
            {
                var map = ActualLevel?.GlobalMap;
                if (map is not null && !map.IsNull())
                {
                    map.SetConstellationsTapZonesEnabled(true);
                    map.SetScrollEnabled(true);
                }
                SetTouches(true);
            }));
        });
        SetTouches(false);
        var result = CustomSceneManager.InstanceIfExist?.LoadedScreen<ResultScreen>(ScreenType.ResultScreen);
        if (result is not null) result.HideScreen(false, transition.Play);
        else transition.Play();
        SendMapEvent(AnalyticsKeys.Ingame.GLOBAL_MAP_ENTER);
    }

    /// <summary>The map screen's way back: scrolling and taps stop, the map screen goes, the view zooms back in and the result screen comes back.</summary>
    public override void HideGlobalMap()
    {
        var transition = Track(new FromMapResultTransition());
        transition.Initialize(() =>
        {
            var result = CustomSceneManager.InstanceIfExist?.LoadedScreen<ResultScreen>(ScreenType.ResultScreen);
            if (result is null) SetTouches(true);
            else result.ShowScreen(false, _ => SetTouches(true));
        });
        SetTouches(false);
        var map = ActualLevel?.GlobalMap;
        if (map is not null && !map.IsNull())
        {
            map.SetConstellationsTapZonesEnabled(false);
            map.SetScrollEnabled(false);
        }
        var scenes = CustomSceneManager.InstanceIfExist;
        var mapScreen = scenes?.LoadedScreen<MapScreen>(ScreenType.MapScreen);
        if (scenes is null || mapScreen is null) transition.Play();
        else
        {
            var scene = mapScreen.GameObject.Scene;
            mapScreen.HideScreen(false, () =>
            {
                if (scene is { IsLoaded: true }) scenes.UnloadScene(new SelfAnimatibleOutTransition(scene, _ => transition.Play()));
                else transition.Play();
            });
        }
        SendMapEvent(AnalyticsKeys.Ingame.GLOBAL_MAP_CLOSE);
    }

    /// <summary>
    /// The result screen's map button after a loss: the picture pulls back into its star, then the level is made anew
    /// and the result screen comes back offering it.
    /// </summary>
    public override void RunReplayTransition()
    {
        CompleteContent();
        ProgressManager.Instance.WasReplayTransition = true;
        var result = CustomSceneManager.InstanceIfExist?.LoadedScreen<ResultScreen>(ScreenType.ResultScreen);
        var replay = Track(new ReplayOutTransition());
        replay.Initialize(() =>
        {
            var mesh = MeshDeformation;
            if (mesh.IsAlive())
            {
                AffectMeshVisibility(false);
                UnregisterDamage();
                mesh!.Deinitialize();
                EngineObject.Destroy(mesh.GameObject);
            }
            if (result is not null && !result.IsNull()) result.ShowScreen(false, null);
            LevelsManager.InstanceIfExist?.RelauchLevel();
        });
        if (result is not null) result.HideScreen(false, replay.Play);
        else replay.Play();
    }

    /// <summary>Ends the last take-out early (its own way: see each transition's <c>Deinitialize</c>).</summary>
    public void DeinitializeTransition() => toMenu?.Deinitialize();

    private T Track<T>(T transition) where T : TransitionBase
    {
        transitions.RemoveAll(t => t.IsFinished);
        transitions.Add(transition);
        return transition;
    }

    // The level is going: no transition of it may run on over what is left, or keep the touches off.
    private void StopTransitions()
    {
        transitionsStopped = true;
        foreach (var transition in transitions) transition.Stop();
        transitions.Clear();
        showTransition = null;
        onHideLevelCallback = null;
        Scheduler.InstanceIfExist?.UnscheduleAllMethodForTarget(this);
        SetTouches(true);
    }

    // The map's sequence holds the touches as the zooms do, so a screen that finishes sliding meanwhile cannot give them back early.
    private void SetTouches(bool isOn)
    {
        var cameras = CameraManager.InstanceIfExist;
        if (cameras is null) return;
        if (isOn) cameras.ReleaseTouches(this);
        else cameras.HoldTouches(this);
    }

    private static void SendMapEvent(string name) => StatisticsManager.InstanceIfExist?.SendGameEvent(name, new Dictionary<string, object>());
}
