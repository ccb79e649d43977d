/*
 * Builds a fixed test scene from code and then animates it. Build creates the cameras and
 * pictures, has EngineDemoPanel add the interface, and adds a DemoDriver last. The driver finds
 * the objects to move by their names, so renaming "Picture", "Comet", "Gem" or "Star" silently
 * stops their animation. The glow textures reach it through static fields instead. Positions are
 * in world units on a view 1920 units high, with larger z farther from the camera.
 */
using System.Numerics;
using Prismfall.Engine;
using EColor = Prismfall.Engine.Mathematics.Color;

namespace Prismfall.Desktop;

/// <summary>
/// A developer scene (--scene engine-demo) that puts every drawing feature in one picture: a 5,000-triangle mesh of
/// separate triangles sharing one material, sprites, a gradient line, a trail, world text, and the interface over it.
/// </summary>
public static class EngineDemo
{
    public const string SceneName = "engine-demo";

    public static void Build(World world)
    {
        // The layers are defined first because Background and Glow assign one of them by name.
        SortingLayer.Define("Background", "Default", "Overlayer");
        var game = new GameObject("GameCamera") { Tag = Camera.MainCameraTag };
        game.Transform.Position = new Vector3(0, 0, -10);
        var cam = game.AddComponent<Camera>();
        // This is half the visible height: 960 shows y from -960 to 960, which the backdrop quad
        // covers exactly.
        cam.OrthographicSize = 960f;
        cam.BackgroundColor = new EColor(0.03f, 0.02f, 0.08f);
        // Clears the interface layer's bit, so that the panel is drawn by its own camera and not a
        // second time here.
        cam.CullingMask = LayerMask.Everything & ~(1 << ColliderHitTester.InterfaceLayer);

        Background();
        Glow();
        Picture();
        Sprites();
        GradientLine();
        Trail();
        Title();
        EngineDemoPanel.Build();
        var root = new GameObject("Demo");
        root.AddComponent<DemoDriver>();
        _ = world;
    }

    private static void Background()
    {
        var go = new GameObject("Background");
        go.Transform.Position = new Vector3(0, 0, 500);
        // The corners run lower left, upper left, upper right, lower right. The two triangles
        // share the diagonal from corner 0 to corner 2 and wind the same way.
        var mesh = new Mesh("Backdrop")
        {
            Vertices = new[] { new Vector3(-540, -960, 0), new Vector3(-540, 960, 0), new Vector3(540, 960, 0), new Vector3(540, -960, 0) },
            Uv = new[] { Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        var mat = new Material(Engine.Rendering.Shader.Find(Engine.Rendering.Shader.RadialBackgroundName));
        mat.SetColor("_Color", new EColor(0.17f, 0.11f, 0.36f));
        mat.SetColor("_OuterColor", new EColor(0.02f, 0.015f, 0.06f));
        mat.SetVector("_WorldCenter", new Vector4(0, 180, 0, 0));
        mat.SetFloat("_Radius", 1250f);
        r.SharedMaterial = mat;
        r.SortingLayerName = "Background";
    }

    /// <summary>
    /// A layer index, not a mask: it has to be shifted into a bit before it goes into a culling
    /// mask.
    /// </summary>
    public const int BackdropLayer = 8;

    /// <summary>
    /// A camera draws the scene into a small texture; the driver blurs it each frame and a sprite shows the blur behind
    /// everything: a soft glow that also proves render textures come out the right way up.
    /// </summary>
    private static void Glow()
    {
        LayerMask.SetLayerName(BackdropLayer, "Backdrop");
        var snapshot = new RenderTexture(270, 480) { Name = "Snapshot" };
        var blurred = new RenderTexture(270, 480) { Name = "Blurred" };
        var camGo = new GameObject("SnapshotCamera");
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 960f;
        cam.TargetTexture = snapshot;
        // Cameras are ordered by depth, and the interface camera, at 1, draws over the game. The
        // negative value puts the snapshot ahead of it.
        cam.Depth = -1;
        cam.BackgroundColor = EColor.Black;
        // The glow sprite sits on the backdrop layer and must stay out of the snapshot. Otherwise
        // the blurred picture would feed into its own source and brighten from frame to frame.
        cam.CullingMask = LayerMask.Everything & ~(1 << ColliderHitTester.InterfaceLayer) & ~(1 << BackdropLayer);

        var go = new GameObject("Glow") { Layer = BackdropLayer };
        go.Transform.Position = new Vector3(0, 0, 400);
        go.Transform.LocalScale = new Vector3(1.06f, 1.06f, 1f);
        var r = go.AddComponent<SpriteRenderer>();
        // At 0.25 pixels per unit the 270 × 480 texture covers 1080 × 1920 units, the size of the
        // backdrop. The scale of 1.06 above pushes its edges a little outside the view.
        r.Sprite = Sprite.FromTexture(blurred, 0.25f);
        r.Color = new EColor(1f, 1f, 1f, 0.45f);
        r.SortingLayerName = "Background";
        r.SortingOrder = 1;
        var mat = new Material(Engine.Rendering.Shader.Unlit) { Blend = BlendMode.Additive };
        r.SharedMaterial = mat;
        glowSource = snapshot;
        glowTarget = blurred;
    }

    /// <summary>
    /// Set by Glow and read by DemoDriver in its Update, which skips the blur while either is null.
    /// </summary>
    private static RenderTexture? glowSource, glowTarget;

    /// <summary>50 × 50 cells, two triangles each: a faceted prism picture; every triangle its own object.</summary>
    private static void Picture()
    {
        var root = new GameObject("Picture");
        root.Transform.Position = new Vector3(0, 200, 100);
        // One material serves the 5,000 renderers; the colour differences live in the mesh
        // vertices, so recolouring a triangle needs no material of its own.
        var mat = new Material(Engine.Rendering.Shader.Unlit) { Name = "Triangles" };
        const int n = 50;
        const float cell = 17.6f;
        // Half the side of the picture: 50 × 17.6 / 2 = 440, so cells run from -440 to 440 around
        // the root.
        float half = n * cell * 0.5f;
        // The fixed seed gives the same picture on each run. Numbers are drawn in loop order, so
        // changing the loops or the draws in PictureColor changes the colours that follow.
        var rng = new Random(7);
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                var o = new Vector2(i * cell - half, j * cell - half);
                // Alternates the diagonal like a chessboard: cell (0, 0) is cut from upper left to
                // lower right, its neighbour (1, 0) from lower left to upper right.
                bool flip = (i + j) % 2 == 0;
                for (int k = 0; k < 2; k++)
                {
                    // With o as the cell's lower left corner, k = 0 takes the half on the left of
                    // the diagonal and k = 1 the other half. The corners go clockwise in all four
                    // cases, so keep that order when changing one.
                    Vector2 a, b, c;
                    if (!flip) { a = o; b = o + new Vector2(0, cell); c = o + new Vector2(cell, cell); if (k == 1) { b = o + new Vector2(cell, cell); c = o + new Vector2(cell, 0); } }
                    else { a = o; b = o + new Vector2(0, cell); c = o + new Vector2(cell, 0); if (k == 1) { a = o + new Vector2(0, cell); b = o + new Vector2(cell, cell); c = o + new Vector2(cell, 0); } }
                    // The object stands at the triangle's centroid and the vertices are stored
                    // relative to it, so the transform carries the real position.
                    var centre = (a + b + c) / 3f;
                    var col = PictureColor(centre, half, rng);
                    var go = new GameObject("Triangle");
                    go.Transform.SetParent(root.Transform, false);
                    go.Transform.LocalPosition = new Vector3(centre, 0);
                    // The first vertex keeps the plain colour, which DemoDriver later reads back
                    // as the triangle's base; the other two are shaded slightly to give a facet.
                    var mesh = new Mesh
                    {
                        Vertices = new[] { new Vector3(a - centre, 0), new Vector3(b - centre, 0), new Vector3(c - centre, 0) },
                        Colors = new[] { col, col * 0.92f, col * 1.06f },
                        Triangles = new[] { 0, 1, 2 },
                    };
                    go.AddComponent<MeshFilter>().Mesh = mesh;
                    go.AddComponent<MeshRenderer>().SharedMaterial = mat;
                }
            }
    }

    private static EColor PictureColor(Vector2 p, float half, Random rng)
    {
        // A prism: a diamond of hues on a deep field, with a light streak through it.
        float r = MathF.Abs(p.X) / half + MathF.Abs(p.Y) / half;
        float ang = MathF.Atan2(p.Y, p.X);
        // Atan2 gives a turn from -0.5 to 0.5. Adding 1 keeps the sum positive, since % keeps the
        // sign of a negative number: straight down is -0.25 + 1 = 0.75. The random part moves the
        // hue by up to 0.08 of a turn.
        float hue = (ang / (2f * MathF.PI) + 1f + 0.08f * (float)rng.NextDouble()) % 1f;
        EColor c;
        // r is 0 at the centre, 1 at the middle of a side and 2 at a corner, so this test cuts out
        // a diamond. Inside it, colours get lighter and paler towards the centre.
        if (r < 0.92f)
        {
            float light = 0.55f + 0.35f * (1f - r) + 0.08f * (float)rng.NextDouble();
            c = Hsv(hue, 0.72f - 0.25f * (1f - r), light);
        }
        else
        {
            float v = 0.2f + 0.07f * (float)rng.NextDouble() - 0.05f * (r - 0.92f);
            c = Hsv(0.69f + 0.04f * (float)rng.NextDouble(), 0.6f, v);
        }
        // Height above or below the line y = 0.35x + 60. The white share falls from 45% on the
        // line to nothing at 22 units; at 11 units it is 22.5%.
        float streak = MathF.Abs(p.Y - p.X * 0.35f - 60f);
        if (streak < 22f && r < 0.92f) c = EColor.Lerp(c, EColor.White, 0.45f * (1f - streak / 22f));
        return c;
    }

    /// <summary>
    /// Converts hue, saturation and value to a colour. Hue is in turns and wraps, so -0.25 equals
    /// 0.75; saturation and value are not clamped. The whole part of hue × 6 picks one of six
    /// sectors and the fraction blends within it: hue 0.5 with s = v = 1 gives i = 3, f = 0, and so
    /// (0, 1, 1), cyan.
    /// </summary>
    public static EColor Hsv(float h, float s, float v)
    {
        h = (h % 1f + 1f) % 1f * 6f;
        int i = (int)h;
        float f = h - i, p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new EColor(v, t, p),
            1 => new EColor(q, v, p),
            2 => new EColor(p, v, t),
            3 => new EColor(p, q, v),
            4 => new EColor(t, p, v),
            _ => new EColor(v, p, q),
        };
    }

    private static void Sprites()
    {
        SpriteAt("Gem", ProceduralArt.Get("Gem"), new Vector3(-330, -420, 50), new EColor(0.35f, 0.95f, 0.85f), 1.15f);
        SpriteAt("Star", ProceduralArt.Get("Star"), new Vector3(330, -420, 50), new EColor(1f, 0.85f, 0.3f), 1.0f);
        var glow = SpriteAt("Glow", ProceduralArt.Get("Glow"), new Vector3(330, -420, 60), new EColor(1f, 0.8f, 0.3f, 0.45f), 3.2f);
        // Puts the halo behind the star, which shares its x and y.
        glow.SortingOrder = -1;
    }

    private static SpriteRenderer SpriteAt(string name, Sprite? sprite, Vector3 pos, EColor color, float scale)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        // Callers pass scale in steps of 100 units, so 1.15 becomes 115; z stays at 1.
        go.Transform.LocalScale = new Vector3(scale * 100f, scale * 100f, 1f);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Color = color;
        return r;
    }

    private static void GradientLine()
    {
        var go = new GameObject("GradientLine");
        var line = go.AddComponent<LineRenderer>();
        var pts = new Vector3[64];
        for (int i = 0; i < pts.Length; i++)
        {
            // Dividing by the last index, 63, makes t reach exactly 1, so the line ends at x =
            // 470. The sine runs through one and a half waves on the way.
            float t = i / (pts.Length - 1f);
            pts[i] = new Vector3(-470 + t * 940, -290 + MathF.Sin(t * MathF.PI * 3f) * 45f, 40);
        }
        line.SetPositions(pts);
        line.StartWidth = 10f;
        line.EndWidth = 26f;
        var mat = new Material(Engine.Rendering.Shader.Find(Engine.Rendering.Shader.LineGradientName));
        mat.SetColor("_BeginColor", new EColor(1f, 0.35f, 0.55f));
        mat.SetColor("_EndColor", new EColor(0.35f, 0.7f, 1f));
        line.SharedMaterial = mat;
        line.SortingOrder = 5;
    }

    private static void Trail()
    {
        var go = new GameObject("Comet");
        go.Transform.Position = new Vector3(0, -470, 30);
        var head = go.AddComponent<SpriteRenderer>();
        head.Sprite = ProceduralArt.Get("Circle");
        head.Color = new EColor(1f, 0.95f, 0.8f);
        go.Transform.LocalScale = new Vector3(22f, 22f, 1f);
        var child = new GameObject("Trail");
        // As a child of the comet, the trail is carried along when DemoDriver moves the head.
        child.Transform.SetParent(go.Transform, false);
        var trail = child.AddComponent<TrailRenderer>();
        trail.Time = 1.3f;
        trail.StartWidth = 40f;
        trail.EndWidth = 0f;
        trail.MinVertexDistance = 4f;
        // The tail fades to alpha 0 while its width shrinks to 0, so it has no visible cut end.
        trail.ColorGradient = Gradient.Between(new EColor(1f, 0.9f, 0.5f, 0.95f), new EColor(1f, 0.3f, 0.6f, 0f));
        trail.SortingOrder = -1;
    }

    private static void Title()
    {
        var go = new GameObject("Title");
        go.Transform.Position = new Vector3(0, 800, 20);
        var t = go.AddComponent<WorldText>();
        t.Text = "<color=#FFD36B>Prism</color>fall <color=#8FD8FF>engine</color>";
        t.FontSize = 84f;
        var sub = new GameObject("Subtitle");
        sub.Transform.Position = new Vector3(0, 715, 20);
        var s = sub.AddComponent<WorldText>();
        s.Text = "5 000 triangles · один материал · one draw";
        s.FontSize = 34f;
        s.Color = new EColor(0.8f, 0.82f, 0.95f);
    }

    /// <summary>Keeps the picture alive: recolours 200 triangles a frame, moves the comet, turns the sprites.</summary>
    private sealed class DemoDriver : Behaviour
    {
        /// <summary>
        /// Runs parallel to baseColors: one index stands for the same triangle in both, so entries
        /// must be added in pairs.
        /// </summary>
        private readonly List<Mesh> meshes = new();
        private readonly List<EColor> baseColors = new();

        private Transform? comet, gem, star;
        private readonly Random rng = new(5);

        protected override void Start()
        {
            var picture = GameObject.Find("Picture");
            if (picture is not null)
                foreach (var f in picture.GetComponentsInChildren<MeshFilter>())
                {
                    meshes.Add(f.SharedMesh!);
                    // Taken before any glitter is applied. Update computes from this copy, so
                    // changes do not pile up and a triangle cannot drift away from its colour.
                    baseColors.Add(f.SharedMesh!.Colors[0]);
                }
            comet = GameObject.Find("Comet")?.Transform;
            gem = GameObject.Find("Gem")?.Transform;
            star = GameObject.Find("Star")?.Transform;
        }

        protected override void Update()
        {
            float t = (float)Time.ElapsedTime;
            // Glitter: 200 triangles a frame, scattered, take a new brightness around their own colour.
            for (int k = 0; k < 200 && meshes.Count > 0; k++)
            {
                // Picks may repeat within a frame; the later one wins. 200 of 5,000 is at most 4%
                // of the picture.
                int i = rng.Next(meshes.Count);
                var mesh = meshes[i];
                float f = (float)rng.NextDouble();
                var b = baseColors[i];
                // Separates the dark field from the diamond by brightness. With the ranges in
                // PictureColor, field colours sum to about 0.55 at most and diamond colours to
                // about 0.92 at least, so changes there must keep 0.9 between them.
                bool field = b.R + b.G + b.B < 0.9f;
                // Squaring f favours small changes: f = 0.5 brightens a field triangle by 8.75%,
                // or mixes 7% white into a diamond one, against limits of 35% and 28%.
                var c = field ? b * (1f + 0.35f * f * f) : EColor.Lerp(b, EColor.White, 0.28f * f * f);
                c.A = 1f;
                mesh.Colors[0] = c;
                mesh.Colors[1] = c * 0.92f;
                mesh.Colors[2] = c * 1.06f;
                // The colour array was edited in place, so the mesh has to be told after the last
                // write.
                mesh.MarkChanged();
            }
            if (glowSource is not null && glowTarget is not null) TextureBlur.Blur(glowSource, glowTarget, 1);
            // The height swings at twice the rate of x, which traces a figure of eight between x
            // -200 and 200 and y -510 and -350.
            if (comet is not null) comet.Position = new Vector3(MathF.Sin(t * 1.7f) * 200f, -430 + MathF.Sin(t * 3.4f) * 80f, 30);
            if (gem is not null) gem.LocalEulerAngles = new Vector3(0, 0, MathF.Sin(t) * 12f);
            // Angles come from the clock rather than from added steps, so speed does not depend on
            // the frame rate: 30 degrees a second is a full turn in 12 seconds.
            if (star is not null) star.LocalEulerAngles = new Vector3(0, 0, t * 30f);
        }
    }
}
