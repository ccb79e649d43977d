using System.Numerics;
using Prismfall.App;
using Prismfall.Engine.UI;
using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Framework;
using Prismfall.Fx;
using Prismfall.UI;

namespace Prismfall.Map;

/// <summary>
/// The galaxy: every map object, the map's space background, the in-game background of the level being played, the
/// three star fields and the scroll view the player drags the full-screen map with. It knows where play is (the
/// current object) and, after a completed constellation, where it goes next. The camera never moves: the map's
/// objects, backgrounds and star fields move, scale and fade instead.
/// </summary>
public partial class GlobalMap : Behaviour, IDeinitializable, IShowable, IEffectHandler
{
    /// <summary>The depth of the point under the screen's centre where backgrounds and star fields stand.</summary>
    public const float CenterPointZ = 300f;

    public CustomScrollRect? mapScrollRect;
    /// <summary>The scroll view's own rectangle (the viewport).</summary>
    public RectTransform? mapScrollRectTransfrom;
    /// <summary>Root of the map objects (under it, the root that places the current object).</summary>
    public Transform? mapRoot;
    /// <summary>The scroll content is centred on these objects' mean x and mean y.</summary>
    public Transform[] objectsToCentroidX = [];
    public Transform[] objectsToCentroidY = [];
    public ParallaxBackground? parallaxBackground;
    /// <summary>Where on the screen the current object stands, as fractions of the screen's width and height.</summary>
    public Vector2 relativeConstellationPosition;
    public List<GalaxyObject> galaxyObjects = new();
    public string effectFrontName = string.Empty;
    public string effectMiddleName = string.Empty;
    public string effectFrontSmallName = string.Empty;
    /// <summary>The map's space background.</summary>
    public BackgroundAnimation? globalBackground;
    /// <summary>The topmost and bottommost objects: the map opened from the result screen is centred between them.</summary>
    public GalaxyObject? upperAnchor;
    public GalaxyObject? lowerAnchor;
    /// <summary>Moved to place the current object on the screen.</summary>
    public Transform? globalMapRoot;
    public Transform? starsEffectsRoot;
    public Transform? frontStarsEffectsRoot;
    public Transform? middleStarsEffectsRoot;
    public Transform? frontSmallStarsEffectsRoot;
    public Transform? constellationCompleteTextRoot;
    /// <summary>Read by nothing.</summary>
    public List<Constellation> allToHideOnFirstLaunch = new();

    /// <summary>Developer switch: while false the star fields are not made anew after a change of constellation.</summary>
    public static bool IsBackgroundVfxEnabled = true;

    [NonSerialized] private Camera? currentGameCamera;
    [NonSerialized] private PooledEffect frontEffect;
    [NonSerialized] private PooledEffect middleEffect;
    [NonSerialized] private PooledEffect frontSmallEffect;
    [NonSerialized] private VfxChangeSettings.VfxChange? vfxChangeSettings;
    [NonSerialized] private Action<Vector2>? scrollChanged;
    [NonSerialized] private readonly Subscriptions subscriptions = new();

    public Vector3 RelativeConstellationPosition => new(relativeConstellationPosition, 0f);
    public List<GalaxyObject> GalaxyObjects => galaxyObjects;
    public BackgroundAnimation? CurrentGlobalBackground => globalBackground;
    public GalaxyObject? UpperAnchor => upperAnchor;
    public GalaxyObject? LowerAnchor => lowerAnchor;
    public Transform? GlobalMapRoot => globalMapRoot;
    public Transform? ConstellationCompleteTextRoot => constellationCompleteTextRoot;
    public Camera? MapCamera => currentGameCamera;

    public ParticleSystemHandler? FrontEffectHandler => frontEffect.IsCurrent ? frontEffect.Handler : null;
    public ParticleSystemHandler? MiddleEffectHandler => middleEffect.IsCurrent ? middleEffect.Handler : null;
    public ParticleSystemHandler? FrontSmallEffectHandler => frontSmallEffect.IsCurrent ? frontSmallEffect.Handler : null;

    /// <summary>The object where play is.</summary>
    public GalaxyObject? CurrentObject { get; private set; }

    /// <summary>The object that becomes current after a completed constellation; none otherwise.</summary>
    public GalaxyObject? NextObject { get; private set; }

    /// <summary>The background of the level being played.</summary>
    public BackgroundAnimation? CurrentIngameBackground { get; private set; }

    /// <summary>The world point under the screen's centre, at the backgrounds' depth.</summary>
    public Vector3 CenterPoint { get; private set; }

    /// <summary>The scroll content's place as a share of how far it can go (each axis -1 to 1 across its range).</summary>
    public Vector2 ScrollOffset { get; private set; }

    /// <summary>Half of (viewport size minus content size): how far the content can go from the middle.</summary>
    public Vector2 HalfScrollDisance { get; private set; }

    // ---- set-up ----

    public void Initialize(Camera? gameCamera)
    {
        currentGameCamera = gameCamera;
        foreach (var galaxyObject in galaxyObjects)
        {
            if (galaxyObject.IsNull()) continue;
            // The data shows on this object for as long as the map lives.
            if (galaxyObject.ObjectData is { } data) data.GalaxyObject = galaxyObject;
            galaxyObject.Initialize();
        }
        var center = gameCamera is null
            ? Vector3.Zero
            : gameCamera.ScreenToWorldPoint(new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f));
        CenterPoint = new Vector3(center.X, center.Y, CenterPointZ);
        if (globalBackground is not null && !globalBackground.IsNull())
        {
            globalBackground.Initialize();
            globalBackground.Show();
            globalBackground.Transform.LocalScale = DataStorage.Instance.MapTransitionSettings.ShowMapTransition.mapScale.beginValue;
            globalBackground.SetupInitialPosition();
        }
        vfxChangeSettings = DataStorage.Instance.VfxChangingSettings;
        if (parallaxBackground is not null && !parallaxBackground.IsNull()) parallaxBackground.Initialize(this);
        if (mapScrollRect is not null && !mapScrollRect.IsNull())
        {
            if (mapScrollRect.GameObject.GetComponentInParent<Canvas>() is { } canvas)
            {
                canvas.WorldCamera = gameCamera;
                // Placed on the camera's plane now: the map must not jump when the canvas is first laid out.
                Canvas.ForceUpdateCanvases();
            }
            scrollChanged ??= UpdateScrollOffset;
            subscriptions.Clear();
            subscriptions.Listen(mapScrollRect, scrollChanged, static (s, h) => s.OnValueChanged += h, static (s, h) => s.OnValueChanged -= h);
        }
        SetScrollEnabled(false);
    }

    public void Deinitialize()
    {
        foreach (var galaxyObject in galaxyObjects)
        {
            if (galaxyObject.IsNull()) continue;
            galaxyObject.Deinitialize();
            if (galaxyObject.ObjectData is { } data && ReferenceEquals(data.GalaxyObject, galaxyObject)) data.GalaxyObject = null;
        }
        subscriptions.Clear();
        Tweens.KillById(this);
    }

    /// <summary>Before every level: the level's background (ready, hidden), the star fields, and the current object shown with its progress.</summary>
    public void Show()
    {
        var type = LevelsManager.InstanceIfExist?.CurrentLevelBackgroundType ?? BackgroundType.Blue;
        var old = CurrentIngameBackground;
        if (old is null || old.IsNull() || old.BackgroundType != type)
        {
            // It came from its pool: it goes back there, not destroyed under the pool's feet.
            if (old is not null && !old.IsNull()) ObjectPoolHelper.ReturnToPool(old.GameObject);
            CurrentIngameBackground = ObjectCreator.CreateObject<BackgroundAnimation>(ContentStorage.Instance?.PrefabByType(type), Transform, true);
        }
        if (CurrentIngameBackground is { } background)
        {
            background.Transform.Position = CenterPoint;
            background.Transform.LocalScale = Vector3.One;
            background.Initialize();
            background.SetupInitialPosition();
            background.Hide();
        }
        ShowEffect();
        var current = CurrentObject;
        if (current is null || current.IsNull()) return;
        current.Show();
        if (current is Constellation constellation) constellation.LoadStarsProgress();
    }

    // ---- current and next ----

    /// <summary>
    /// Makes the object of the data current on a fresh map, or next once one is current. Data that matches no object
    /// is told; on a fresh map the first object then stands in, so the map always has a place for play.
    /// </summary>
    public void FindCurrentObject(GalaxyObjectData? data)
    {
        GalaxyObject? found = null;
        if (data is not null)
            foreach (var galaxyObject in galaxyObjects)
                if (!galaxyObject.IsNull() && galaxyObject.ObjectData is { } d && string.Equals(d.Name, data.Name, StringComparison.Ordinal))
                {
                    found = galaxyObject;
                    break;
                }
        if (found is null)
        {
            CustomDebug.LogWarning($"No one match for constellation data. ('{data?.Name ?? "none"}')");
            if (CurrentObject is null) found = FirstObject();
            else
            {
                NextObject = null;
                return;
            }
        }
        if (CurrentObject is null || CurrentObject.IsNull()) CurrentObject = found;
        else if (found != CurrentObject) NextObject = found;
    }

    /// <summary>The next object becomes the current one.</summary>
    public void SwitchData()
    {
        if (NextObject is null || NextObject.IsNull()) return;
        CurrentObject = NextObject;
        NextObject = null;
    }

    /// <summary>Every object but the current one, in map order.</summary>
    public List<GalaxyObject> AllWithoutCurrent
    {
        get
        {
            var list = new List<GalaxyObject>();
            var current = CurrentObject?.ObjectData?.Name;
            foreach (var galaxyObject in galaxyObjects)
            {
                if (galaxyObject.IsNull()) continue;
                if (current is not null && string.Equals(galaxyObject.ObjectData?.Name, current, StringComparison.Ordinal)) continue;
                if (galaxyObject == CurrentObject) continue;
                list.Add(galaxyObject);
            }
            return list;
        }
    }

    /// <summary>The playable constellations but the current one.</summary>
    public List<Constellation> AllConstellationsWithoutActive
    {
        get
        {
            var list = new List<Constellation>();
            foreach (var galaxyObject in AllWithoutCurrent)
                if (galaxyObject.ObjectType == GalaxyObjectType.Constellation && galaxyObject is Constellation c) list.Add(c);
            return list;
        }
    }

    /// <summary>Moves the map so the current object stands at its place on the screen, shown at scale one.</summary>
    public void ShowCurrentConstellation()
    {
        var current = CurrentObject;
        if (current is null || current.IsNull() || globalMapRoot is null || currentGameCamera is null) return;
        var target = currentGameCamera.ScreenToWorldPoint(new Vector3(relativeConstellationPosition.X * Screen.Width, relativeConstellationPosition.Y * Screen.Height, 0f));
        var d = target - current.Transform.Position;
        globalMapRoot.Position += new Vector3(d.X, d.Y, 0f);
        current.Show();
        current.Transform.LocalScale = Vector3.One;
    }

    public void ShowGlobalBackground()
    {
        if (globalBackground is not null && !globalBackground.IsNull()) globalBackground.GameObject.SetActive(true);
    }

    public void HideGlobalBackground()
    {
        if (globalBackground is not null && !globalBackground.IsNull()) globalBackground.GameObject.SetActive(false);
    }

    private GalaxyObject? FirstObject()
    {
        foreach (var galaxyObject in galaxyObjects)
            if (!galaxyObject.IsNull() && galaxyObject.ObjectData is not null) return galaxyObject;
        foreach (var galaxyObject in galaxyObjects)
            if (!galaxyObject.IsNull()) return galaxyObject;
        return null;
    }
}
