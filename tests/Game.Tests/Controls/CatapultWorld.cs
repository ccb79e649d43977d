using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Content;
using Prismfall.Controls;
using Prismfall.Engine;
using Prismfall.Framework;

namespace Prismfall.Game.Tests.Controls;

/// <summary>
/// A headless world with a level's game camera (one world unit per pixel, origin at the screen centre) and the real
/// catapult from its template; bombs are launched the way a bomb's shot component does it.
/// </summary>
public sealed class CatapultWorld : IDisposable
{
    public static readonly Vector3 CatapultPosition = new(0f, -600f, 0f);

    private readonly string dir = Path.Combine(Path.GetTempPath(), "prismfall-tests", Guid.NewGuid().ToString("N"));

    public CatapultWorld()
    {
        Directory.CreateDirectory(dir);
        DataPaths.OverrideDirectory = dir;
        SettingsStore.ResetShared();
        Host = new HeadlessHost();
        // Made first, as the game's first manager wave makes it: scheduled calls fire before the objects' updates.
        _ = Scheduler.Instance;
        AppContent.Register();
        var levelObject = new GameObject("Level");
        Level = levelObject.AddComponent<Level>();
        var cameraObject = new GameObject("GameCamera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.SetParent(levelObject.Transform, false);
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = Screen.ReferenceHeight * 0.5f;
        Level.cameraWrapper = levelObject.AddComponent<CameraWrapper>();
        Level.cameraWrapper.gameCamera = camera;
        LevelsManager.Instance.ActiveLevel = Level;
        var template = Resources.Load<GameObject>(CatapultContent.CatapultPath)!.GetComponent<Catapult>()!;
        Catapult = EngineObject.Instantiate(template, CatapultPosition, Quaternion.Identity, levelObject.Transform);
        Catapult.Initialize();
        Pointer = InputSystem.Current.UseScriptedPointer();
        Catapult.ShouldShotBomb += Launch;
    }

    public HeadlessHost Host { get; }
    public Level Level { get; }
    public Catapult Catapult { get; }
    public ScriptedPointer Pointer { get; }
    public List<(SimpleBomb Bomb, Vector2 Velocity)> Launches { get; } = new();

    /// <summary>The catapult's rest point on the screen.</summary>
    public Vector2 CatapultScreen => new(Screen.ReferenceWidth * 0.5f, Screen.ReferenceHeight * 0.5f + CatapultPosition.Y);

    public SimpleBomb NewBomb(BombType type = BombType.Red)
    {
        var go = new GameObject("Bomb");
        var bomb = go.AddComponent<SimpleBomb>();
        bomb.bombType = type;
        // As the content factory hands bombs out: a deinitialised bomb in the holder counts as lost.
        bomb.Initialize();
        return bomb;
    }

    /// <summary>Shows the catapult with a bomb, runs the scale-in and the attach delay: ready to be pulled.</summary>
    public SimpleBomb ShowReady()
    {
        var bomb = NewBomb();
        Catapult.IsAllowedToDrag = false;
        Catapult.Show(() => Catapult.AttachBomb(bomb, true), () => Catapult.IsAllowedToDrag = true);
        Host.StepUntil(() => Catapult.State == CatapultState.Ready && Catapult.IsCatapultActive, 600);
        return bomb;
    }

    /// <summary>Presses on the catapult and moves by the offset (pixels) in even steps, one a frame.</summary>
    public void Pull(Vector2 offset, int steps = 10)
    {
        Pointer.Press(CatapultScreen);
        Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            Pointer.MoveTo(CatapultScreen + offset * (i / (float)steps));
            Host.Step();
        }
    }

    public void Release()
    {
        Pointer.Release();
        Host.Step();
    }

    private void Launch(SimpleBomb bomb, Vector2 velocity)
    {
        Launches.Add((bomb, velocity));
        bomb.Shot(velocity);
    }

    public void Dispose()
    {
        Host.Dispose();
        DataPaths.OverrideDirectory = null;
        SettingsStore.ResetShared();
    }
}
