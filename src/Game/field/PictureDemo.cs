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

    public static bool Handles(string? scene) => scene is not null && scene.StartsWith(SceneName, StringComparison.Ordinal);

    public static void Build(World world, string scene)
    {
        world.MakeCurrent();
        int level = 1;
        var parts = scene.Split('-');
        if (parts.Length > 2 && int.TryParse(parts[2], out var n)) level = n;
        bool hit = parts.Length > 3 && parts[3] == "hit";
        SortingLayer.Define("Background", "Default", "Overlayer");
        var cameraObject = new GameObject("GameCamera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(540f, 960f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 960f;
        camera.BackgroundColor = new Color(0.047f, 0.039f, 0.11f);
        _ = Scheduler.Instance;

        var settings = Resources.Load<DemoLevel>($"Levels/Level_{level:00}");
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
