using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Controls;
using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Framework;
using Prismfall.Content;
using Prismfall.Game.Tests.App;

namespace Prismfall.Game.Tests.Bombs;

/// <summary>
/// A headless level for bombs: the real templates through the content factory, the level's bomb controllers ticked
/// in the level's order, the picture level's rules (queue on stop, on a component's request), and a square picture of
/// small triangle triggers that explosions clear.
/// </summary>
public sealed class BombWorld : IDisposable
{
    public readonly AppWorld App = new();
    public readonly List<string> Events = new();
    public readonly List<SimpleBomb> Exploded = new();
    public int AllExplosionsEnded;
    public int TurnsEnded;

    public BombWorld(bool withPicture = true, float pictureSize = 400f)
    {
        BombContent.Register();
        AppContent.Register();
        _ = Scheduler.Instance;
        // The real level object with its controller set, running the first level of the content.
        Level = ContentManager.Instance.CreateLevel(null, LevelType.Common) ?? throw new InvalidOperationException("no level template");
        LevelsManager.Instance.ActiveLevel = Level;
        Level.InitialSetup();
        Level.RunNextLevel(Resources.Load<LevelSettings>("Levels/Level_01") ?? throw new InvalidOperationException("no level settings"));
        Level.StartLevel();
        if (!Level.IsLevelActive) throw new InvalidOperationException("the level did not start");
        // These tests drive the picture level's bomb rules themselves, over their own picture: the real rules and their
        // picture step aside.
        if (Level.LevelContentHandler is LevelMeshHandler rules)
        {
            rules.StopControllers();
            rules.MeshDeformation?.AffectMeshColliders(false);
            rules.HideLevel(null);
        }
        Catapult = new GameObject("Catapult").AddComponent<Catapult>();
        Catapult.dragController = Catapult.GameObject.AddComponent<CatapultDragController>();
        Catapult.Transform.Position = CatapultPosition;
        Level.Catapult = Catapult;

        Driver = Level.GameObject.AddComponent<BombLevelDriver>();
        if (withPicture) BuildPicture(pictureSize);
        Driver.Setup(this, Level.Controllers!);
    }

    public static readonly Vector3 CatapultPosition = new(0f, -700f, 0f);
    public static readonly Vector3 PictureCenter = new(0f, BombWorldScale.PictureCenterY, 0f);

    public Level Level { get; }
    public Catapult Catapult { get; }
    public BombLevelDriver Driver { get; }
    public StoppedBombController Stopped => Driver.Stopped;
    public ExplosionsController Explosions => Driver.Explosions;
    public HeadlessHost Host => App.Host;

    public void Step(int frames = 1) => App.Step(frames);

    public void StepSeconds(float seconds) => App.StepSeconds(seconds);

    public SimpleBomb Create(BombType type, Vector3 position)
        => ContentManager.Instance.CreateBomb(type, position, Quaternion.Identity, Level.Transform, BombComeInPlacement.Pool, Level)
           ?? throw new InvalidOperationException("no template for " + type);

    /// <summary>Loads the bomb into the catapult and releases it with the velocity.</summary>
    public SimpleBomb Launch(BombType type, Vector2 velocity, Vector3? from = null)
    {
        var bomb = Create(type, from ?? CatapultPosition + new Vector3(0f, 100f, 0f));
        // A bare catapult has no holder: the bomb stays where it was made and is launched from there.
        Catapult.IsBombAttach = false;
        Catapult.AttachBomb(bomb, false);
        Catapult.maxForce = velocity.Length();
        Catapult.Shot(MathF.Atan2(velocity.Y, velocity.X) * 57.29578f, 1f);
        return bomb;
    }

    /// <summary>The picture: a square of 20 by 20 cells of 20 units (two triangles each) placed as levels place pictures.</summary>
    public MeshDeformation? Mesh { get; private set; }

    public float DestroyedArea => Mesh is null ? 0f : Mesh.AllSquare - Mesh.CurrentSquare;

    private void BuildPicture(float size)
    {
        int cells = (int)(size / 20f);
        Mesh = FieldTemplates.CreateMeshDeformation(null)!;
        Mesh.Initialize(PictureMeshAsset.CreateGrid(cells, cells, 20f), 1f, new Vector2(0.5f, 0.64f),
            new Bounds(Vector3.Zero, new Vector3(BombWorldScale.FieldWidth, BombWorldScale.FieldHeight, 0f)));
    }

    public void Dispose() => App.Dispose();
}

/// <summary>
/// The picture level's rules for the bomb controllers of the level: queue a bomb when it stops (unless its type does not
/// explode on stopping) and when a component asks, and damage the picture where a bomb explodes. It also records what
/// the level hears, after the level's own callbacks.
/// </summary>
public sealed class BombLevelDriver : Behaviour
{
    private BombWorld world = null!;
    private IngameControllers controllers = null!;

    public StoppedBombController Stopped => controllers.stoppedBomb;
    public ExplosionsController Explosions => controllers.explosions;
    public BombChainsController Chains => controllers.bombChains;

    public void Setup(BombWorld owner, IngameControllers levelControllers)
    {
        world = owner;
        controllers = levelControllers;
        Explosions.AddAllExplosionsEndedCallback(() => { world.AllExplosionsEnded++; world.Events.Add("all-explosions-ended"); });
        Explosions.AddTurnWasEndedCallback(() => { world.TurnsEnded++; world.Events.Add("turn-ended"); });
        Explosions.AddExlosionCallback(Damage);
        // What the picture level's rules do when they start their controllers.
        controllers.bombEnterExplode.Setup(world.Mesh, Stopped.StoppedBombs);
        Level.OnAllActiveBombsStopped += AllActiveBombsStopped;
        BombEnterExplodeController.OnBombExplodeTrigger += QueueNow;
        CheckTriangleUnderBombComponent.OnShouldExplodeBomb += QueueNow;
        CheckTriangleUnderStaticBombComponent.OnShouldExplodeBomb += QueueNow;
        StopBombOnEnterStickyObstacleComponent.OnShouldExplodeBomb += QueueNow;
        SimpleBomb.OnBombStopped += Record;
        SimpleBomb.OnBombExploded += RecordExploded;
        BombStickinessComponent.OnBombStartStick += RecordStick;
    }

    /// <summary>Whether a stop queues the bomb (the picture level's rule); tests switch it off to lay out resting bombs.</summary>
    public bool QueueOnStop { get; set; } = true;

    private void AllActiveBombsStopped(SimpleBomb bomb, List<SimpleBomb> resting)
    {
        if (QueueOnStop && !DataStorage.NotExplodedAfterStopBombs.Contains(bomb.BombType)) Explosions.AddBombToExplosionQueue(bomb, 0f);
    }

    private void QueueNow(SimpleBomb bomb) => Explosions.AddBombToExplosionQueue(bomb, 0f);

    private void Record(SimpleBomb bomb) => world.Events.Add("stopped " + bomb.BombType);

    private void RecordStick(SimpleBomb bomb, Vector2 velocity) => world.Events.Add("stick " + bomb.BombType);

    private void RecordExploded(SimpleBomb bomb)
    {
        world.Exploded.Add(bomb);
        world.Events.Add("exploded " + bomb.BombType);
    }

    // The picture level's rules damage the picture at the bomb with its reach.
    private void Damage(SimpleBomb bomb) => world.Mesh?.DamageMesh(bomb.Transform.Position, bomb.AffectedRadius, bomb);
}
