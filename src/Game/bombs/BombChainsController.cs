using System.Numerics;
using Prismfall.App;

namespace Prismfall.Bombs;

/// <summary>
/// The chains between resting small bombs. Each rest links the newly resting chain bombs to every resting chain bomb
/// within reach; the explosion queue walks <see cref="CurrentBombsChains"/> to set the chained bombs off, and an
/// explosion takes the visuals of its chains away.
/// </summary>
public sealed class BombChainsController
{
    public const string ChainParentTransformName = "ChainsParent";
    public const string LINE_BLUR_OBJECT_NAME = "Blur";
    public const float Z_OFFSET_FOR_VISUAL_CHAIN = 5f;
    public const float DEFAULT_WIDTH_SCALE = 1.5f;
    public const string SettingsAsset = "Settings/ChainsSettings";

    private Transform? chainParentTransform;
    private readonly Level level;
    private List<BombChain> bombsChains = new();
    private List<SimpleBomb> lastStoppedBombs = new();
    private ChainsSettings chainsSettings = new();
    private readonly Dictionary<SimpleBomb, List<BombChain>> currentBombsChains = new();
    // Reused by every call: a call comes with every accepted stop.
    private readonly List<SimpleBomb> freshBombs = new();
    // The visuals of chains taken away wait here for the next chain (a small bomb chains at almost every stop), each
    // with its object, line, glow quad and both materials.
    private readonly Stack<ChainRenderer> spareChainRenderers = new();
    // Chains that no bomb and no visual hold any more, and the chain lists of bombs that were let go: a level makes a
    // chain at almost every stop, so they are reused rather than made anew. A spare list is emptied when it is reused.
    private readonly Stack<BombChain> spareChains = new();
    private readonly Stack<List<BombChain>> spareChainLists = new();
    // Every chain and chain list made comes back to its stack in the end: the stacks take room for all of them as they
    // are made, so giving one back at a bomb's end never grows a stack in play.
    private int chainsMade, chainListsMade;
    private Action<ChainRenderer>? giveBackChainRenderer;

    /// <summary>Every chain each bomb was part of in this level (the entries of bombs gone by then go at its end).</summary>
    public Dictionary<SimpleBomb, List<BombChain>> CurrentBombsChains => currentBombsChains;

    /// <summary>The chains whose visuals are alive.</summary>
    public IReadOnlyList<BombChain> BombsChains => bombsChains;

    public Transform? ChainParentTransform => chainParentTransform;

    /// <summary>The wait before the rules end a level whose remaining bombs are all chain bombs.</summary>
    public float DelayForEndLevelWithOnlyChainBomb() => chainsSettings.DelayForEndLevelWithOnlyChainBomb;
    /// <summary>A controller of <paramref name="level"/>, whose objects go under it.</summary>
    public BombChainsController(Level level) => this.level = level;


    public void Initialize()
    {
        bombsChains = new List<BombChain>();
        // Room for the level's resting bombs of every kind: a level whose queue leaves no chain bombs makes none ahead,
        // and its resting crowd grew these at its stops.
        lastStoppedBombs = new List<SimpleBomb>(ExplosionsController.RestTrackingRoom);
        freshBombs.EnsureCapacity(ExplosionsController.RestTrackingRoom);
        chainsSettings = DataStorage.Instance.chainSettings ?? new ChainsSettings();
        chainParentTransform = level.CreateChildParent(ChainParentTransformName);
        renderersMadeAhead = 0;
    }

    /// <summary>Both are chain types and lie within the sum of their reaches (x and y only).</summary>
    public static bool IsChainedBombs(SimpleBomb? firstBomb, SimpleBomb? secondBomb)
    {
        if (firstBomb.IsNull() || secondBomb.IsNull()) return false;
        if (!IsChainType(firstBomb!.BombType) || !IsChainType(secondBomb!.BombType)) return false;
        var a = firstBomb.Transform.Position;
        var b = secondBomb.Transform.Position;
        float reach = firstBomb.AffectedRadius + secondBomb.AffectedRadius;
        float dx = a.X - b.X, dy = a.Y - b.Y;
        return dx * dx + dy * dy <= reach * reach;
    }

    /// <summary>
    /// Links each bomb that came to rest since the last call to every resting chain bomb in reach. Two bombs new in the
    /// same call are linked twice, once from each side.
    /// </summary>
    public void RecalculateChains(List<SimpleBomb> stoppedBombs)
    {
        var fresh = freshBombs;
        fresh.Clear();
        foreach (var bomb in stoppedBombs)
            if (!lastStoppedBombs.Contains(bomb) && !fresh.Contains(bomb)) fresh.Add(bomb);
        foreach (var bomb in fresh)
        {
            foreach (var resting in stoppedBombs)
            {
                if (ReferenceEquals(resting, bomb) || !IsChainedBombs(bomb, resting)) continue;
                var chain = NewChain(bomb, resting, CreateChainRenderer(bomb.Transform.Position, resting.Transform.Position));
                bombsChains.Add(chain);
                ListOf(bomb).Add(chain);
                ListOf(resting).Add(chain);
            }
        }
        fresh.Clear();
        if (!ReferenceEquals(lastStoppedBombs, stoppedBombs))
        {
            lastStoppedBombs.Clear();
            lastStoppedBombs.AddRange(stoppedBombs);
        }
    }

    /// <summary>The visuals of the bomb's chains go; the chains stay in <see cref="CurrentBombsChains"/>.</summary>
    public void RemoveChainVisual(SimpleBomb bomb)
    {
        for (int i = bombsChains.Count - 1; i >= 0; i--)
        {
            var chain = bombsChains[i];
            if (!ReferenceEquals(chain.firstBomb, bomb) && !ReferenceEquals(chain.secondBomb, bomb)) continue;
            TakeVisualAway(chain);
            bombsChains.RemoveAt(i);
        }
    }

    /// <summary>
    /// The end of a level (or the teardown): every visual goes, and so do the entries of bombs that no longer exist, so
    /// a run of many levels keeps only the bombs still about.
    /// </summary>
    public void RemoveChains()
    {
        foreach (var chain in bombsChains) TakeVisualAway(chain);
        bombsChains.Clear();
        List<SimpleBomb>? gone = null;
        // The map itself, not its keys: the keys' view is made at its first use, each level's first clean-up.
        foreach (var (bomb, _) in currentBombsChains)
            if (bomb.IsNull()) (gone ??= new List<SimpleBomb>()).Add(bomb);
        if (gone is not null)
            foreach (var bomb in gone) currentBombsChains.Remove(bomb);
    }

    /// <summary>
    /// A released bomb leaves its chains: its own entry goes and its partners' chains no longer lead to it (it may
    /// come back from its pool as another bomb). A partner keeps its entry, so it still counts as on a chain.
    /// </summary>
    public void Forget(SimpleBomb bomb)
    {
        lastStoppedBombs.Remove(bomb);
        if (!currentBombsChains.Remove(bomb, out var chains)) return;
        for (int i = 0; i < chains.Count; i++)
        {
            var chain = chains[i];
            if (ReferenceEquals(chain.firstBomb, bomb)) chain.firstBomb = null;
            if (ReferenceEquals(chain.secondBomb, bomb)) chain.secondBomb = null;
            if (chain.chainRenderer is null) SpareIfUnheld(chain);
        }
        // Left as it is until reused: a walk over it that is under way sees what it saw before.
        spareChainLists.Push(chains);
    }

    /// <summary>The developer switch that hides resting bombs: forget the resting list and take every visual away.</summary>
    public void Debug_Clear()
    {
        lastStoppedBombs.Clear();
        RemoveChains();
    }

    private ChainRenderer CreateChainRenderer(Vector3 begin, Vector3 end)
    {
        var settings = chainsSettings;
        var spare = TakeSpareChainRenderer();
        var chainObject = spare?.LineRenderer!.GameObject ?? NewChainObject(settings);
        if (chainParentTransform.IsAlive() && chainObject.Transform.Parent != chainParentTransform) chainObject.Transform.SetParent(chainParentTransform, false);
        chainObject.Transform.Rotation = Quaternion.Identity;
        chainObject.Transform.Position = begin;

        var line = chainObject.GetComponent<LineRenderer>()!;
        Span<Vector3> points = [new Vector3(begin.X, begin.Y, Z_OFFSET_FOR_VISUAL_CHAIN), new Vector3(end.X, end.Y, Z_OFFSET_FOR_VISUAL_CHAIN)];
        line.SetPositions(points);
        var lineMaterial = line.SharedMaterial!;
        lineMaterial.CopyPropertiesFromMaterial(settings.Material);
        // A colour set anew makes a new gradient: a reused line most often has it already.
        if (line.StartColor != settings.ChainColor) line.StartColor = settings.ChainColor;
        if (line.EndColor != settings.ChainColor) line.EndColor = settings.ChainColor;
        line.SortingLayerID = settings.SortingLayerId;
        line.SortingOrder = settings.SortingOrder;
        line.StartWidth = line.EndWidth = settings.LineWidth;
        line.WidthMultiplier = DEFAULT_WIDTH_SCALE;

        float d = Vector2.Distance(new Vector2(begin.X, begin.Y), new Vector2(end.X, end.Y));
        float w = settings.GlowLineWidth;
        float angle = MathF.Atan2(end.Y - begin.Y, end.X - begin.X);
        var blur = chainObject.Transform.Find(LINE_BLUR_OBJECT_NAME)!.GameObject;
        var mesh = blur.GetComponent<MeshFilter>()!.SharedMesh!;
        var quad = mesh.Vertices;
        quad[0] = new Vector3(0f, w / 2f, 0f);
        quad[1] = new Vector3(d, w / 2f, 0f);
        quad[2] = new Vector3(d, -w / 2f, 0f);
        quad[3] = new Vector3(0f, -w / 2f, 0f);
        mesh.Vertices = quad;
        var glowRenderer = blur.GetComponent<MeshRenderer>()!;
        var glowMaterial = glowRenderer.SharedMaterial!;
        glowMaterial.CopyPropertiesFromMaterial(settings.GlowMaterial);
        glowRenderer.SortingLayerID = settings.SortingLayerId;
        glowRenderer.SortingOrder = settings.SortingOrder - 1;

        chainObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        if (spare is null)
        {
            // Room to park it when it comes back: a renderer past the made-ahead count grew the spares at its return.
            spareChainRenderers.EnsureCapacity(renderersMadeAhead + ++renderersMadeInPlay);
            return new ChainRenderer(line, lineMaterial, glowMaterial, settings, giveBackChainRenderer ??= GiveBackChainRenderer);
        }
        spare.Show(settings);
        return spare;
    }

    // The line, its glow quad below it and their own materials; the placement is set by every chain that uses it. The
    // line has its two points and the chain's colour already and the quad its world copy, so a visual made ahead shows
    // and draws its first chain as it is.
    private static GameObject NewChainObject(ChainsSettings settings)
    {
        var chainObject = new GameObject("Chain");
        var line = chainObject.AddComponent<LineRenderer>();
        line.UseWorldSpace = true;
        line.PositionCount = 2;
        line.ColorGradient = Gradient.Between(settings.ChainColor, settings.ChainColor);
        line.SharedMaterial = new Material(settings.Material);
        var blur = new GameObject(LINE_BLUR_OBJECT_NAME);
        blur.Transform.SetParent(chainObject.Transform, false);
        blur.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
        var mesh = new Mesh
        {
            Vertices = new Vector3[4],
            Uv = [new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f), new Vector2(0f, 0f)],
            Triangles = [0, 1, 2, 2, 3, 0],
        };
        blur.AddComponent<MeshFilter>().SharedMesh = mesh;
        var glow = blur.AddComponent<MeshRenderer>();
        glow.SharedMaterial = new Material(settings.GlowMaterial);
        // Its world copy is made with it, not at its first draw in the middle of a crowd's rest.
        glow.PrepareVertices();
        return chainObject;
    }

    /// <summary>The fewest chain visuals a level with chain bombs makes ahead: a crowd of resting small bombs links many at once.</summary>
    public const int RenderersMadeAhead = 16;

    /// <summary>The most a level makes ahead, however many chain bombs its queue leaves (4-5 KB each).</summary>
    public const int MostRenderersMadeAhead = 64;

    /// <summary>
    /// Chain visuals to make ahead for a level whose queue can leave this many chain bombs: about one a bomb, since a
    /// crowd at rest links each bomb to a neighbour or two (twenty green bombs' fans at once peak near fifty chains).
    /// </summary>
    public static int RenderersAheadFor(int chainBombs)
        => chainBombs <= 0 ? 0 : Math.Clamp(chainBombs, RenderersMadeAhead, MostRenderersMadeAhead);

    private int renderersMadeAhead, renderersMadeInPlay;

    /// <summary>Room in a chain list made ahead: a bomb in a resting crowd links to up to about eight neighbours.</summary>
    public const int ChainsPerBombAhead = 8;

    /// <summary>
    /// Makes one chain visual ahead, parked for the level's chains, until <paramref name="count"/> are made; false once
    /// the level has them. A new one made at a stop built its object, line, glow quad and materials (4-5 KB) in the
    /// middle of play. Each comes with a chain and a bomb's chain list, and the chain map and the resting lists have
    /// room for a bomb each: a new peak of chained bombs made them in play too.
    /// </summary>
    public bool MakeRendererAhead(int count = RenderersMadeAhead)
    {
        if (renderersMadeAhead >= count || !chainParentTransform.IsAlive()) return false;
        renderersMadeAhead++;
        spareChainRenderers.EnsureCapacity(renderersMadeAhead + renderersMadeInPlay);
        currentBombsChains.EnsureCapacity(count);
        bombsChains.EnsureCapacity(count);
        lastStoppedBombs.EnsureCapacity(count);
        freshBombs.EnsureCapacity(count);
        spareChains.Push(MakeChain(null, null, null));
        spareChainLists.Push(MakeChainList());
        var chainObject = NewChainObject(chainsSettings);
        chainObject.Transform.SetParent(chainParentTransform, false);
        var line = chainObject.GetComponent<LineRenderer>()!;
        var glow = chainObject.Transform.Find(LINE_BLUR_OBJECT_NAME)!.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial!;
        GiveBackChainRenderer(new ChainRenderer(line, line.SharedMaterial!, glow, giveBackChainRenderer ??= GiveBackChainRenderer));
        return true;
    }

    /// <summary>Whether bombs of this type link into chains as they rest.</summary>
    public static bool IsChainType(BombType type)
    {
        var chained = DataStorage.ChainedBombs;
        for (int i = 0; i < chained.Count; i++) if (chained[i] == type) return true;
        return false;
    }

    private ChainRenderer? TakeSpareChainRenderer()
    {
        while (spareChainRenderers.Count > 0)
        {
            var renderer = spareChainRenderers.Pop();
            // Destroyed with its parent (a level taken away) while it waited.
            if (!renderer.LineRenderer.IsAlive()) continue;
            renderer.LineRenderer!.GameObject.SetActive(true);
            return renderer;
        }
        return null;
    }

    private void GiveBackChainRenderer(ChainRenderer renderer)
    {
        renderer.LineRenderer!.GameObject.SetActive(false);
        spareChainRenderers.Push(renderer);
    }

    // A chain taken away keeps no visual: its renderer may show another chain next.
    private void TakeVisualAway(BombChain chain)
    {
        chain.chainRenderer?.DestroyChain();
        chain.chainRenderer = null;
        SpareIfUnheld(chain);
    }

    private BombChain MakeChain(SimpleBomb? bomb, SimpleBomb? resting, ChainRenderer? renderer)
    {
        spareChains.EnsureCapacity(++chainsMade);
        return new BombChain(bomb, resting, renderer);
    }

    private List<BombChain> MakeChainList()
    {
        spareChainLists.EnsureCapacity(++chainListsMade);
        return new List<BombChain>(ChainsPerBombAhead);
    }

    private BombChain NewChain(SimpleBomb bomb, SimpleBomb resting, ChainRenderer? renderer)
    {
        if (spareChains.Count == 0) return MakeChain(bomb, resting, renderer);
        var chain = spareChains.Pop();
        chain.firstBomb = bomb;
        chain.secondBomb = resting;
        chain.chainRenderer = renderer;
        return chain;
    }

    // Both bombs let go and the visual gone: nothing reaches the chain any more but the spare lists of those bombs.
    private void SpareIfUnheld(BombChain chain)
    {
        if (chain.firstBomb is null && chain.secondBomb is null && chain.chainRenderer is null) spareChains.Push(chain);
    }

    private List<BombChain> ListOf(SimpleBomb bomb)
    {
        if (currentBombsChains.TryGetValue(bomb, out var list)) return list;
        if (spareChainLists.Count > 0)
        {
            list = spareChainLists.Pop();
            list.Clear();
        }
        else list = MakeChainList();
        currentBombsChains[bomb] = list;
        return list;
    }

}
