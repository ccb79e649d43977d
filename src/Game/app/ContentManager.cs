using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Controls;
using Prismfall.Economy;
using Prismfall.Field;
using Prismfall.Framework;
using Prismfall.Map;
using Prismfall.UI;

namespace Prismfall.App;

/// <summary>
/// The content factory: every gameplay object is created here, from its own template references or from the content
/// registry, and placed and set up the way its kind needs. Operations that find no template create nothing.
/// </summary>
public sealed class ContentManager : SingletonMonoBehaviour<ContentManager>
{
    public List<BoosterBombView> boosterBombsView = new();
    public List<ChooseBombBeforeMatchElement> chooseBombBeforeMatchElements = new();
    public Catapult? catapultPrefab;
    public Catapult? tutorialCatapultPrefab;
    public GameObject? lineRendererPrefab;
    public MeshTriangle? meshTrianglePrefab;
    public ShinedMesh? shinedMeshPrefab;
    public List<Booster> boosters = new();
    public MeshDeformation? meshDeformationPrefab;
    public FingerAnimationData? fingerAnimationDataPrefab;
    public List<BoxObstacle> boxObstacles = new();
    public List<Area> multiplyAreas = new();
    public PortalRoot? portalRootPrefab;
    public LevelBorder? levelBorderPrefab;
    public GlobalMap? globalMapPrefab;

    // The templates the first frames never show (the galaxy map, field elements, bomb pictures), made when a level or
    // screen first asks for one instead of before the first frame; a list set directly wins.
    public MadeWhenAsked<GlobalMap>? globalMapWhenAsked;
    public MadeWhenAsked<List<Booster>>? boostersWhenAsked;
    public MadeWhenAsked<List<BoxObstacle>>? boxObstaclesWhenAsked;
    public MadeWhenAsked<List<Area>>? multiplyAreasWhenAsked;
    public MadeWhenAsked<List<BoosterBombView>>? boosterBombsViewWhenAsked;
    public MadeWhenAsked<List<ChooseBombBeforeMatchElement>>? chooseBombBeforeMatchElementsWhenAsked;
    /// <summary>The level's own templates, made when the first level (or one of them) is asked for.</summary>
    public MadeWhenAsked<LevelTemplates>? levelTemplatesWhenAsked;

    /// <summary>The templates only a level uses: the catapults, the finger, the picture's pieces, the border, the portals.</summary>
    public sealed class LevelTemplates
    {
        public Catapult? Catapult, TutorialCatapult;
        public FingerAnimationData? Finger;
        public MeshTriangle? MeshTriangle;
        public MeshDeformation? MeshDeformation;
        public ShinedMesh? ShinedMesh;
        public LevelBorder? LevelBorder;
        public PortalRoot? PortalRoot;
    }

    // A template set directly (tests do) wins over the one made when asked.
    private void TakeLevelTemplates()
    {
        if (levelTemplatesWhenAsked is not { } whenAsked) return;
        levelTemplatesWhenAsked = null;
        if (whenAsked.Value is not { } t) return;
        if (catapultPrefab.IsNull()) catapultPrefab = t.Catapult;
        if (tutorialCatapultPrefab.IsNull()) tutorialCatapultPrefab = t.TutorialCatapult;
        if (fingerAnimationDataPrefab.IsNull()) fingerAnimationDataPrefab = t.Finger;
        if (meshTrianglePrefab.IsNull()) meshTrianglePrefab = t.MeshTriangle;
        if (meshDeformationPrefab.IsNull()) meshDeformationPrefab = t.MeshDeformation;
        if (shinedMeshPrefab.IsNull()) shinedMeshPrefab = t.ShinedMesh;
        if (levelBorderPrefab.IsNull()) levelBorderPrefab = t.LevelBorder;
        if (portalRootPrefab.IsNull()) portalRootPrefab = t.PortalRoot;
    }

    // ---- from the content registry ----

    public Level? CreateLevel(Transform? parent, LevelType levelType)
    {
        TakeLevelTemplates();
        return ObjectCreator.CreateObject<Level>(ContentStorage.Instance?.PrefabByType(levelType), parent);
    }

    /// <summary>A bomb outside any level.</summary>
    public SimpleBomb? CreateBomb(BombType bombType, Vector3 position, Quaternion rotation, Transform? parent, BombComeInPlacement comeInPlacement)
        => CreateBomb(bombType, position, rotation, parent, comeInPlacement, null);

    /// <summary>A bomb of the level: the level is handed to the bomb, which hands it to its components.</summary>
    public SimpleBomb? CreateBomb(BombType bombType, Vector3 position, Quaternion rotation, Transform? parent, BombComeInPlacement comeInPlacement, Level? level)
    {
        var storage = ContentStorage.Instance;
        bool pooled = storage?.LinkWrapperByType(bombType)?.shouldUsePool ?? false;
        var bomb = ObjectCreator.CreateObject<SimpleBomb>(storage?.PrefabByType(bombType), parent, pooled);
        if (bomb is null) return null;
        bomb.Transform.SetPositionAndRotation(position, rotation);
        bomb.ComeInPlacement = comeInPlacement;
        bomb.Initialize(level);
        return bomb;
    }

    /// <summary>
    /// Makes one more parked copy of a pooled bomb type while its pool has made fewer than <paramref name="count"/>;
    /// false once it has them (or the type is not pooled). A copy a call, so a level can spread them over frames.
    /// </summary>
    public bool ReserveBomb(BombType bombType, int count)
    {
        // The template is built now either way: a type first seen in play (what a bomb splits into) would build its
        // pictures in the middle of a blast.
        var storage = ContentStorage.Instance;
        if (storage?.PrefabByType(bombType) is not { } template || storage.LinkWrapperByType(bombType)?.shouldUsePool != true) return false;
        var pool = PoolManager.Instance.PoolForObject(template);
        if (pool.MadeCount >= count || pool.CreateNewObject() is not { } copy) return false;
        var bomb = copy.GetComponent<SimpleBomb>();
        bomb?.MakeAhead();
        if (bomb is not null)
        {
            madeAhead.Add(bomb);
            if (lastCatapult.TryGetTarget(out var catapult) && catapult.IsAlive()) bomb.MakeRoomOn(catapult!);
        }
        pool.Push(copy);
        // Once parked: its body and fixtures are made off, as its first take would make them.
        if (bomb?.mainRigidbody2D is { } body) Physics2D.MakeAhead(body);
        return true;
    }

    // Every bomb copy parked ahead, and the catapult made last: each catapult a level makes gets room in its events
    // for every copy's joins, as every bomb that can be shot joins them in each life.
    // Held weakly: a level taken away goes with its catapult.
    private readonly List<SimpleBomb> madeAhead = new();
    private readonly WeakReference<Catapult?> lastCatapult = new(null);

    internal void MakeRoomOn(Catapult catapult)
    {
        lastCatapult.SetTarget(catapult);
        for (int i = madeAhead.Count - 1; i >= 0; i--)
        {
            if (madeAhead[i].IsNull()) madeAhead.RemoveAt(i);
            else madeAhead[i].MakeRoomOn(catapult);
        }
    }

    /// <summary>
    /// Makes one more parked bomb trail while the trails' pool has made fewer than <paramref name="count"/>; false once it
    /// has them. A trail outlasts its bomb for a moment, so a busy turn has more out than bombs.
    /// </summary>
    public bool ReserveTrail(int count, Transform? parent = null)
    {
        // The trails are taken under the level's trails parent: its list of children has room for them.
        parent?.MakeChildRoom(count);
        var storage = ContentStorage.Instance;
        var wrapper = storage?.LinkWrapperByType(CustomPrefabType.Trail);
        if (wrapper?.shouldUsePool != true || storage!.LoadObjectFromLinkWrapper(wrapper) is not { } template) return false;
        var pool = PoolManager.Instance.PoolForObject(template);
        if (pool.MadeCount >= count || pool.CreateNewObject() is not { } copy) return false;
        copy.GetComponent<BombTrail>()?.MakeAhead();
        pool.Push(copy);
        return true;
    }

    /// <summary>
    /// Chain bombs one bomb of the type can leave: itself if it links, else the widest fan of linking bombs it splits
    /// into, or the fuse it drops along a cut across the field.
    /// </summary>
    public int ChainBombsLeftBy(BombType bombType)
    {
        if (BombChainsController.IsChainType(bombType)) return 1;
        if (ContentStorage.Instance?.PrefabByType(bombType)?.GetComponentInChildren<SimpleBomb>(true)?.logicBombComponents is not { } parts) return 0;
        int most = 0;
        foreach (var part in parts)
        {
            if (part is BombMultiplyAfterExplodeComponent split)
                most = Math.Max(most, Math.Max(ChainBombsIn(split.bombsInfo), ChainBombsIn(split.abilityBombsInfo)));
            else if (part is SpawnBombsOnEnterTrianglesComponent spawn && BombChainsController.IsChainType(spawn.spawnBombType))
                most = Math.Max(most, spawn.distanceBetweenBombs > 0f ? (int)(BombWorldScale.FieldHeight / spawn.distanceBetweenBombs) : 1);
        }
        return most;
    }

    private static int ChainBombsIn(List<BombMultiplyAfterExplodeComponent.BombInfo> fan)
    {
        int n = 0;
        foreach (var info in fan) if (info is not null && BombChainsController.IsChainType(info.bombType)) n++;
        return n;
    }

    /// <summary>
    /// The types a bomb of this type hands out in play (none for most): what it splits into when it goes off, drops
    /// along the picture or as it slows, or fires from its magazine.
    /// </summary>
    public void SplitTypes(BombType bombType, List<BombType> into)
    {
        // The bomb's logic parts are its own list, not engine components: a look-up of the template's components found
        // none, so what bombs split into was never made ahead and was cloned in the middle of the blasts.
        if (ContentStorage.Instance?.PrefabByType(bombType)?.GetComponentInChildren<SimpleBomb>(true)?.logicBombComponents is not { } parts) return;
        foreach (var part in parts)
        {
            if (part is BombMultiplyAfterExplodeComponent split)
            {
                foreach (var info in split.bombsInfo)
                    if (info is not null) AddOnce(into, info.bombType);
                foreach (var info in split.abilityBombsInfo)
                    if (info is not null) AddOnce(into, info.bombType);
            }
            else if (part is SpawnBombsOnEnterTrianglesComponent spawn) AddOnce(into, spawn.spawnBombType);
            else if (part is SpawnBombBySpeedComponent drop) AddOnce(into, drop.spawnBombType);
            else if (part is PremiumBombComponent volley) AddOnce(into, volley.shotBombType);
        }
    }

    private static void AddOnce(List<BombType> into, BombType type)
    {
        if (type != BombType.None && !into.Contains(type)) into.Add(type);
    }

    /// <summary>
    /// Bombs of type <paramref name="into"/> one bomb of <paramref name="bombType"/> can have out at once: its widest
    /// fan, the fuse it drops along a cut across the field, its drops as it slows, its magazine.
    /// </summary>
    public int BombsLeftBy(BombType bombType, BombType into)
    {
        if (ContentStorage.Instance?.PrefabByType(bombType)?.GetComponentInChildren<SimpleBomb>(true)?.logicBombComponents is not { } parts) return 0;
        int most = 0;
        foreach (var part in parts)
        {
            int n = part switch
            {
                BombMultiplyAfterExplodeComponent split => Math.Max(CountOf(split.bombsInfo, into), CountOf(split.abilityBombsInfo, into)),
                SpawnBombsOnEnterTrianglesComponent spawn when spawn.spawnBombType == into
                    => spawn.distanceBetweenBombs > 0f ? (int)(BombWorldScale.FieldHeight / spawn.distanceBetweenBombs) + 1 : 1,
                SpawnBombBySpeedComponent drop when drop.spawnBombType == into => drop.spawnBombsInfo.Count,
                PremiumBombComponent volley when volley.shotBombType == into => volley.magazineCapacity,
                _ => 0,
            };
            most = Math.Max(most, n);
        }
        return most;
    }

    private static int CountOf(List<BombMultiplyAfterExplodeComponent.BombInfo> fan, BombType type)
    {
        int n = 0;
        foreach (var info in fan) if (info is not null && info.bombType == type) n++;
        return n;
    }

    public BaseAnnouncer? CreateAnnouncer(AnnouncerType type, Vector3 offset, Quaternion rotation, Transform? parent)
    {
        var announcer = ObjectCreator.CreateObject<BaseAnnouncer>(ContentStorage.Instance?.PrefabByType(type), parent);
        if (announcer is null) return null;
        announcer.Transform.SetLocalPositionAndRotation(offset, rotation);
        return announcer;
    }

    // ---- from the factory's own templates ----

    public Booster? CreateBooster(BoosterInfo boosterInfo, Transform? parent)
    {
        var template = First(Templates(ref boosters, boostersWhenAsked), b => b.BoosterType == boosterInfo.boosterType);
        return template is null ? null : Instantiate(template, OnField(boosterInfo.offset), Quaternion.Identity, parent);
    }

    public BoxObstacle? CreateBoxObstacle(ObstacleType obstacleType, Vector3 offset, Transform? parent)
    {
        var template = First(Templates(ref boxObstacles, boxObstaclesWhenAsked), o => o.ObstacleType == obstacleType);
        return template is null ? null : Instantiate(template, OnField(offset), Quaternion.Identity, parent);
    }

    public Area? CreateArea(AreaInfo areaInfo, Transform? parent)
    {
        var template = First(Templates(ref multiplyAreas, multiplyAreasWhenAsked), a => a.AreaType == areaInfo.areaType);
        if (template is null) return null;
        var area = Instantiate(template, OnField(areaInfo.offset), Quaternion.Identity, parent);
        area.Initialize(areaInfo, 0f);
        return area;
    }

    public BoosterBombView? CreateBombSprite(BombType bombType, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var template = BombSpriteTemplate(bombType);
        if (template is null) return null;
        var view = TakeParkedBombSprite(template);
        if (view is null) view = Instantiate(template, position, rotation, parent);
        else
        {
            var t = view.Transform;
            t.SetParent(parent, false);
            t.SetPositionAndRotation(position, rotation);
            t.LocalScale = template.Transform.LocalScale;
            view.GameObject.SetActive(template.GameObject.ActiveSelf);
        }
        view.Initialize();
        view.SetEnabled(true);
        return view;
    }

    // Asked at every image's take and release: a plain walk, no closure made each time.
    private BoosterBombView? BombSpriteTemplate(BombType bombType)
    {
        foreach (var view in Templates(ref boosterBombsView, boosterBombsViewWhenAsked))
            if (view.IsAlive() && view.BombType == bombType) return view;
        return null;
    }

    // Images whose flight is over, off under the manager until the next of their type: a burst bubble cloned an image
    // for each bomb it gave, in the middle of the blast.
    private readonly List<BoosterBombView> parkedBombSprites = new();

    private BoosterBombView? TakeParkedBombSprite(BoosterBombView template)
    {
        for (int i = parkedBombSprites.Count - 1; i >= 0; i--)
        {
            var view = parkedBombSprites[i];
            if (view.IsNull()) { parkedBombSprites.RemoveAt(i); continue; }
            if (view.BombType != template.BombType) continue;
            parkedBombSprites.RemoveAt(i);
            return view;
        }
        return null;
    }

    /// <summary>An image whose flight is over: off and kept for the next of its type; one of a type without a template goes.</summary>
    public void ReleaseBombSprite(BoosterBombView? view)
    {
        if (view.IsNull()) return;
        view!.Deinitialize();
        var bombType = view.BombType;
        if (BombSpriteTemplate(bombType) is null)
        {
            Destroy(view.GameObject);
            return;
        }
        view.GameObject.SetActive(false);
        view.Transform.SetParent(Transform, false);
        parkedBombSprites.Add(view);
    }

    /// <summary>
    /// The bomb images' templates built now, and parked images of the type until there are <paramref name="count"/>:
    /// the first bubble a level's bomb burst built them and cloned its images in the middle of the blast.
    /// </summary>
    public void ReserveBombSprites(BombType bombType, int count)
    {
        var template = BombSpriteTemplate(bombType);
        if (template is null) return;
        int parked = 0;
        foreach (var view in parkedBombSprites)
            if (view.IsAlive() && view.BombType == bombType) parked++;
        for (; parked < count; parked++)
        {
            var view = Instantiate(template, Vector3.Zero, Quaternion.Identity, Transform);
            view.GameObject.SetActive(false);
            parkedBombSprites.Add(view);
        }
    }

    public ChooseBombBeforeMatchElement? CreateChooseBombBeforeMatchElements(BombType bombType, Transform? parent)
    {
        var template = First(Templates(ref chooseBombBeforeMatchElements, chooseBombBeforeMatchElementsWhenAsked), e => e.BombType == bombType);
        return template is null ? null : Instantiate(template, parent);
    }

    public Catapult? CreateCatapult(Vector3 position, Quaternion rotation, Transform? parent)
    {
        TakeLevelTemplates();
        return CreateCatapultFrom(catapultPrefab, position, rotation, parent);
    }

    public Catapult? CreateTutorialCatapult(Vector3 position, Quaternion rotation, Transform? parent)
    {
        TakeLevelTemplates();
        return CreateCatapultFrom(tutorialCatapultPrefab, position, rotation, parent);
    }

    private Catapult? CreateCatapultFrom(Catapult? template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (template.IsNull()) return null;
        var catapult = Instantiate(template!, position, rotation, parent);
        catapult.Initialize();
        MakeRoomOn(catapult);
        return catapult;
    }

    public LevelBorder? CreateLevelBorder(Transform? parent, Vector3 worldPosition, Vector2 cameraSize, LevelBorder.Side borderSide)
    {
        TakeLevelTemplates();
        if (levelBorderPrefab.IsNull()) return null;
        var border = Instantiate(levelBorderPrefab!, worldPosition, Quaternion.Identity);
        border.Transform.SetParent(parent, true);
        border.Initialize(cameraSize, borderSide);
        return border;
    }

    public GlobalMap? CreateGlobalMap(Transform? parent)
    {
        if (globalMapPrefab.IsNull() && globalMapWhenAsked is not null) globalMapPrefab = globalMapWhenAsked.Value;
        if (globalMapPrefab.IsNull()) return null;
        var map = Instantiate(globalMapPrefab!);
        map.Transform.SetParent(parent, true);
        map.Transform.LocalPosition = new Vector3(0f, 0f, 150f);
        return map;
    }

    public PortalRoot? CreatePortalRoot(Transform? parent)
    {
        TakeLevelTemplates();
        return portalRootPrefab.IsNull() ? null : Instantiate(portalRootPrefab!, Vector3.Zero, Quaternion.Identity, parent);
    }

    public FingerAnimationData? CreateFingerAnimation(Vector3 worldPosition, Transform? parent)
    {
        TakeLevelTemplates();
        return fingerAnimationDataPrefab.IsNull() ? null : Instantiate(fingerAnimationDataPrefab!, worldPosition, Quaternion.Identity, parent);
    }

    public MeshTriangle? CreateMeshTriangle(Transform? parent)
    {
        TakeLevelTemplates();
        return CreateAtLocalZero(meshTrianglePrefab, parent);
    }

    public ShinedMesh? CreateShinedMesh(Transform? parent)
    {
        TakeLevelTemplates();
        return CreateAtLocalZero(shinedMeshPrefab, parent);
    }

    public MeshDeformation? CreateMeshDeformation(Transform? parent)
    {
        TakeLevelTemplates();
        var mesh = meshDeformationPrefab.IsNull() ? null : Instantiate(meshDeformationPrefab!, parent);
        if (mesh is null) CustomDebug.LogError("Cannot find MeshDeformationPrefab");
        return mesh;
    }

    public GameObject? CreateLineRenderer(Transform? parent, Vector3 localPosition)
    {
        if (lineRendererPrefab.IsNull()) return null;
        var line = Instantiate(lineRendererPrefab!, parent);
        line.Transform.LocalPosition = localPosition;
        return line;
    }

    /// <summary>Destroys the object after the delay (at the end of the frame for 0).</summary>
    public void DestroyObject(GameObject? go, float time)
    {
        if (go.IsNull()) return;
        EngineObject.Destroy(go, time);
    }

    // ---- helpers ----

    private static T? CreateAtLocalZero<T>(T? template, Transform? parent) where T : Component
    {
        if (template.IsNull()) return null;
        var created = Instantiate(template!, parent);
        created.Transform.LocalPosition = Vector3.Zero;
        return created;
    }

    private static List<T> Templates<T>(ref List<T> templates, MadeWhenAsked<List<T>>? whenAsked)
    {
        if (templates.Count == 0 && whenAsked?.Value is { } made) templates = made;
        return templates;
    }

    // The first template in authored order whose kind matches.
    private static T? First<T>(List<T> templates, Func<T, bool> matches) where T : Component
    {
        for (int i = 0; i < templates.Count; i++)
        {
            var t = templates[i];
            if (t.IsAlive() && matches(t)) return t;
        }
        return null;
    }

    private static Vector3 OnField(Vector3 offset)
    {
        var meshPosition = LevelsManager.InstanceIfExist?.ActiveLevel?.MeshPosition ?? Vector3.Zero;
        var p = offset + meshPosition;
        return new Vector3(p.X, p.Y, 0f);
    }
}
