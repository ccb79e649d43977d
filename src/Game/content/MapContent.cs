/*
 * Builds the galaxy map in code from an authored layout, along with the completion caption and the
 * flash for a chain. Register hands a builder for each of the three to TemplateRegistry.
 * BuildGlobalMap makes the template root, has BuildObject make an object for each non-null entry,
 * and wires the results into the GlobalMap component. BuildObject picks a builder by the entry's
 * kind, and BuildFigure makes the stars and chains for both real and fake constellations. The two
 * particle effects are kept as JSON text; ReadAhead can parse them on workers, and Effect then
 * uses up each waiting parse once or parses on the spot.
 */
using System.Numerics;
using Prismfall.Engine.UI;
using Prismfall.Fx;
using Prismfall.Map;
using Prismfall.UI;

namespace Prismfall.Content;

/// <summary>
/// The code-built parts of the galaxy map: each map object made from its entry of the authored map, the completion
/// caption and the flash that runs along a chain.
/// </summary>
public static class MapContent
{
    /// <summary>How far the tap zone reaches past the figure's outermost stars, in the object's units.</summary>
    public const float TapZoneMargin = 90f;
    public const float InfoTextSize = 54f;
    public const float CaptionSize = 72f;
    /// <summary>
    /// The alpha given here is not what a new caption shows: BuildCaption replaces it with 0, so
    /// the caption stays invisible until other code raises it.
    /// </summary>
    public static readonly Color CaptionColor = new(1f, 0.88f, 0.55f, 1f);
    public static readonly Color InfoColor = new(1f, 0.95f, 0.8f, 1f);

    public const string GlobalMapPath = "Prefabs/Map/GlobalMap";
    /// <summary>The scroll canvas stands this far in front of the camera: on the map's own plane.</summary>
    public const float ScrollPlaneDistance = 160f;

    /// <summary>
    /// Set by the first Register call and not cleared in this class, so later calls leave the
    /// registered builders as they are.
    /// </summary>
    private static bool registered;

    public static void Register()
    {
        if (registered) return;
        registered = true;
        // Shared is read when the builder runs, not when it is registered, so a layout set in
        // between is still picked up. With no shared layout the map is built from a default
        // GalaxyMapLayout.
        TemplateRegistry.Register(GlobalMapPath, () => BuildGlobalMap(GalaxyMapLayout.Shared ?? new GalaxyMapLayout()));
        TemplateRegistry.Register(MapLooks.CaptionPath, BuildCaption);
        TemplateRegistry.Register(MapLooks.LineEffectPath, BuildLineEffect);
    }

    /// <summary>
    /// The map from its authored layout: the objects under the root that places the current one, the star fields'
    /// roots, the map's own background, the scroll view (a canvas on the map's plane, seen by the level's camera)
    /// and the parallax layers.
    /// </summary>
    public static GameObject BuildGlobalMap(GalaxyMapLayout layout)
    {
        // Child passes the template state down from here, so the parts it makes below this root
        // are templates too, and BuildObject leaves their active state alone.
        var root = GameObject.CreateTemplate("GlobalMap");
        var map = root.AddComponent<GlobalMap>();
        map.relativeConstellationPosition = layout.RelativeConstellationPosition;
        map.effectFrontName = ParticleSystemKeys.FX_MAP_STARS_FRONT;
        map.effectMiddleName = ParticleSystemKeys.FX_MAP_STARS_MIDDLE;
        map.effectFrontSmallName = ParticleSystemKeys.FX_MAP_STARS_FRONT_SMALL;

        var mapRoot = Child(root, "MapRoot");
        var objectsRoot = Child(mapRoot, "GlobalMapRoot");
        map.mapRoot = mapRoot.Transform;
        map.globalMapRoot = objectsRoot.Transform;
        // DataStorage must already hold the constellation library at this point, because playable
        // entries are matched against it by name.
        var library = Prismfall.App.DataStorage.Instance.ConstellationLibrary;
        var centroidX = new List<Transform>();
        foreach (var entry in layout.objects)
        {
            if (entry is null) continue;
            // The first library object with the entry's name is taken. An entry that is not
            // playable, or whose name is not in the library, gets null data but is still built and
            // placed on the map.
            var data = entry.IsPlayable ? library.playableObjects.Find(d => d is not null && d.Name == entry.name) : null;
            var galaxyObject = BuildObject(layout, entry, data, objectsRoot);
            map.galaxyObjects.Add(galaxyObject);
            centroidX.Add(galaxyObject.Transform);
            // Anchors are found by name while the objects are made. If two entries share the
            // anchor's name the later one wins, and if none has it the anchor is not assigned
            // here.
            if (entry.name == layout.upperAnchor) map.upperAnchor = galaxyObject;
            if (entry.name == layout.lowerAnchor) map.lowerAnchor = galaxyObject;
        }
        // Holds every object built above, in layout order, while the Y list below takes just the
        // two anchors.
        map.objectsToCentroidX = centroidX.ToArray();
        // OfType drops the nulls left by missing anchors, so the array has zero to two items with
        // the upper anchor first. With just the lower anchor found, it holds that one transform.
        map.objectsToCentroidY = new[] { map.upperAnchor?.Transform, map.lowerAnchor?.Transform }.OfType<Transform>().ToArray();

        // These roots have to exist before the parallax layers are listed further down, since the
        // same transforms are handed to both the map and the parallax.
        var stars = Child(root, "StarsEffects");
        map.starsEffectsRoot = stars.Transform;
        map.middleStarsEffectsRoot = Child(stars, "MiddleStars").Transform;
        map.frontStarsEffectsRoot = Child(stars, "FrontStars").Transform;
        map.frontSmallStarsEffectsRoot = Child(stars, "FrontSmallStars").Transform;

        var background = BackgroundContent.BuildLayer(BackgroundType.None);
        background.Transform.SetParent(root.Transform, false);
        var pivot = background.AddComponent<AnchorChanger>();
        // The list takes the children the background has at this moment; a child added to the
        // background later has to be added to the list as well.
        foreach (var child in background.Transform.Children) pivot.childs.Add(child);
        map.globalBackground = background.GetComponent<BackgroundAnimation>();

        var canvasObject = Child(root, "ScrollCanvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        _ = canvas.RectTransform;
        canvas.PlaneDistance = ScrollPlaneDistance;
        var viewport = Child(canvasObject, "Viewport");
        var viewRect = viewport.AddComponent<RectTransform>();
        viewRect.SizeDelta = new Vector2(Screen.ReferenceWidth, Screen.ReferenceHeight);
        var blocker = viewport.AddComponent<UiBoxCollider>();
        blocker.RaycastTarget = false;
        var scroll = viewport.AddComponent<CustomScrollRect>();
        var content = Child(viewport, "Content");
        var contentRect = content.AddComponent<RectTransform>();
        // The viewport is one reference screen in size, while the content takes its size from the
        // layout, so the difference between the two is the distance the map can scroll.
        contentRect.SizeDelta = layout.ScrollContentSize;
        scroll.Viewport = viewRect;
        scroll.Content = contentRect;
        scroll.MovementType = Prismfall.Engine.UI.ScrollMovementType.Elastic;
        // The view starts disabled and nothing in this class enables it, so turning scrolling on
        // is left to the code that runs the map.
        scroll.Enabled = false;
        map.mapScrollRect = scroll;
        map.mapScrollRectTransfrom = viewRect;

        // Made after the scroll view, so it moves its layers after the view has moved in the same late step.
        var parallax = Child(root, "Parallax").AddComponent<ParallaxBackground>();
        // Each layer pairs a transform with its own factors from the layout. The background and
        // the three star roots move separately, and the map objects under MapRoot are not among
        // the layers.
        parallax.layers =
        [
            Layer(background.Transform, layout.backgroundParallax),
            Layer(map.middleStarsEffectsRoot, layout.middleStarsParallax),
            Layer(map.frontStarsEffectsRoot, layout.frontStarsParallax),
            Layer(map.frontSmallStarsEffectsRoot, layout.frontSmallStarsParallax),
        ];
        map.parallaxBackground = parallax;
        map.constellationCompleteTextRoot = Child(root, "CompleteTextRoot").Transform;
        return root;
    }

    /// <summary>
    /// Reads the factors as X then Y. A missing one counts as 0 and extra ones are ignored, so
    /// [0.2] gives (0.2, 0) and an empty array gives a layer with no scroll offset. The array
    /// itself must not be null.
    /// </summary>
    private static ParallaxBackground.Layer Layer(Transform t, float[] factors) => new()
    {
        GalaxyObject = t,
        ScrollOffset = new Vector2(factors.Length > 0 ? factors[0] : 0f, factors.Length > 1 ? factors[1] : 0f),
    };

    /// <summary>One map object from its entry, under <paramref name="parent"/> (a template's part when the parent is one).</summary>
    public static GalaxyObject BuildObject(GalaxyMapLayout layout, GalaxyMapLayout.Entry entry, GalaxyObjectData? data, GameObject parent)
    {
        var root = Child(parent, entry.name);
        // A live object is filled in before it wakes: its stars and chains draw themselves when they are enabled.
        if (!root.IsTemplate) root.SetActive(false);
        root.Transform.LocalPosition = entry.Position;
        // The layout stores the angle in degrees and the quaternion needs radians, so 90 becomes
        // about 1.571. The turn is about Z, which keeps the figure flat on the map's plane.
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, entry.angle * MathF.PI / 180f);
        // Any kind other than Constellation and BlackHole becomes a FakeConstellation: it has
        // stars and chains but no tap zone or info text. A black hole takes nothing from the
        // entry's stars and chains.
        GalaxyObject galaxyObject = entry.kind switch
        {
            GalaxyObjectType.Constellation => BuildConstellation(root, layout, entry),
            GalaxyObjectType.BlackHole => BuildBlackHole(root),
            _ => BuildFigure(root.AddComponent<FakeConstellation>(), root, layout, entry),
        };
        galaxyObject.objectType = entry.kind;
        galaxyObject.objectData = data;
        galaxyObject.scaleMultiplier = entry.scaleMultiplier;
        galaxyObject.offsetMultiplier = entry.offsetMultiplier;
        // BuildBlackHole has already set this to the node that holds its effect. The other kinds
        // get an empty node here. A plain assignment would give a black hole a second node and
        // point the field away from its effect.
        galaxyObject.backbroundEffectsTransform ??= Child(root, "BackgroundEffects").Transform;
        // Waking comes last, when the stars, chains and all the fields above are in place.
        // Anything new that the components read on waking must be set before this line.
        if (!root.IsTemplate) root.SetActive(true);
        return galaxyObject;
    }

    /// <summary>
    /// Adds to the shared figure what a real constellation needs: a tap zone and a caption, both
    /// placed from the extent of its stars, and a root for the splash effect.
    /// </summary>
    private static Constellation BuildConstellation(GameObject root, GalaxyMapLayout layout, GalaxyMapLayout.Entry entry)
    {
        var constellation = root.AddComponent<Constellation>();
        BuildFigure(constellation, root, layout, entry);
        var (min, max) = Extent(entry);

        var zone = Child(root, "TapZone");
        var rect = zone.AddComponent<RectTransform>();
        // The margin is added on both sides, hence twice. Stars spanning (-100, -50) to (200, 150)
        // give 300 by 200 plus 180 each way, so a zone of 480 by 380 centred on (50, 50). An entry
        // without stars still gets a 180 by 180 zone at its origin.
        rect.SizeDelta = new Vector2(max.X - min.X, max.Y - min.Y) + new Vector2(TapZoneMargin * 2f);
        rect.AnchoredPosition = (min + max) * 0.5f;
        var tap = zone.AddComponent<IngameTapZone>();
        tap.zone = zone.AddComponent<UiBoxCollider>();
        tap.zone.RaycastTarget = false;
        tap.tapGesture = zone.AddComponent<TapGesture>();
        constellation.constellationTapZone = tap;

        var info = Child(root, "Info");
        // Centred under the figure, 90 units below its lowest star: a lowest Y of -50 puts the
        // text at -140. That is also the lower edge of the tap zone, but this 90 is a separate
        // number and does not follow TapZoneMargin.
        info.Transform.LocalPosition = new Vector3((min.X + max.X) * 0.5f, min.Y - 90f, -1f);
        var text = info.AddComponent<WorldText>();
        text.Font = UiFonts.Display;
        text.FontSize = InfoTextSize;
        // Starts fully transparent, so the info text is unseen until its alpha is raised.
        text.Color = InfoColor.WithAlpha(0f);
        text.SortingOrder = 10;
        constellation.constellationInfoText = text;
        constellation.splashEffectRoot = Child(root, "Splash").Transform;
        return constellation;
    }

    /// <summary>
    /// Fills the given figure and returns it with its own type. The stars are made first because
    /// chains refer to them by index, and the figure's star list must be empty on entry for those
    /// indexes to match the entry's.
    /// </summary>
    private static T BuildFigure<T>(T figure, GameObject root, GalaxyMapLayout layout, GalaxyMapLayout.Entry entry) where T : FakeConstellation
    {
        var starsRoot = Child(root, "Stars");
        for (int i = 0; i < entry.stars.Count; i++)
        {
            var s = entry.stars[i];
            var go = Child(starsRoot, "Star" + i);
            go.Transform.LocalPosition = s.Position;
            var star = go.AddComponent<Star>();
            star.circleRadius = s.radius;
            star.offsetFactor = s.offset;
            star.completedStarEffect = new Star.Effect { effectType = s.look };
            star.effectRoot = Child(go, "Effects").Transform;
            figure.stars.Add(star);
        }
        var chainsRoot = Child(root, "Chains");
        foreach (var pair in entry.chains)
        {
            // A chain must be a pair of valid star indexes. With four stars the valid ones are 0
            // to 3, so [3, 4] is logged and skipped, as is a null or a list of three. The
            // remaining chains are still built.
            if (pair is not { Length: 2 } || !InRange(pair[0], figure.stars.Count) || !InRange(pair[1], figure.stars.Count))
            {
                Log.Error($"Map object '{entry.name}': a chain names stars it does not have; it is left out");
                continue;
            }
            var chain = Child(chainsRoot, $"Chain{pair[0]}_{pair[1]}").AddComponent<ChainDrawer>();
            chain.firstStar = figure.stars[pair[0]];
            chain.secondStar = figure.stars[pair[1]];
            chain.width = layout.chainWidth;
            chain.blurWidth = layout.glowWidth;
            figure.chains.Add(chain);
        }
        return figure;
    }

    // A dark core in a turning disc of hot light, a violet halo, and stars falling in; every system fades through
    // its hide factor, and the disc turns on its own root.
    private static BlackHole BuildBlackHole(GameObject root)
    {
        // The nodes are nested as BackgroundEffects, Vfx, Spin and then the effect. Keeping Spin
        // apart from Vfx lets the disc turn without touching the transform of the whole effect.
        var blackHole = root.AddComponent<BlackHole>();
        var back = Child(root, "BackgroundEffects");
        blackHole.backbroundEffectsTransform = back.Transform;
        var vfx = Child(back, "Vfx");
        blackHole.vfxRoot = vfx.Transform;
        var spin = Child(vfx, "Spin");
        blackHole.spinRoot = spin.Transform;
        var swirl = Effect("BlackHoleSwirl", BlackHoleJson, ref blackHoleRead);
        // The effect's root is not made by Child, so it does not take over the parent's layer by
        // itself and has to be given it here.
        swirl.Layer = root.Layer;
        swirl.Transform.SetParent(spin.Transform, false);
        blackHole.mainVfxHandler = swirl.GetComponent<ParticleSystemHandler>();
        foreach (var renderer in swirl.GetComponentsInChildren<ParticleSystemRenderer>(true)) blackHole.systemRenderers.Add(renderer);
        return blackHole;
    }

    /// <summary>
    /// Sorting orders run from -6 to -2 in the order listed, so the dark alpha-blended Core covers
    /// the additive glow behind it and Infall is drawn over the Core. The Core is a single particle
    /// with a life of 1000 seconds and a cap of 1. Halo's rate of 0.75 a second over a 4 second
    /// life keeps about 3 alive, which with its burst of 3 fits its cap of 6. Infall's negative
    /// speeds carry its stars inward from the circle.
    /// </summary>
    private const string BlackHoleJson = """
    {
      "systems": [
        {
          "name": "Halo",
          "main": { "Duration": 4, "Loop": true, "StartLifetime": 4, "StartSpeed": 0, "StartSize": [820, 980],
                    "StartColor": ["#6B3CC8FF", "#3C4CC8FF"], "MaxParticles": 6 },
          "emission": { "RateOverTime": 0.75, "Bursts": [ { "Time": 0, "Count": 3 } ] },
          "shape": { "ShapeType": "Point" },
          "colorOverLifetime": { "Enabled": true, "Color": { "gradient": [[0, "#FFFFFF00"], [0.3, "#FFFFFF70"], [0.7, "#FFFFFF70"], [1, "#FFFFFF00"]] } },
          "renderer": { "SortingLayer": "Default", "SortingOrder": -6, "Blend": "Additive", "Texture": "Procedural/Glow", "Shader": "Prismfall/ParticleFade" }
        },
        {
          "name": "Disc",
          "main": { "Duration": 3, "Loop": true, "StartLifetime": [1.6, 2.6], "StartSpeed": [-6, 6], "StartSize": [34, 86],
                    "StartRotation": [0, 360], "StartColor": ["#FFB25AFF", "#FF5AC8FF"], "MaxParticles": 260 },
          "emission": { "RateOverTime": 80, "Bursts": [ { "Time": 0, "Count": 120 } ] },
          "shape": { "ShapeType": "Circle", "Radius": 210, "RadiusThickness": 0.28 },
          "colorOverLifetime": { "Enabled": true, "Color": { "gradient": [[0, "#FFFFFF00"], [0.25, "#FFFFFFC0"], [0.75, "#FFFFFFC0"], [1, "#FFFFFF00"]] } },
          "sizeOverLifetime": { "Enabled": true, "Size": { "curve": [[0, 0.6], [0.5, 1], [1, 0.7]] } },
          "renderer": { "SortingLayer": "Default", "SortingOrder": -5, "Blend": "Additive", "Texture": "Procedural/Glow", "Shader": "Prismfall/ParticleFade" }
        },
        {
          "name": "InnerRim",
          "main": { "Duration": 2, "Loop": true, "StartLifetime": [0.8, 1.4], "StartSpeed": 0, "StartSize": [14, 30],
                    "StartColor": ["#FFF4E0FF", "#FFD08AFF"], "MaxParticles": 160 },
          "emission": { "RateOverTime": 90, "Bursts": [ { "Time": 0, "Count": 70 } ] },
          "shape": { "ShapeType": "Circle", "Radius": 132, "RadiusThickness": 0.05 },
          "colorOverLifetime": { "Enabled": true, "Color": { "gradient": [[0, "#FFFFFF00"], [0.3, "#FFFFFFFF"], [1, "#FFFFFF00"]] } },
          "renderer": { "SortingLayer": "Default", "SortingOrder": -4, "Blend": "Additive", "Texture": "Procedural/Glow", "Shader": "Prismfall/ParticleFade" }
        },
        {
          "name": "Core",
          "main": { "Duration": 5, "Loop": true, "StartLifetime": 1000, "StartSpeed": 0, "StartSize": 250,
                    "StartColor": "#05020CFF", "MaxParticles": 1 },
          "emission": { "RateOverTime": 0, "Bursts": [ { "Time": 0, "Count": 1 } ] },
          "shape": { "ShapeType": "Point" },
          "renderer": { "SortingLayer": "Default", "SortingOrder": -3, "Blend": "Alpha", "Texture": "Procedural/Circle", "Shader": "Prismfall/ParticleFade" }
        },
        {
          "name": "Infall",
          "main": { "Duration": 3, "Loop": true, "StartLifetime": [1.4, 2.2], "StartSpeed": [-190, -150], "StartSize": [6, 14],
                    "StartColor": ["#FFFFFFFF", "#D8C8FFFF"], "MaxParticles": 90 },
          "emission": { "RateOverTime": 28, "Bursts": [ { "Time": 0, "Count": 20 } ] },
          "shape": { "ShapeType": "Circle", "Radius": 460, "RadiusThickness": 0.2 },
          "colorOverLifetime": { "Enabled": true, "Color": { "gradient": [[0, "#FFFFFF00"], [0.3, "#FFFFFFFF"], [0.85, "#FFFFFFC0"], [1, "#FFFFFF00"]] } },
          "renderer": { "SortingLayer": "Default", "SortingOrder": -2, "Blend": "Additive", "Texture": "Procedural/Glow", "Shader": "Prismfall/ParticleFade" }
        }
      ]
    }
    """;

    /// <summary>
    /// Gives the box around the star centres in the object's own units, before its rotation. Star
    /// radii are not counted, so callers add their own margin.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Extent(GalaxyMapLayout.Entry entry)
    {
        // Without this exit the starting values below would come back unchanged, and the size
        // computed from them would overflow to negative infinity.
        if (entry.stars.Count == 0) return (Vector2.Zero, Vector2.Zero);
        // The bounds start inside out so that the first star replaces both. A single star gives
        // equal corners, which is a box of zero size.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in entry.stars)
        {
            var p = new Vector2(s.Position.X, s.Position.Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    private static bool InRange(int i, int count) => i >= 0 && i < count;

    // ---- templates ----

    private static GameObject BuildCaption()
    {
        var root = GameObject.CreateTemplate("ConstellationCaption");
        var text = root.AddComponent<WorldText>();
        text.Font = UiFonts.Display;
        text.FontSize = CaptionSize;
        text.Color = CaptionColor.WithAlpha(0f);
        text.SortingLayerName = SortingLayerKeys.Overlayer;
        return root;
    }

    // Gold glints and dust born all along the chain (an edge the length of the chain), with a soft flash over it.
    private static GameObject BuildLineEffect()
    {
        // The first template made this way uses the parse begun by ReadAhead, if there is one;
        // later ones parse the text again.
        var root = Effect("ConstellationLineEffect", LineEffectJson, ref lineEffectRead);
        var line = root.AddComponent<ConstellationLineEffectHandler>();
        line.particleSystemHandler = root.GetComponent<ParticleSystemHandler>();
        // Systems are picked by shape, not by name. All three in LineEffectJson are edges today,
        // so all are listed; one added with another shape would be left out of edgeShapeSystems.
        var edges = new List<ParticleSystem>();
        foreach (var system in root.GetComponentsInChildren<ParticleSystem>(true))
            if (system.Shape.ShapeType == ParticleSystemShapeType.Edge) edges.Add(system);
        line.edgeShapeSystems = edges.ToArray();
        return root;
    }

    /// <summary>An effect template from an effect file's text; the effects' root is added as for every effect file.</summary>
    internal static GameObject Effect(string name, string json)
    {
        // The other overload needs a task field to take from. An empty local makes it parse the
        // given text at once and leaves the two read-ahead results untouched.
        Task<EffectFile?>? none = null;
        return Effect(name, json, ref none);
    }

    // The reader's first look at an effect file is a good part of making the map: its two effects are parsed on a
    // worker from the program's start, and the first template made takes what was parsed.
    private static Task<EffectFile?>? blackHoleRead, lineEffectRead;

    /// <summary>Starts parsing the map's effects on a worker.</summary>
    public static void ReadAhead()
    {
        // A second call does not start another parse while one is still waiting to be used; once
        // Effect has taken it the field is null and a call would parse anew. The name and text
        // must match those passed in BuildBlackHole, as Effect does not check what a waiting task
        // parsed.
        blackHoleRead ??= Task.Run(() => EffectTemplates.Parse("BlackHoleSwirl", BlackHoleJson));
        lineEffectRead ??= Task.Run(() => EffectTemplates.Parse("ConstellationLineEffect", LineEffectJson));
    }

    /// <summary>
    /// Turns effect text into a template. When a task is waiting in the field its result is used
    /// and the json argument is not read, so each field must belong to one effect only.
    /// </summary>
    private static GameObject Effect(string name, string json, ref Task<EffectFile?>? read)
    {
        FxContent.Register();
        // The exchange takes the task and empties the field in one atomic step, so two callers can
        // never use the same parse. If the worker is still busy this blocks until it is done, and
        // an exception thrown there surfaces here.
        var parsed = Interlocked.Exchange(ref read, null) is { } ahead ? ahead.GetAwaiter().GetResult() : EffectTemplates.Parse(name, json);
        // A parse that gives null is replaced by an empty EffectFile, so the caller still gets a
        // template rather than a null.
        return EffectTemplates.Build(name, parsed ?? new EffectFile());
    }

    /// <summary>
    /// Nothing here loops and the particles come from bursts alone, so one play ends by itself: the
    /// last Glints are born at 0.15 and live up to 1.1 seconds, and Dust lasts longest at 1.4.
    /// Flash sorts at 1, beneath the Glints and Dust at 2. Each shape must stay an Edge for
    /// BuildLineEffect to pick it up.
    /// </summary>
    private const string LineEffectJson = """
    {
      "systems": [
        {
          "name": "Glints",
          "main": { "Duration": 0.8, "Loop": false, "StartLifetime": [0.5, 1.1], "StartSpeed": [4, 30], "StartSize": [26, 60],
                    "StartRotation": [0, 45], "StartColor": ["#FFF3D0FF", "#FFD870FF"], "MaxParticles": 60 },
          "emission": { "RateOverTime": 0, "Bursts": [ { "Time": 0, "Count": 18 }, { "Time": 0.15, "Count": 10 } ] },
          "shape": { "ShapeType": "Edge", "Radius": 100, "RandomDirectionAmount": 1 },
          "colorOverLifetime": { "Enabled": true, "Color": { "gradient": [[0, "#FFFFFF00"], [0.2, "#FFFFFFFF"], [1, "#FFFFFF00"]] } },
          "sizeOverLifetime": { "Enabled": true, "Size": { "curve": [[0, 0.3], [0.3, 1], [1, 0.2]] } },
          "renderer": { "SortingLayer": "Default", "SortingOrder": 2, "Blend": "Additive", "Texture": "Procedural/Sparkle" }
        },
        {
          "name": "Dust",
          "main": { "Duration": 0.8, "Loop": false, "StartLifetime": [0.6, 1.4], "StartSpeed": [10, 50], "StartSize": [6, 13],
                    "StartColor": ["#FFFFFFFF", "#FFE8A8FF"], "MaxParticles": 80 },
          "emission": { "RateOverTime": 0, "Bursts": [ { "Time": 0, "Count": 40 } ] },
          "shape": { "ShapeType": "Edge", "Radius": 100, "RandomDirectionAmount": 1 },
          "colorOverLifetime": { "Enabled": true, "Color": { "gradient": [[0, "#FFFFFFFF"], [1, "#FFFFFF00"]] } },
          "renderer": { "SortingLayer": "Default", "SortingOrder": 2, "Blend": "Additive", "Texture": "Procedural/Glow" }
        },
        {
          "name": "Flash",
          "main": { "Duration": 0.8, "Loop": false, "StartLifetime": 0.6, "StartSpeed": 0, "StartSize": 120,
                    "StartColor": "#FFD88AFF", "MaxParticles": 12 },
          "emission": { "RateOverTime": 0, "Bursts": [ { "Time": 0, "Count": 6 } ] },
          "shape": { "ShapeType": "Edge", "Radius": 100 },
          "colorOverLifetime": { "Enabled": true, "Color": { "gradient": [[0, "#FFFFFF00"], [0.3, "#FFFFFF66"], [1, "#FFFFFF00"]] } },
          "renderer": { "SortingLayer": "Default", "SortingOrder": 1, "Blend": "Additive", "Texture": "Procedural/Glow" }
        }
      ]
    }
    """;

    /// <summary>
    /// A child of a template is made as a template, and a child of a live object as a live one. The
    /// layer is copied once, at creation, so a parent's layer has to be set before its children are
    /// made.
    /// </summary>
    internal static GameObject Child(GameObject parent, string name)
    {
        var child = parent.IsTemplate ? GameObject.CreateTemplate(name) : new GameObject(name);
        child.Layer = parent.Layer;
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }
}
