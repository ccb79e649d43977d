using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Controls;
using Prismfall.Engine;
using Prismfall.Field;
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
    public readonly List<MeshTriangle> Triangles = new();

    public BombWorld(bool withPicture = true, float pictureSize = 400f)
    {
        BombContent.Register();
        var levelObject = new GameObject("Level");
        Level = levelObject.AddComponent<Level>();
        LevelsManager.Instance.ActiveLevel = Level;
        Level.StartLevel();
        Catapult = new GameObject("Catapult").AddComponent<Catapult>();
        Catapult.Transform.Position = CatapultPosition;
        Level.Catapult = Catapult;

        Driver = levelObject.AddComponent<BombLevelDriver>();
        Driver.Setup(this, new Vector2(Level.LevelLeftDownPosition.X, Level.LevelLeftDownPosition.Y));
        if (withPicture) BuildPicture(pictureSize);
    }

    public static readonly Vector3 CatapultPosition = new(0f, -700f, 0f);
    public static readonly Vector3 PictureCenter = new(0f, 270f, 0f);

    public Level Level { get; }
    public Catapult Catapult { get; }
    public BombLevelDriver Driver { get; }
    public StoppedBombController Stopped => Driver.Stopped;
    public ExplosionsController Explosions => Driver.Explosions;
    public HeadlessHost Host => App.Host;

    public void Step(int frames = 1) => App.Step(frames);

    public void StepSeconds(float seconds) => App.StepSeconds(seconds);

    public SimpleBomb Create(BombType type, Vector3 position)
        => ContentManager.Instance.CreateBomb(type, position, Quaternion.Identity, Level.Transform, BombComeInPlacement.Pool)
           ?? throw new InvalidOperationException("no template for " + type);

    /// <summary>Loads the bomb into the catapult and releases it with the velocity.</summary>
    public SimpleBomb Launch(BombType type, Vector2 velocity, Vector3? from = null)
    {
        var bomb = Create(type, from ?? CatapultPosition + new Vector3(0f, 100f, 0f));
        Catapult.AttachedBomb = bomb;
        Catapult.Shot(velocity);
        return bomb;
    }

    public int LiveTriangles()
    {
        int n = 0;
        foreach (var t in Triangles) if (t.IsAlive()) n++;
        return n;
    }

    // Rows of small triangles covering a square around the picture's centre, each its own trigger on layer 10.
    private void BuildPicture(float size)
    {
        const float edge = 26f;
        var root = new GameObject("Picture");
        int cells = (int)(size / edge);
        float x0 = PictureCenter.X - size * 0.5f, y0 = PictureCenter.Y - size * 0.5f;
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                var a = new Vector2(x0 + i * edge, y0 + j * edge);
                AddTriangle(root, a, a + new Vector2(edge, 0f), a + new Vector2(edge, edge));
                AddTriangle(root, a, a + new Vector2(edge, edge), a + new Vector2(0f, edge));
            }
    }

    private void AddTriangle(GameObject root, Vector2 a, Vector2 b, Vector2 c)
    {
        var go = new GameObject("Triangle") { Layer = 10 };
        go.Transform.SetParent(root.Transform, false);
        var collider = go.AddComponent<PolygonCollider2D>();
        collider.IsTrigger = true;
        collider.SetPath(0, [a, b, c]);
        Triangles.Add(go.AddComponent<MeshTriangle>());
    }

    public void Dispose()
    {
        Driver.Teardown();
        App.Dispose();
    }
}

/// <summary>Plays the level object and the picture level's rules for the bomb controllers.</summary>
public sealed class BombLevelDriver : Behaviour
{
    private static readonly List<Collider2D> hits = new();
    private BombWorld world = null!;

    public StoppedBombController Stopped { get; } = new();
    public ExplosionsController Explosions { get; } = new();
    public BombsUpdateController Updates { get; } = new();
    public BombEnterExplodeController EnterExplode { get; } = new();
    public BombChainsController Chains { get; } = new();

    public void Setup(BombWorld owner, Vector2 leftDown)
    {
        world = owner;
        Stopped.Initialize();
        Stopped.AddAllActiveBombsStoppedCallback(AllActiveBombsStopped);
        Explosions.Initialize(Stopped, Chains, leftDown);
        Explosions.AddAllExplosionsEndedCallback(() => { world.AllExplosionsEnded++; world.Events.Add("all-explosions-ended"); });
        Explosions.AddTurnWasEndedCallback(() => { world.TurnsEnded++; world.Events.Add("turn-ended"); });
        Explosions.AddExlosionCallback(Damage);
        Updates.Initialize();
        EnterExplode.Initialize();
        EnterExplode.Setup(null, Stopped.StoppedBombs);
        Explosions.StartController();
        BombEnterExplodeController.OnBombExplodeTrigger += QueueNow;
        CheckTriangleUnderBombComponent.OnShouldExplodeBomb += QueueNow;
        CheckTriangleUnderStaticBombComponent.OnShouldExplodeBomb += QueueNow;
        StopBombOnEnterStickyObstacleComponent.OnShouldExplodeBomb += QueueNow;
        SimpleBomb.OnBombStopped += Record;
        SimpleBomb.OnBombExploded += RecordExploded;
        BombStickinessComponent.OnBombStartStick += RecordStick;
    }

    public void Teardown()
    {
        BombEnterExplodeController.OnBombExplodeTrigger -= QueueNow;
        CheckTriangleUnderBombComponent.OnShouldExplodeBomb -= QueueNow;
        CheckTriangleUnderStaticBombComponent.OnShouldExplodeBomb -= QueueNow;
        StopBombOnEnterStickyObstacleComponent.OnShouldExplodeBomb -= QueueNow;
        SimpleBomb.OnBombStopped -= Record;
        SimpleBomb.OnBombExploded -= RecordExploded;
        BombStickinessComponent.OnBombStartStick -= RecordStick;
        Stopped.Deinitialize();
        Updates.Deinitialize();
        EnterExplode.Deinitialize();
        Explosions.Deinitialize();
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

    // The picture's damage: every triangle under the blast goes.
    private void Damage(SimpleBomb bomb)
    {
        var p = bomb.Transform.Position;
        Physics2D.OverlapCircle(new Vector2(p.X, p.Y), bomb.AffectedRadius, hits, 1 << 10);
        foreach (var c in hits) if (c.IsAlive()) Destroy(c.GameObject);
        hits.Clear();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        Updates.CustomUpdate(dt);
        EnterExplode.CustomUpdate(dt);
        Explosions.CustomUpdate(dt);
    }

    protected override void FixedUpdate() => Updates.CustomFixedUpdate(Time.DeltaTime);
}
