using System.Numerics;
using Prismfall.Economy;
using Prismfall.Fx;

namespace Prismfall.Map;

/// <summary>
/// The authored galaxy map (Resources/Map/GalaxyMap.json): every map object in map order with its place and its
/// figure, and for the playable ones their data. The map template is built from it and the constellation library
/// takes its playable objects from it in the same order, so adding a constellation is one entry here.
/// Places are map units (the whole-map view, where objects are drawn at the map scale); star places are the
/// object's own units (its close view at scale one).
/// </summary>
public sealed class GalaxyMapLayout
{
    public const string ResourcePath = "Map/GalaxyMap";

    /// <summary>Where on the screen the current object stands in its close view, as fractions of width and height.</summary>
    public float[] relativeConstellationPosition = [0.5f, 0.5f];
    /// <summary>The scroll content's size in map units before it is grown to cover the view.</summary>
    public float[] scrollContentSize = [1400f, 3000f];
    /// <summary>The topmost and bottommost objects (decorative ones: a playable object becomes current).</summary>
    public string upperAnchor = string.Empty;
    public string lowerAnchor = string.Empty;
    /// <summary>Widths of a chain's band and of its glow, in the object's units.</summary>
    public float chainWidth = 5f;
    public float glowWidth = 36f;
    /// <summary>How far each background layer moves with a drag of the map (1 moves with it, 0 stays).</summary>
    public float[] backgroundParallax = [0.2f, 0.2f];
    public float[] middleStarsParallax = [0.35f, 0.35f];
    public float[] frontStarsParallax = [0.6f, 0.6f];
    public float[] frontSmallStarsParallax = [0.8f, 0.8f];
    public List<Entry> objects = new();

    /// <summary>One map object.</summary>
    public sealed class Entry
    {
        public string name = string.Empty;
        public GalaxyObjectType kind;
        /// <summary>Its place on the map, map units.</summary>
        public float[] at = [0f, 0f];
        /// <summary>Turn about the view axis, degrees (decorative figures).</summary>
        public float angle;
        /// <summary>Its size beside the current object in a close view.</summary>
        public float scaleMultiplier = 1f;
        /// <summary>How far it is pushed aside when the view zooms onto another object.</summary>
        public float offsetMultiplier = 1f;
        /// <summary>Localisation keys: the display name (constellations), the caption at completion, the black hole's label.</summary>
        public string numberName = string.Empty;
        public string completeText = string.Empty;
        public string labelName = string.Empty;
        public ProgressPopupType unlockPopup;
        /// <summary>The remote setting of the unlock popup's gems; empty: none.</summary>
        public string rewardKey = string.Empty;
        public List<StarEntry> stars = new();
        /// <summary>Pairs of star indices joined by a chain.</summary>
        public List<int[]> chains = new();

        public Vector3 Position => new(At(at, 0), At(at, 1), 0f);
        public bool IsPlayable => kind is GalaxyObjectType.Constellation or GalaxyObjectType.BlackHole;
    }

    /// <summary>One star of a figure.</summary>
    public sealed class StarEntry
    {
        public float[] at = [0f, 0f];
        /// <summary>The disc's radius (0.1 at the least).</summary>
        public float radius = 10f;
        /// <summary>Its lit look.</summary>
        public EffectType look = EffectType.SmallYellow;
        /// <summary>How far it slides out when a level zooms from its constellation's current star.</summary>
        public float offset = 1f;

        public Vector3 Position => new(At(at, 0), At(at, 1), 0f);
    }

    private static GalaxyMapLayout? shared;
    private static bool loadTried;

    /// <summary>The authored map, read once; none (with one line) when it is missing or malformed.</summary>
    public static GalaxyMapLayout? Shared
    {
        get
        {
            if (loadTried) return shared;
            loadTried = true;
            shared = Resources.LoadJson<GalaxyMapLayout>(ResourcePath);
            if (shared is null) Log.Error($"The galaxy map '{ResourcePath}' is missing or malformed: the map is empty");
            return shared;
        }
    }

    public Vector2 RelativeConstellationPosition => new(At(relativeConstellationPosition, 0, 0.5f), At(relativeConstellationPosition, 1, 0.5f));
    public Vector2 ScrollContentSize => new(At(scrollContentSize, 0), At(scrollContentSize, 1));

    /// <summary>The playable objects' data, in map order; each constellation has as many stars as its figure.</summary>
    public ConstellationLibrary ToLibrary()
    {
        var library = new ConstellationLibrary();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in objects)
        {
            if (entry is null || !entry.IsPlayable) continue;
            if (!names.Add(entry.name))
            {
                Log.Error($"The galaxy map names '{entry.name}' twice; the second is not played");
                continue;
            }
            library.playableObjects.Add(ToData(entry));
        }
        return library;
    }

    public static GalaxyObjectData ToData(Entry entry) => entry.kind switch
    {
        GalaxyObjectType.Constellation => new ConstellationData
        {
            objectName = entry.name,
            contentUnlockPopup = entry.unlockPopup,
            rewardForOpenKey = entry.rewardKey ?? string.Empty,
            starsCount = entry.stars?.Count ?? 0,
            completeText = entry.completeText ?? string.Empty,
            constellationNumberName = entry.numberName ?? string.Empty,
        },
        GalaxyObjectType.BlackHole => new BlackHoleData
        {
            objectName = entry.name,
            contentUnlockPopup = entry.unlockPopup,
            rewardForOpenKey = entry.rewardKey ?? string.Empty,
            labelNameText = entry.labelName ?? string.Empty,
        },
        _ => new GalaxyObjectData { objectName = entry.name, contentUnlockPopup = entry.unlockPopup, rewardForOpenKey = entry.rewardKey ?? string.Empty },
    };

    private static float At(float[]? values, int index, float fallback = 0f)
        => values is not null && index < values.Length && float.IsFinite(values[index]) ? values[index] : fallback;
}
