/*
 * Lets tests run a Level under rules they can watch and steer. LevelWorld assembles the level
 * object, points LevelsManager at it and calls InitialSetup last, once the prefabs and the camera
 * rig are in place. RecordingLevel hands out a RecordingHandler and remembers it, so a test sets
 * its flags, moves time with the Step methods and then reads the names gathered in Calls. Bombs
 * coming to rest reach the handler through a level event and go on to the explosion queue.
 * CatapultShots fires the catapult without a drag.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Engine;
using Prismfall.Framework;

namespace Prismfall.Game.Tests.App;

/// <summary>Rules of a placeholder level, recording every call the level makes.</summary>
public sealed class RecordingHandler : LevelContentHandlerBase
{
    public List<string> Calls = new();
    /// <summary>
    /// With true the hide callback runs inside HideLevel. With false it is parked in PendingHide,
    /// and the hide stays unanswered until the test invokes it.
    /// </summary>
    public bool AnswerHide = true;
    public Action? PendingHide;
    public bool WinOnExplosion;
    /// <summary>
    /// True between StartLevel and StopControllers, so repeating either call neither subscribes
    /// twice nor unsubscribes twice.
    /// </summary>
    public bool Listening;

    public override void ShowLevel() => Calls.Add("ShowLevel");
    public override void HideLevel(Action? callback)
    {
        Calls.Add("HideLevel");
        if (AnswerHide) callback?.Invoke();
        else PendingHide = callback;
    }
    public override void InitializeParams() => Calls.Add("InitializeParams");
    public override void StartContollers() => Calls.Add("StartContollers");

    public override void StartLevel()
    {
        Calls.Add("StartLevel");
        // Spawning comes before the Listening check: a second StartLevel spawns again but keeps
        // one subscription. With two, each resting bomb would be queued twice.
        ActualLevel!.SpawnElements();
        if (Listening) return;
        Listening = true;
        Level.OnAllActiveBombsStopped += Stopped;
    }

    public override void StopControllers()
    {
        Calls.Add("StopControllers");
        if (!Listening) return;
        Listening = false;
        Level.OnAllActiveBombsStopped -= Stopped;
    }

    public override void AllExplosionsEnded()
    {
        Calls.Add("AllExplosionsEnded");
        var level = ActualLevel!;
        // The IsLevelEnded check keeps a later explosion from turning a finished level into a win
        // or stopping its interactions again.
        if (WinOnExplosion && !level.IsLevelEnded)
        {
            level.StopAllInteractions(true);
            level.IsLevelEnded = true;
        }
    }

    public override void CheckBombsExplosions() => Calls.Add("CheckBombsExplosions");

    // Out of bombs with nothing flying: the level is lost after its loss delay.
    public override void TurnWasEnded()
    {
        Calls.Add("TurnWasEnded");
        var level = ActualLevel!;
        if (level.IsLevelEnded || level.AvailableBombsCount > 0 || level.IsWaitingForBooster) return;
        // The count can be 0 while the last bomb still sits on the catapult. That shot is yet to
        // come, so the level is not lost.
        if (level.Catapult is { IsBombAttached: true }) return;
        // Interactions stop at once, but IsLevelEnded turns true only when the scheduled call
        // runs, so a test must step past the delay to see the loss.
        level.StopAllInteractions(false);
        Scheduler.Instance.CallMethodWithDelay(this, () => level.IsLevelEnded = true, level.LevelEndDelayAfterLose, false);
    }

    /// <summary>
    /// Queues just the bomb that the event names; the list of resting bombs is ignored.
    /// </summary>
    private void Stopped(SimpleBomb bomb, List<SimpleBomb> resting) => Controllers!.explosions.AddBombToExplosionQueue(bomb, 0f);

    public override void ShowGlobalMap() { }
    public override void HideGlobalMap() { }
}

/// <summary>A level whose rules are always a <see cref="RecordingHandler"/>.</summary>
public sealed class RecordingLevel : Level
{
    /// <summary>
    /// Null until the level asks for its rules. If it asks again, the new handler replaces this one
    /// and starts with an empty Calls list.
    /// </summary>
    public RecordingHandler? LastHandler;

    protected override LevelContentHandlerBase? CreateContentHandler(BaseLevelSettings settings) => LastHandler = new RecordingHandler();
}

/// <summary>
/// A level object built the way the level template is (camera rig, parents), under the real managers, with the
/// placeholder catapult and the real bombs.
/// </summary>
public sealed class LevelWorld : IDisposable
{
    public readonly AppWorld App = new();

    public LevelWorld()
    {
        // Made first, as the game's first manager wave makes it: scheduled calls fire before the level's update.
        _ = Scheduler.Instance;
        // Content must be registered before the loads below, which look prefabs up by AppContent's
        // paths.
        Prismfall.Content.AppContent.Register();
        BombContent.Register();
        var content = ContentManager.Instance;
        content.catapultPrefab = Resources.Load<GameObject>(Prismfall.Content.AppContent.CatapultPath)?.GetComponent<Prismfall.Controls.Catapult>();
        content.globalMapPrefab = Resources.Load<GameObject>(Prismfall.Content.AppContent.GlobalMapPath)?.GetComponent<Prismfall.Map.GlobalMap>();

        var go = new GameObject("Level");
        Level = go.AddComponent<RecordingLevel>();
        var rig = new GameObject("CameraWrapper");
        rig.Transform.SetParent(go.Transform, false);
        var wrapper = rig.AddComponent<CameraWrapper>();
        var cameraObject = new GameObject("GameCamera");
        cameraObject.Transform.SetParent(rig.Transform, false);
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        Camera = cameraObject.AddComponent<Camera>();
        wrapper.gameCamera = Camera;
        var sizer = rig.AddComponent<CameraSizeController>();
        // The sizer, the wrapper and the Camera property share one Camera, so a test sees the size
        // the level's own controller works on.
        sizer.mainCameras.Add(Camera);
        sizer.referenceCameraWidth = Screen.ReferenceWidth;
        wrapper.cameraSizeController = sizer;
        var shake = cameraObject.AddComponent<ShakeByBombTypeController>();
        shake.shakesSettings.Add(new ShakeByBombTypeController.Settings { bombType = BombType.Red });
        wrapper.cameraShakeController = shake;
        Level.cameraWrapper = wrapper;
        Level.levelEndDelayAfterLose = 0.5f;

        // Set before InitialSetup, so that anything asking LevelsManager for the active level
        // during setup gets this one.
        LevelsManager.Instance.ActiveLevel = Level;
        Level.InitialSetup();
    }

    public RecordingLevel Level { get; }
    public Camera Camera { get; }
    public RecordingHandler Handler => Level.LastHandler!;

    /// <summary>
    /// The count fills both pools: Settings(5) gives five Red bombs in the normal pool and five
    /// Green in the random-library pool, so the colour tells a test which pool was used.
    /// </summary>
    public static LevelSettings Settings(int reds, BombType first = BombType.None) => new()
    {
        levelFieldRelativePosition = new Vector2(0.5f, 0.64f),
        bombPool = new LevelBombPool { firstBombType = first, bombsInfo = [new BombInfo(BombType.Red, reds)] },
        bombPoolForRandomLibrary = new LevelBombPool { firstBombType = first, bombsInfo = [new BombInfo(BombType.Green, reds)] },
        backgroundType = BackgroundType.Violet,
    };

    public void Step(int frames = 1) => App.Step(frames);

    public void StepSeconds(float seconds) => App.StepSeconds(seconds);

    /// <summary>Runs frames until the catapult's scale-in reached its delay and took the first bomb.</summary>
    public void StepUntilLoaded() => App.Host.StepUntil(() => Level.Catapult is null || Level.Catapult.AttachedBomb is not null, 120);

    public void Dispose() => App.Dispose();
}

/// <summary>Shots of the real catapult as its drag controller releases them, for tests that do not pull.</summary>
public static class CatapultShots
{
    /// <summary>
    /// NotNull tells the compiler that the catapult is not null once this returns, so a test can
    /// pass a nullable Level.Catapult and keep using it. A null one throws here.
    /// </summary>
    public static void Shot([System.Diagnostics.CodeAnalysis.NotNull] this Prismfall.Controls.Catapult? catapult, Vector2 velocity)
    {
        ArgumentNullException.ThrowIfNull(catapult);
        catapult.IsBombAttach = false;
        // Turns a velocity into the angle in degrees and the share of MaxForce that Shot takes.
        // With velocity (3, 4) and a MaxForce of 10, the angle is about 53.13 and the force 5 / 10
        // = 0.5.
        catapult.Shot(MathF.Atan2(velocity.Y, velocity.X) * 57.29578f, velocity.Length() / catapult.MaxForce);
    }
}
