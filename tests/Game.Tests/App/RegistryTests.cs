/*
 * Checks how game settings and prefabs are found, pooled and placed. The tests read DataStorage
 * from its asset and from small JSON texts, then create objects through ObjectCreator,
 * ContentStorage and ContentManager from templates built in code. Template makes those templates,
 * and Link gives the asset path that matches a name registered with TemplateRegistry. Each test
 * works in the world of its own AppWorld, which Dispose takes down.
 */
using System.Numerics;
using System.Text.Json;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Framework;
using Prismfall.Framework.Assets;
using Prismfall.Map;

namespace Prismfall.Game.Tests.App;

public sealed class RegistryTests : IDisposable
{
    private readonly AppWorld app = new();

    public void Dispose() => app.Dispose();

    [Fact]
    public void TheAuthoredSettingsRegistryReadsItsReferencedAssets()
    {
        var storage = Resources.LoadJson<DataStorage>("DataStorage");
        Assert.NotNull(storage);
        Assert.NotNull(storage!.ControllersSettings);
        // The lists are read through static members, so the load above has to come first.
        Assert.Equal([BombType.StaticSmallGreen, BombType.SmallGreen, BombType.SmallViolet], DataStorage.ChainedBombs);
        Assert.Equal([BombType.Red, BombType.Green, BombType.Blue, BombType.Violet, BombType.Premium], DataStorage.AllowedPlayBombs);
        Assert.Contains(BombType.Violet, DataStorage.NotExplodedAfterStopBombs);
        Assert.Equal([ScreenType.GameScreen, ScreenType.ResultScreen, ScreenType.StartScreen], DataStorage.AllowedDebugSwitchScreenTypes);
    }

    /// <summary>
    /// An object is read in place as the asset and a string is taken as a path to one. A path that
    /// leads nowhere, an explicit null and an absent key all leave the property null without making
    /// the whole read fail.
    /// </summary>
    [Theory]
    [InlineData("""{"controllersSettings": {}}""", true)]
    [InlineData("""{"controllersSettings": "Settings/NoSuchAsset"}""", false)]
    [InlineData("""{"controllersSettings": null}""", false)]
    [InlineData("""{}""", false)]
    public void AReferenceIsAPathOrAnInlineAssetAndAMissingOneReadsAsNone(string json, bool present)
    {
        var storage = JsonSerializer.Deserialize<DataStorage>(json, Resources.JsonOptions);
        Assert.NotNull(storage);
        Assert.Equal(present, storage!.ControllersSettings is not null);
    }

    /// <summary>
    /// Builds a template with one component. The setup callback runs before the template is
    /// returned, so what it changes is there before anything is created from it.
    /// </summary>
    private static GameObject Template<T>(string name, Action<T>? setup = null) where T : Component
    {
        var t = GameObject.CreateTemplate(name);
        var c = (T)t.AddComponent(typeof(T));
        setup?.Invoke(c);
        return t;
    }

    [Fact]
    public void ObjectsCreatedForAnAnchorSitAtItWithUnitScaleAlsoFromAPool()
    {
        var template = Template<Booster>("Pooled");
        // The odd position and scale are there to be overridden: if creation kept the template's
        // own values, the zero and one checks below would fail.
        template.Transform.LocalPosition = new Vector3(5, 6, 7);
        template.Transform.LocalScale = new Vector3(3, 3, 3);
        var anchor = new GameObject("anchor").Transform;
        anchor.Position = new Vector3(100, 50, 0);
        // Runs the same checks on a plain copy and on a pooled one, since the two may be made
        // along different paths.
        foreach (var pooled in new[] { false, true })
        {
            var go = ObjectCreator.CreateObject(template, anchor, pooled)!;
            Assert.Same(anchor, go.Transform.Parent);
            Assert.Equal(Vector3.Zero, go.Transform.LocalPosition);
            Assert.Equal(Vector3.One, go.Transform.LocalScale);
            Assert.Equal(Quaternion.Identity, go.Transform.LocalRotation);
        }
        // A null template gives null, not an exception, even with a valid anchor.
        Assert.Null(ObjectCreator.CreateObject(null, anchor, false));
    }

    [Fact]
    public void PooledCreationInALaterWorldUsesThatWorldsPools()
    {
        var first = Template<Booster>("First");
        // Makes the first world use its pools before the second world exists. A pool manager
        // remembered from here would show up as the wrong world below.
        Assert.NotNull(ObjectCreator.CreateObject(first, null, true));
        // New objects go to the current world, and while this host lives that is the later one.
        using (var later = new HeadlessHost())
        {
            var template = Template<Booster>("Later");
            var go = ObjectCreator.CreateObject(template, null, true)!;
            var pool = PoolManager.Instance.FindPool(template);
            Assert.NotNull(pool);
            Assert.Same(later.World, pool!.GameObject.World);
            Assert.Same(later.World, go.World);
        }
        // The later host has just been disposed, so the app's world is made current again before
        // the test class cleans up.
        app.World.MakeCurrent();
    }

    [Fact]
    public void PrefillAndPooledLookupsLeaveBombsAndBackgroundsAlone()
    {
        // Registered names are global keys, so these carry a test prefix that keeps them apart
        // from game content.
        TemplateRegistry.Register("Tests/Registry/Announcer", () => Template<Booster>("Announcer"));
        TemplateRegistry.Register("Tests/Registry/Bomb", () => Template<SimpleBomb>("Bomb"));
        TemplateRegistry.Register("Tests/Registry/Background", () => Template<Booster>("Background"));
        var pooled = Resources.Load<GameObject>("Tests/Registry/Announcer")!;
        var bomb = Resources.Load<GameObject>("Tests/Registry/Bomb")!;
        var background = Resources.Load<GameObject>("Tests/Registry/Background")!;
        var storage = new ContentStorage();
        // The three wrappers differ in kind and count but share the same flag, so a difference in
        // pooling must come from the kind of content.
        storage.guiAnnouncers[AnnouncerType.Wow] = new AssetLinkWrapper(Link("Announcer"), true, 3);
        storage.bombPrefabs[BombType.Red] = new AssetLinkWrapper(Link("Bomb"), true, 4);
        storage.backgrounds[BackgroundType.Blue] = new AssetLinkWrapper(Link("Background"), true, 2);

        storage.InitializePools();
        // The wrapper's 3 becomes the pool's preInstantiateCount. The bomb and the background get
        // no pool from this step, although their wrappers hold 4 and 2.
        Assert.Equal(3, PoolManager.Instance.FindPool(pooled)!.preInstantiateCount);
        Assert.Null(PoolManager.Instance.FindPool(bomb));
        Assert.Null(PoolManager.Instance.FindPool(background));

        Assert.Same(bomb, storage.PrefabByType(BombType.Red));
        // Looking the bomb up by type is what brings its pool into being; the prefill above had
        // left it without one.
        Assert.NotNull(PoolManager.Instance.FindPool(bomb));
        // Types with no entry give null, whichever kind of type is asked for.
        Assert.Null(storage.PrefabByType(BombType.Blue));
        Assert.Null(storage.PrefabByType(LevelType.Common));
        Assert.Null(storage.LinkWrapperByType(ObstacleType.Wall));
    }

    [Fact]
    public void TheFactoryPlacesWhatItCreatesAndCreatesNothingWithoutATemplate()
    {
        var factory = new GameObject("factory").AddComponent<ContentManager>();
        // The map template sits at (9, 9, 9) so that the check below proves the factory sets the
        // position itself.
        factory.globalMapPrefab = Template<GlobalMap>("Map", m => m.Transform.LocalPosition = new Vector3(9, 9, 9)).GetComponent<GlobalMap>();
        factory.boosters.Add(Template<Booster>("Red", b => b.boosterType = BoosterType.RedBomb).GetComponent<Booster>()!);
        var parent = new GameObject("level").Transform;
        parent.Position = new Vector3(10, 20, 30);

        var map = factory.CreateGlobalMap(parent)!;
        Assert.Same(parent, map.Transform.Parent);
        // The position is local to the parent: x and y are zeroed and z is 150, whatever the
        // template held.
        Assert.Equal(new Vector3(0, 0, 150), map.Transform.LocalPosition);

        var booster = factory.CreateBooster(new BoosterInfo { boosterType = BoosterType.RedBomb, offset = new Vector3(1, 2, 3) }, parent)!;
        Assert.Equal(BoosterType.RedBomb, booster.BoosterType);
        // Depth is flattened in world space. The parent's z of 30 and the offset's 3 would
        // otherwise put the booster at 33.
        Assert.Equal(0f, booster.Transform.Position.Z);
        // No Gem template was added to the factory's boosters, so there is nothing to create.
        Assert.Null(factory.CreateBooster(new BoosterInfo { boosterType = BoosterType.Gem }, parent));
        Assert.Null(factory.CreateCatapult(Vector3.Zero, Quaternion.Identity, parent));
        Assert.Null(factory.CreateMeshDeformation(parent));
        Assert.True(app.Logged(LogLevel.Error, "Cannot find MeshDeformationPrefab"));
    }

    /// <summary>
    /// The link holds the full asset path, while the registry uses the part between
    /// "content/Resources/" and ".prefab". Link("Bomb") therefore leads to the template registered
    /// as "Tests/Registry/Bomb".
    /// </summary>
    private static AssetLink Link(string name) => new("content/Resources/Tests/Registry/" + name + ".prefab");
}
