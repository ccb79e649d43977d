using System.Numerics;
using Prismfall.Framework;

namespace Prismfall.Field;

/// <summary>
/// A developer scene that shows one level's picture as the game places it in the 1080 x 1920 field; a click sets off
/// an explosion where it lands. picture-demo-N shows level N; with a suffix it plays something at once:
/// "-hit" an explosion at the centre after a third of a second, "-show" the picture gathering in with its wave and
/// shine, "-broken" explosions breaking half of it away (its grid and flying pieces), "-win" all of it broken and
/// then the finale (about 2.2 s in).
/// </summary>
public static class PictureDemo
{
    public const string SceneName = "picture-demo";

    /// <summary>What the scene plays by itself.</summary>
    public enum Play { None, Hit, Show, Broken, Win }

    private static readonly string[] Suffixes = ["", "hit", "show", "broken", "win"];

    /// <summary>"picture-demo", "picture-demo-N" or "picture-demo-N-hit", for a level N that has a level file.</summary>
    public static bool Handles(string? scene) => TryParse(scene, out _, out _);

    /// <summary>The shipped levels: numbered from 1 without a gap.</summary>
    public static int LevelCount()
    {
        int n = 0;
        while (LevelExists(n + 1)) n++;
        return n;
    }

    public static void Build(World world, string scene)
    {
        if (!TryParse(scene, out int level, out var play))
        {
            Log.Error($"Picture demo: no scene '{scene}'");
            return;
        }
        world.MakeCurrent();
        GameLayers.EnsureNamed();
        var cameraObject = new GameObject("GameCamera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(540f, 960f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 960f;
        camera.BackgroundColor = new Color(0.047f, 0.039f, 0.11f);
        _ = Scheduler.Instance;

        var settings = Resources.Load<DemoLevel>(LevelPath(level));
        var mesh = FieldTemplates.CreateMeshDeformation(null);
        if (mesh is null || settings is null)
        {
            Log.Error($"Picture demo: level {level} could not be read");
            return;
        }
        var asset = settings.meshAssetLinkWrapper?.link?.GetAsset<PictureMeshAsset>();
        mesh.Initialize(asset, settings.meshScale, settings.levelFieldRelativePosition, new Bounds(new Vector3(540f, 960f, 0f), new Vector3(1080f, 1920f, 0f)));
        mesh.AffectMeshColliders(true);
        // No level runs here: the finale takes its star places from the level file.
        if (mesh.MeshVisualAfterLevelController is { } visuals) visuals.EffectPositions = settings.effectsOnTriagnlePointsPositions;
        var driver = new GameObject("PictureDemo").AddComponent<PictureDemoDriver>();
        driver.Mesh = mesh;
        driver.Camera = camera;
        driver.Playing = play;
        Log.Info($"Picture demo: level {level}, {mesh.CurrenteMeshTriangles.Count} triangles, area {mesh.AllSquare:F0}");
    }

    private static bool TryParse(string? scene, out int level, out Play play)
    {
        level = 1;
        play = Play.None;
        if (scene is null || !scene.StartsWith(SceneName, StringComparison.Ordinal)) return false;
        if (scene.Length > SceneName.Length)
        {
            if (scene[SceneName.Length] != '-') return false;
            var parts = scene.Substring(SceneName.Length + 1).Split('-');
            if (parts.Length > 2) return false;
            if (parts.Length == 2)
            {
                int k = Array.IndexOf(Suffixes, parts[1]);
                if (k <= 0) return false;
                play = (Play)k;
            }
            // Digits only: no sign, no spaces, no level 0.
            if (!int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out level) || level < 1)
                return false;
        }
        return LevelExists(level);
    }

    private static string LevelPath(int level) => $"Levels/Level_{level:00}";

    private static bool LevelExists(int level) => Resources.FindFile(LevelPath(level), ".json") is not null;

    /// <summary>The fields of a level file that the picture reads.</summary>
    private sealed class DemoLevel
    {
        public Vector2 levelFieldRelativePosition = new(0.5f, 0.5f);
        public float meshScale = 1f;
        public AssetLinkWrapper? meshAssetLinkWrapper = null;
        public List<Vector3> effectsOnTriagnlePointsPositions = new();
    }
}

internal sealed class PictureDemoDriver : Behaviour
{
    public MeshDeformation? Mesh;
    public Camera? Camera;
    public PictureDemo.Play Playing;
    private bool wasDown;
    private int frames;

    protected override void Update()
    {
        if (Mesh is null || Camera is null) return;
        frames++;
        switch (Playing)
        {
            case PictureDemo.Play.Hit when frames == 20:
                Mesh.DamageMesh(Mesh.Transform.Position, 160f, null);
                break;
            case PictureDemo.Play.Show when frames == 2:
                Mesh.IsMeshVisible = false;
                Mesh.AffectMeshColliders(false);
                Mesh.ShowMesh(false, () =>
                {
                    Mesh.AffectMeshColliders(true);
                    Mesh.ShinedMesh?.StartShine(0f);
                });
                Mesh.MeshWaveController?.PlayWaveAnimation(null);
                break;
            case PictureDemo.Play.Broken when frames is 10 or 24 or 38 or 52:
            {
                // Four blasts in a ring around the centre take about half of the picture.
                var c = Mesh.Transform.Position;
                float a = 0.6f + (frames - 10) / 14 * MathF.PI * 0.5f;
                var size = Mesh.MeshBounds.Size * Mesh.MeshScale;
                float r = MathF.Min(size.X, size.Y) * 0.22f;
                Mesh.DamageMesh(c + new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f), MathF.Min(size.X, size.Y) * 0.24f, null);
                break;
            }
            case PictureDemo.Play.Win when frames == 10:
                Mesh.DamageMesh(Mesh.Transform.Position, 10000f, null);
                break;
            case PictureDemo.Play.Win when frames == 100:
                Mesh.PlayMeshBrokeEffect(null);
                break;
        }
        var input = InputSystem.Current;
        bool pressed = input.IsPointerDown && !wasDown;
        wasDown = input.IsPointerDown;
        if (!pressed) return;
        var world = Camera.ScreenToWorldPoint(new Vector3(input.PointerPosition, 0f));
        Mesh.DamageMesh(world, 120f, null);
    }
}
