using System.Numerics;
using System.Runtime.CompilerServices;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Content;
using Prismfall.Controls;
using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Framework;
using Prismfall.Game.Tests.App;

namespace Prismfall.Game.Tests.Bombs;

/// <summary>
/// A headless level for bombs: the real level object and its controllers, the real templates through the content
/// factory, and the real picture-level rules running a test picture (a square of small triangles centred where levels
/// put pictures). The rules queue a bomb when it stops or asks, and damage the picture where one explodes; without
/// them (<c>withRules: false</c>) nothing is queued but what a test queues, so resting bombs can be laid out.
/// </summary>
public sealed class BombWorld : IDisposable
{
    public readonly AppWorld App = new();
    public readonly List<string> Events = new();
    public readonly List<SimpleBomb> Exploded = new();
    /// <summary>Where each bomb of <see cref="Exploded"/> went off (a bomb back in its pool is parked elsewhere).</summary>
    public readonly List<Vector3> ExplodedAt = new();
    /// <summary>Where each bomb last reported its rest.</summary>
    public readonly Dictionary<SimpleBomb, Vector3> StoppedAt = new();
    public int AllExplosionsEnded;
    public int TurnsEnded;

    /// <param name="withPicture">A picture where the bombs fly; without it the level's picture lies outside the field.</param>
    /// <param name="pictureSize">The square picture's side, in units (cells of 20).</param>
    /// <param name="withRules">Whether the picture level's rules queue bombs.</param>
    /// <param name="pool">The level's bomb queue; by default more red bombs than any test shoots.</param>
    /// <param name="walls">The level's authored walls; none by default.</param>
    public BombWorld(bool withPicture = true, float pictureSize = 400f, bool withRules = true, LevelBombPool? pool = null,
        List<BoxObstacleSettings>? walls = null)
    {
        BombContent.Register();
        AppContent.Register();
        _ = Scheduler.Instance;
        Level = ContentManager.Instance.CreateLevel(null, LevelType.Common) ?? throw new InvalidOperationException("no level template");
        LevelsManager.Instance.ActiveLevel = Level;
        Level.InitialSetup();
        Level.RunNextLevel(Settings(withPicture ? (int)(pictureSize / 20f) : 1, withPicture, pool, walls));
        Level.StartLevel();
        if (!Level.IsLevelActive || Level.LevelContentHandler is not LevelMeshHandler rules || rules.MeshDeformation is null)
            throw new InvalidOperationException("the level did not start");
        Rules = rules;
        if (!withRules) rules.StopControllers();
        // The picture's own looks (its appear wave, shine and idle flashes) would keep tweens running that the bomb
        // tests count, and the wave moves the triangles.
        rules.MeshDeformation.MeshWaveController?.Deinitialize();
        rules.MeshDeformation.ShinedMesh?.Deinitialize();
        rules.MeshDeformation.MeshIdleFlashController?.Deinitialize();

        // A bare catapult: no holder, so a loaded bomb stays where it was made and is launched from there.
        Catapult = new GameObject("Catapult").AddComponent<Catapult>();
        Catapult.dragController = Catapult.GameObject.AddComponent<CatapultDragController>();
        Catapult.Transform.Position = CatapultPosition;
        Level.Catapult = Catapult;

        // What the level hears, after the level's own callbacks.
        Explosions.AddAllExplosionsEndedCallback(() => { AllExplosionsEnded++; Events.Add("all-explosions-ended"); });
        Explosions.AddTurnWasEndedCallback(() => { TurnsEnded++; Events.Add("turn-ended"); });
        SimpleBomb.OnBombStopped += bomb =>
        {
            StoppedAt[bomb] = bomb.Transform.Position;
            Events.Add("stopped " + bomb.BombType);
        };
        SimpleBomb.OnBombExploded += bomb =>
        {
            Exploded.Add(bomb);
            ExplodedAt.Add(bomb.Transform.Position);
            Events.Add("exploded " + bomb.BombType);
        };
        BombStickinessComponent.OnBombStartStick += (bomb, _) => Events.Add("stick " + bomb.BombType);
    }

    public static readonly Vector3 CatapultPosition = new(0f, -700f, 0f);

    public Level Level { get; }
    public LevelMeshHandler Rules { get; }
    public Catapult Catapult { get; }
    public IngameControllers Controllers => Level.Controllers!;
    public StoppedBombController Stopped => Controllers.stoppedBomb;
    public ExplosionsController Explosions => Controllers.explosions;
    public BombChainsController Chains => Controllers.bombChains;
    public HeadlessHost Host => App.Host;

    /// <summary>The level's picture, as its rules built it.</summary>
    public MeshDeformation Mesh => Rules.MeshDeformation!;

    /// <summary>The centre of the picture; its edges lie half the picture's side away.</summary>
    public Vector3 PictureCenter => Mesh.Transform.Position;

    public float DestroyedArea => Mesh.AllSquare - Mesh.CurrentSquare;

    public void Step(int frames = 1) => App.Step(frames);

    public void StepSeconds(float seconds) => App.StepSeconds(seconds);

    public SimpleBomb Create(BombType type, Vector3 position)
        => ContentManager.Instance.CreateBomb(type, position, Quaternion.Identity, Level.Transform, BombComeInPlacement.Pool, Level)
           ?? throw new InvalidOperationException("no template for " + type);

    /// <summary>Loads the bomb into the catapult and releases it with the velocity.</summary>
    public SimpleBomb Launch(BombType type, Vector2 velocity, Vector3? from = null)
    {
        var bomb = Create(type, from ?? CatapultPosition + new Vector3(0f, 100f, 0f));
        Catapult.IsBombAttach = false;
        Catapult.AttachBomb(bomb, false);
        Catapult.maxForce = velocity.Length();
        Catapult.Shot(MathF.Atan2(velocity.Y, velocity.X) * 57.29578f, 1f);
        return bomb;
    }

    /// <summary>A component added to a made bomb, as if its template carried it.</summary>
    public static T AddComponent<T>(SimpleBomb bomb, T component) where T : LogicBombComponent
    {
        bomb.logicBombComponents!.Add(component);
        component.Initialize(bomb, bomb.MainRigidbody2D, bomb.MainCollider);
        return component;
    }

    /// <summary>An area trigger on layer 16 with its tag, as the field places them.</summary>
    public static Area AddArea(Vector3 position, AreaType type)
    {
        var go = new GameObject("Area") { Layer = GameLayers.FieldTriggers };
        go.Transform.Position = position;
        var collider = go.AddComponent<CircleCollider2D>();
        collider.Radius = 40f;
        collider.IsTrigger = true;
        var area = go.AddComponent<Area>();
        area.areaType = type;
        var tag = go.AddComponent<CollidableObject>();
        tag.type = CollidableObjectType.MultiplyArea;
        tag.collidableObject = area;
        return area;
    }

    /// <summary>The turn from one angle to another in degrees, folded into [-180, 180).</summary>
    public static float Turn(float from, float to) => ((to - from) % 360f + 540f) % 360f - 180f;

    public void Dispose() => App.Dispose();

    // A level of bombs (more than any test shoots, so a turn's end never ends the level) on a square test picture; a
    // picture of one cell far outside the field stands for no picture.
    private static LevelSettings Settings(int cells, bool inField, LevelBombPool? pool, List<BoxObstacleSettings>? walls)
    {
        pool ??= new LevelBombPool { firstBombType = BombType.Red, bombsInfo = [new BombInfo(BombType.Red, 20)] };
        return new LevelSettings
        {
            levelFieldRelativePosition = inField ? new Vector2(0.5f, 0.64f) : new Vector2(1.4f, 1.4f),
            meshAssetLinkWrapper = new AssetLinkWrapper(TestPictures.Square(cells)),
            meshScale = 1f,
            backgroundType = BackgroundType.Violet,
            bombPool = pool,
            bombPoolForRandomLibrary = pool,
            boxObstaclesInfo = walls ?? new List<BoxObstacleSettings>(),
        };
    }
}

/// <summary>
/// Square pictures for tests, linked by a project path and read through the content's loader of picture meshes: the
/// level's rules load them as they load a shipped picture.
/// </summary>
internal static class TestPictures
{
    private const string Folder = "Tests/SquarePicture";
    private static readonly Dictionary<string, PictureMeshAsset> squares = new();

    /// <summary>A link to a square of cells of 20 units (two triangles each), centred on the picture's root.</summary>
    public static Prismfall.Framework.Assets.AssetLink Square(int cells)
    {
        string path = Folder + cells;
        lock (squares)
            if (!squares.ContainsKey(path)) squares[path] = PictureMeshAsset.CreateGrid(cells, cells, 20f);
        // The picture registers the shipped loader when it is first used; this one serves the test pictures and hands
        // every other path to it.
        RuntimeHelpers.RunClassConstructor(typeof(MeshDeformation).TypeHandle);
        Resources.RegisterLoader<PictureMeshAsset>(p =>
        {
            lock (squares) if (squares.TryGetValue(p, out var square)) return square;
            return PictureMeshAsset.Load(p);
        });
        return new Prismfall.Framework.Assets.AssetLink($"content/Resources/{path}{PictureMeshAsset.FileExtension}");
    }
}

/// <summary>A bomb that left play: destroyed, or released back to its pool and not handed out since.</summary>
public static class BombGone
{
    public static bool IsGone(this SimpleBomb? bomb) => bomb.IsNull() || bomb!.IsReleased;
}
