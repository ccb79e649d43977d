using System.Numerics;
using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Framework;

namespace Prismfall.Field;

/// <summary>
/// A developer scene (--scene picture-demo, picture-demo-N for level N, picture-demo-N-hit for an explosion at the
/// picture's centre after a third of a second) that shows one level's picture as the game places it in the 1080 x 1920
/// field; a click sets off an explosion where it lands.
/// </summary>
public static class PictureDemo
{
    public const string SceneName = "picture-demo";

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
        if (!TryParse(scene, out int level, out bool hit))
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
        var driver = new GameObject("PictureDemo").AddComponent<PictureDemoDriver>();
        driver.Mesh = mesh;
        driver.Camera = camera;
        driver.HitAtFrame = hit ? 20 : -1;
        Log.Info($"Picture demo: level {level}, {mesh.CurrenteMeshTriangles.Count} triangles, area {mesh.AllSquare:F0}");
    }

    private static bool TryParse(string? scene, out int level, out bool hit)
    {
        level = 1;
        hit = false;
        if (scene is null || !scene.StartsWith(SceneName, StringComparison.Ordinal)) return false;
        if (scene.Length > SceneName.Length)
        {
            if (scene[SceneName.Length] != '-') return false;
            var parts = scene.Substring(SceneName.Length + 1).Split('-');
            if (parts.Length > 2 || (parts.Length == 2 && parts[1] != "hit")) return false;
            // Digits only: no sign, no spaces, no level 0.
            if (!int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out level) || level < 1)
                return false;
            hit = parts.Length == 2;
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
    }
}

internal sealed class PictureDemoDriver : Behaviour
{
    public MeshDeformation? Mesh;
    public Camera? Camera;
    public int HitAtFrame = -1;
    private bool wasDown;
    private int frames;

    protected override void Update()
    {
        if (Mesh is null || Camera is null) return;
        if (++frames == HitAtFrame) Mesh.DamageMesh(Mesh.Transform.Position, 160f, null);
        var input = InputSystem.Current;
        bool pressed = input.IsPointerDown && !wasDown;
        wasDown = input.IsPointerDown;
        if (!pressed) return;
        var world = Camera.ScreenToWorldPoint(new Vector3(input.PointerPosition, 0f));
        Mesh.DamageMesh(world, 120f, null);
    }
}
