using System.Numerics;

namespace Prismfall.Fx;

/// <summary>
/// The space backgrounds, built in code: a radial gradient over the whole field, a few soft nebula glows and a
/// scattering of star glints, each an <see cref="AnimateObject"/> that one factor drives. A level's layer opens out
/// of its star as the factor runs from 0 (gathered at the centre, unseen) to 1 (its resting look); the map's own
/// layer rests at 0 and rushes outward and fades towards 1. The map's layer also has its own far star effects; the
/// nearer star fields belong to the map and are shown over every layer.
/// </summary>
public static class BackgroundContent
{
    public const string Folder = "Prefabs/Backgrounds/";
    public const string VioletPath = Folder + "VioletBackground";
    public const string BluePath = Folder + "BlueBackground";
    public const string GreenPath = Folder + "GreenBackground";
    public const string GlobalPath = Folder + "GlobalBackground";

    /// <summary>Behind everything of the level: far along the view and first in the sorting.</summary>
    public const float Depth = 600f;
    public const int RadialOrder = -1000;
    public const int NebulaOrder = -990;
    public const int StarOrder = -980;

    private sealed record Style(
        string Name, BackgroundType Type, Color Inner, Color Outer, Color[] Nebulae, Color[] Stars, int Seed,
        int StarCount, Vector2 Size, string[] StarEffects);

    private static readonly Style[] Styles =
    [
        new("VioletBackground", BackgroundType.Violet, new Color(0.33f, 0.13f, 0.47f), new Color(0.045f, 0.02f, 0.095f),
            [new Color(0.78f, 0.32f, 0.95f), new Color(0.95f, 0.36f, 0.66f), new Color(0.42f, 0.30f, 0.98f)],
            [new Color(1f, 0.92f, 1f), new Color(0.96f, 0.74f, 1f), new Color(1f, 0.84f, 0.93f)], 11, 70, new Vector2(1080f, 1920f),
            []),
        new("BlueBackground", BackgroundType.Blue, new Color(0.11f, 0.23f, 0.52f), new Color(0.015f, 0.03f, 0.10f),
            [new Color(0.25f, 0.58f, 1f), new Color(0.36f, 0.86f, 1f), new Color(0.50f, 0.40f, 1f)],
            [new Color(0.90f, 0.96f, 1f), new Color(0.70f, 0.86f, 1f), new Color(0.82f, 1f, 1f)], 23, 70, new Vector2(1080f, 1920f),
            []),
        new("GreenBackground", BackgroundType.Green, new Color(0.07f, 0.33f, 0.33f), new Color(0.01f, 0.05f, 0.06f),
            [new Color(0.26f, 0.95f, 0.70f), new Color(0.30f, 0.80f, 1f), new Color(0.70f, 1f, 0.45f)],
            [new Color(0.90f, 1f, 0.95f), new Color(0.72f, 1f, 0.88f), new Color(0.86f, 0.98f, 1f)], 37, 70, new Vector2(1080f, 1920f),
            []),
        new("GlobalBackground", BackgroundType.None, new Color(0.13f, 0.10f, 0.32f), new Color(0.012f, 0.01f, 0.04f),
            [new Color(0.45f, 0.30f, 0.95f), new Color(0.25f, 0.55f, 1f), new Color(0.90f, 0.35f, 0.75f), new Color(0.30f, 0.85f, 0.80f)],
            [new Color(1f, 1f, 1f), new Color(0.80f, 0.88f, 1f), new Color(1f, 0.90f, 0.80f)], 5, 130, new Vector2(1400f, 2400f),
            [ParticleSystemKeys.FX_STARS_GLOBAL_MAP_BACK, ParticleSystemKeys.FX_SPACE_BACKGROUND_STARS]),
    ];

    /// <summary>The template path of a level background type; the global one for None.</summary>
    public static string PathOf(BackgroundType type) => type switch
    {
        BackgroundType.Violet => VioletPath,
        BackgroundType.Blue => BluePath,
        BackgroundType.Green => GreenPath,
        _ => GlobalPath,
    };

    /// <summary>A fresh template tree of the layer (for a template that holds a layer of its own, as the map does).</summary>
    public static GameObject BuildLayer(BackgroundType type)
    {
        foreach (var style in Styles)
            if (style.Type == type) return Build(style);
        return Build(Styles[^1]);
    }

    internal static void Register()
    {
        foreach (var style in Styles)
        {
            var s = style;
            TemplateRegistry.Register(Folder + s.Name, () => Build(s));
        }
    }

    private static GameObject Build(Style s)
    {
        var root = GameObject.CreateTemplate(s.Name);
        root.Layer = GameLayers.Background;
        root.Transform.LocalPosition = new Vector3(0f, 0f, Depth);
        var layer = root.AddComponent<BackgroundAnimation>();
        layer.backgroundType = s.Type;
        var random = new Random(s.Seed);

        var radial = Child(root, "Radial");
        float w = s.Size.X * 1.6f, h = s.Size.Y * 1.4f;
        radial.AddComponent<MeshFilter>().SharedMesh = Quad(s.Name + "Radial", w, h);
        var material = new Material(Shader.Find(Shader.RadialBackgroundName)) { Name = s.Name };
        material.SetColor("_Color", s.Inner);
        material.SetColor("_OuterColor", s.Outer);
        var mesh = radial.AddComponent<MeshRenderer>();
        mesh.SharedMaterial = material;
        mesh.SortingOrder = RadialOrder;
        var center = radial.AddComponent<RadialBackgroundMesh>();
        center.meshRenderer = mesh;
        center.centerOffset = new Vector2(0f, s.Size.Y * 0.1f);
        center.radius = s.Size.Y * 0.7f;
        bool opens = s.Type != BackgroundType.None;
        var radialElement = opens
            ? Element(radial, Vector3.Zero, Vector3.Zero, new Vector3(0.35f), Vector3.One, 0f, 1f)
            : Element(radial, Vector3.Zero, Vector3.Zero, Vector3.One, new Vector3(1.35f), 1f, 0f);
        radialElement.meshRenderer = mesh;
        // A level's darker rim must not be seen as a box while its layer is small: it comes in only near full size.
        // The map's gradient gives way only late, so it is there whenever the level's layer is not yet or no longer.
        radialElement.alphaCurve = LateFade;
        layer.animateObjects.Add(radialElement);

        var glow = ProceduralArt.Get("Glow");
        for (int i = 0; i < s.Nebulae.Length; i++)
        {
            var go = Child(root, "Nebula" + i);
            var at = new Vector3(Range(random, -0.4f, 0.4f) * s.Size.X, Range(random, -0.38f, 0.42f) * s.Size.Y, -1f);
            float size = Range(random, 900f, 1400f);
            var sprite = go.AddComponent<SpriteRenderer>();
            sprite.Sprite = glow;
            sprite.Color = s.Nebulae[i].WithAlpha(0.22f);
            sprite.SortingOrder = NebulaOrder;
            float scale = size / (glow?.Size.X ?? 1f);
            var element = opens
                ? Element(go, at * OpenFrom, at, new Vector3(scale * 0.4f), new Vector3(scale), 0f, 0.22f)
                : Element(go, at, at + Outward(at, 420f), new Vector3(scale), new Vector3(scale * 1.7f), 0.22f, 0f);
            element.transparentGraphic = sprite;
            layer.animateObjects.Add(element);
        }

        var sparkle = ProceduralArt.Get("Sparkle");
        var dot = ProceduralArt.Get("Glow");
        for (int i = 0; i < s.StarCount; i++)
        {
            var go = Child(root, "Star" + i);
            var at = new Vector3(Range(random, -0.5f, 0.5f) * s.Size.X, Range(random, -0.5f, 0.5f) * s.Size.Y, -2f);
            bool glint = random.NextDouble() < 0.3;
            var shape = glint ? sparkle : dot;
            float size = glint ? Range(random, 26f, 60f) : Range(random, 7f, 20f);
            float alpha = Range(random, 0.35f, 0.95f);
            var sprite = go.AddComponent<SpriteRenderer>();
            sprite.Sprite = shape;
            sprite.Color = s.Stars[random.Next(s.Stars.Length)].WithAlpha(alpha);
            sprite.SortingOrder = StarOrder;
            float scale = size / (shape?.Size.X ?? 1f);
            float rush = Range(random, 700f, 1100f);
            var element = opens
                ? Element(go, at * OpenFrom, at, new Vector3(scale * 0.3f), new Vector3(scale), 0f, alpha)
                : Element(go, at, at + Outward(at, rush), new Vector3(scale), new Vector3(scale * 0.4f), alpha, 0f);
            element.transparentGraphic = sprite;
            element.endPositionCurve = opens ? EaseOut : EaseIn;
            layer.animateObjects.Add(element);
        }

        foreach (var effect in s.StarEffects)
        {
            var go = Child(root, effect);
            go.Transform.LocalPosition = new Vector3(0f, 0f, -3f);
            var creator = go.AddComponent<EffectsCreator>();
            creator.effectName = effect;
            creator.isLooped = true;
        }
        return root;
    }

    // Stars rush outward slowly at first, then fast: the warp of a transition; a level's stars settle as they open.
    private static readonly AnimationCurve EaseIn = new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2.2f, 2.2f));
    private static readonly AnimationCurve EaseOut = new(new Keyframe(0f, 0f, 2.2f, 2.2f), new Keyframe(1f, 1f, 0f, 0f));

    private static readonly AnimationCurve LateFade = new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.5f, 0.08f, 0.5f, 0.5f), new Keyframe(1f, 1f, 2.6f, 0f));

    /// <summary>Where a level layer's elements start, as a share of their place: gathered near the centre.</summary>
    private const float OpenFrom = 0.25f;

    private static AnimateObject Element(GameObject go, Vector3 begin, Vector3 end, Vector3 scaleBegin, Vector3 scaleEnd, float alphaBegin, float alphaEnd)
    {
        go.Transform.LocalPosition = begin;
        var element = go.AddComponent<AnimateObject>();
        element.scalableTransform = go.Transform;
        element.beginPositionLocalOffset = begin;
        element.endPositionLocalOffset = end;
        element.scaleBeginValue = scaleBegin;
        element.scaleEndValue = scaleEnd;
        element.alphaBeginValue = alphaBegin;
        element.alphaEndValue = alphaEnd;
        element.renderers.Add(go);
        return element;
    }

    private static Vector3 Outward(Vector3 at, float distance)
    {
        var d = new Vector3(at.X, at.Y, 0f);
        return d.LengthSquared() > 1f ? Vector3.Normalize(d) * distance : new Vector3(0f, distance, 0f);
    }

    private static float Range(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    private static GameObject Child(GameObject parent, string name)
    {
        var child = GameObject.CreateTemplate(name);
        child.Layer = parent.Layer;
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    private static Mesh Quad(string name, float w, float h)
    {
        float hw = w * 0.5f, hh = h * 0.5f;
        return new Mesh(name)
        {
            Vertices = [new(-hw, -hh, 0f), new(-hw, hh, 0f), new(hw, hh, 0f), new(hw, -hh, 0f)],
            Uv = [Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
    }
}
