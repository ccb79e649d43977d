using Prismfall.App;
using Prismfall.Engine;

namespace Prismfall.UI;

/// <summary>
/// The backdrop blur the cells use until the effects' blur manager is in the game: the level's camera and the
/// interface camera are drawn into a screen-sized picture and blurred by the engine; pictures are kept for reuse,
/// one per backdrop lent at once.
/// </summary>
public sealed class EngineScreenBlur : IBlurredScreenSource
{
    public static EngineScreenBlur Shared { get; } = new();

    private readonly List<RenderTexture> free = new();
    private readonly List<RenderTexture> lent = new();
    private RenderTexture? scene;

    public int LentCount => lent.Count;

    public Texture? GetBluredTexture()
    {
        int width = Screen.Width, height = Screen.Height;
        if (scene is null || scene.Width != width || scene.Height != height) scene = new RenderTexture(width, height, 24) { Name = "BackdropScene" };
        var target = Take(width, height);
        var gameCamera = LevelsManager.InstanceIfExist?.ActiveLevel?.GameCamera;
        var interfaceCamera = CameraManager.InstanceIfExist?.WorldCamera;
        bool first = true;
        if (gameCamera.IsAlive()) { RenderInto(gameCamera!, scene, first); first = false; }
        if (interfaceCamera.IsAlive()) { RenderInto(interfaceCamera!, scene, first); first = false; }
        if (first) RenderInto(null, scene, true);
        TextureBlur.Blur(scene, target, 3);
        lent.Add(target);
        return target;
    }

    public void ReturnBluredTexture(Texture? texture)
    {
        if (texture is not RenderTexture rt || !lent.Remove(rt)) return;
        free.Add(rt);
    }

    private RenderTexture Take(int width, int height)
    {
        for (int i = free.Count - 1; i >= 0; i--)
        {
            var rt = free[i];
            free.RemoveAt(i);
            if (rt.Width == width && rt.Height == height) return rt;
        }
        return new RenderTexture(width, height) { Name = "Backdrop" };
    }

    // The first camera starts the picture afresh; the next draws over it, so the interface sits on the level.
    private static void RenderInto(Camera? camera, RenderTexture target, bool isFirst)
    {
        if (camera is null) return;
        var previousTarget = camera.TargetTexture;
        var previousFlags = camera.ClearFlags;
        if (isFirst) camera.ClearFlags = CameraClearFlags.SolidColor;
        else if (previousFlags == CameraClearFlags.SolidColor) camera.ClearFlags = CameraClearFlags.Depth;
        camera.TargetTexture = target;
        try { camera.Render(); }
        finally
        {
            camera.TargetTexture = previousTarget;
            camera.ClearFlags = previousFlags;
        }
    }
}
