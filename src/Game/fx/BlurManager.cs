using Prismfall.App;
using Prismfall.Engine.UI;
using Prismfall.Framework;

namespace Prismfall.Fx;

/// <summary>
/// The blurred picture of the game behind a popup: the level's game camera, the world camera and the screen's
/// interface under the popup are rendered into a screen-sized texture, blurred in two gaussian passes and lent out. Texture sets are kept for reuse, one per
/// backdrop shown at once; a set made for another window size is made again before it is lent.
/// </summary>
public class BlurManager : SingletonMonoBehaviour<BlurManager>, IInitializable
{
    public const string GaussCoeffsKey = "_GaussCoeffs";
    private const string BlurSpreadKey = "_BlurSpread";

    /// <summary>
    /// 29 taps of a gaussian of standard deviation 10 texels: tap k (−14..14) is its integral over [k − ½, k + ½],
    /// normalised.
    /// </summary>
    public readonly float[] GaussCoeffs;

    /// <summary>The two-pass blur shader; pass 0 blurs across, pass 1 down.</summary>
    public Material? blurMaterial;
    /// <summary>Texels between two taps.</summary>
    public float blurSpread = 1.5f;
    public List<Camera> cameras = new();

    [NonSerialized] private readonly List<TexturesForBlur> texturesForBlur = new();
    [NonSerialized] private int currentBlurredScreensCount;

    /// <summary>The three render textures of one backdrop, all of the screen's size when they were made.</summary>
    public sealed class TexturesForBlur
    {
        public readonly RenderTexture bluredTexture;
        public readonly RenderTexture temporaryTexture;
        public readonly RenderTexture targetTexture;

        public TexturesForBlur(int width, int height)
        {
            bluredTexture = new RenderTexture(width, height, 24) { Name = "Blured" };
            temporaryTexture = new RenderTexture(width, height, 24) { Name = "BlurTemporary" };
            targetTexture = new RenderTexture(width, height, 24) { Name = "BlurTarget" };
        }

        public bool Fits(int width, int height) => targetTexture.Width == width && targetTexture.Height == height;

        public void Release()
        {
            bluredTexture.Release();
            temporaryTexture.Release();
            targetTexture.Release();
        }
    }

    public BlurManager()
    {
        GaussCoeffs =
        [
            0.017561f, 0.020097f, 0.022771f, 0.025544f, 0.028369f, 0.031194f, 0.033959f, 0.036601f, 0.039057f, 0.041264f,
            0.043161f, 0.044697f, 0.045828f, 0.046520f, 0.046753f, 0.046520f, 0.045828f, 0.044697f, 0.043161f, 0.041264f,
            0.039057f, 0.036601f, 0.033959f, 0.031194f, 0.028369f, 0.025544f, 0.022771f, 0.020097f, 0.017561f,
        ];
    }

    /// <summary>Every set made so far, the lent ones first.</summary>
    public IReadOnlyList<TexturesForBlur> TextureSets => texturesForBlur;

    public int LentCount => currentBlurredScreensCount;

    public void Initialize()
    {
        blurMaterial ??= new Material(Shader.Find(Shader.BlurName)) { Name = "BackdropBlur" };
        // The shader reads the kernel from its centre outwards.
        var half = new float[GaussCoeffs.Length / 2 + 1];
        for (int i = 0; i < half.Length; i++) half[i] = GaussCoeffs[GaussCoeffs.Length / 2 + i];
        blurMaterial.SetFloatArray(GaussCoeffsKey, half);
        blurMaterial.SetFloat(BlurSpreadKey, blurSpread);
        var world = CameraManager.InstanceIfExist?.WorldCamera;
        if (world.IsAlive() && !cameras.Contains(world!)) cameras.Add(world!);
    }

    /// <summary>Renders, blurs and lends a backdrop of the whole screen; give it back with <see cref="ReturnBluredTexture"/>.</summary>
    public Texture GetBluredTexture() => GetBluredTexture(null);

    /// <summary>
    /// Renders, blurs and lends a backdrop of what the screen shows under <paramref name="under"/> (a popup's canvas):
    /// the cameras, then the screen's interface that sorts below that canvas (with none, all of it). Give it back with
    /// <see cref="ReturnBluredTexture"/>.
    /// </summary>
    public Texture GetBluredTexture(Canvas? under)
    {
        if (blurMaterial is null) Initialize();
        int width = Screen.Width, height = Screen.Height;
        if (currentBlurredScreensCount >= texturesForBlur.Count) texturesForBlur.Add(new TexturesForBlur(width, height));
        var set = texturesForBlur[currentBlurredScreensCount];
        if (!set.Fits(width, height))
        {
            set.Release();
            set = texturesForBlur[currentBlurredScreensCount] = new TexturesForBlur(width, height);
        }

        var limit = LimitOf(under);
        // A canvas drawn by a camera is cut from that camera's picture; a screen-pixel one from the interface pass.
        var underCamera = under.IsAlive() ? under!.ActiveCamera : null;
        var gameCamera = LevelsManager.InstanceIfExist?.ActiveLevel?.GameCamera;
        bool addedGameCamera = gameCamera.IsAlive() && !cameras.Contains(gameCamera!);
        if (addedGameCamera) cameras.Insert(0, gameCamera!);
        int rendered = 0;
        foreach (var camera in cameras)
        {
            if (camera.IsNull()) continue;
            RenderInto(camera, set.targetTexture, rendered == 0, ReferenceEquals(camera, underCamera) ? limit : null);
            rendered++;
        }
        if (addedGameCamera) cameras.Remove(gameCamera!);
        // The interface lies over every camera's picture, as on the screen; with no camera it starts the picture.
        // Over a canvas that a camera draws it is all above the popup, so none of it is kept.
        var renderSystem = RenderSystem.Of(GameObject.World);
        renderSystem.RenderOverlayNow(set.targetTexture, rendered == 0, Color.Black, underCamera is null ? limit : Nothing);

        Graphics.Blit(set.targetTexture, set.temporaryTexture, blurMaterial, 0);
        Graphics.Blit(set.temporaryTexture, set.bluredTexture, blurMaterial, 1);
        currentBlurredScreensCount++;
        return set.bluredTexture;
    }

    private static readonly SortingLimit Nothing = new(int.MinValue, int.MinValue);

    // Everything that sorts before the canvas (its sorting layer, then its order) is under it.
    private static SortingLimit? LimitOf(Canvas? canvas)
    {
        if (canvas.IsNull()) return null;
        var sorting = canvas!.SortingCanvas;
        return new SortingLimit(SortingLayer.GetLayerValueFromName(sorting.SortingLayerName), sorting.SortingOrder);
    }

    // The first camera starts the picture afresh; the ones after it draw over it, so the backdrop shows the level
    // under the world camera's picture instead of the world camera's clear colour alone.
    private static void RenderInto(Camera camera, RenderTexture target, bool isFirst, SortingLimit? below)
    {
        var previousTarget = camera.TargetTexture;
        var previousFlags = camera.ClearFlags;
        camera.ClearFlags = isFirst ? CameraClearFlags.SolidColor : previousFlags == CameraClearFlags.SolidColor ? CameraClearFlags.Depth : previousFlags;
        camera.TargetTexture = target;
        try { RenderSystem.Of(camera.GameObject.World).RenderCameraNow(camera, below); }
        finally
        {
            camera.TargetTexture = previousTarget;
            camera.ClearFlags = previousFlags;
        }
    }

    /// <summary>Takes a lent backdrop back; a texture that is not lent changes nothing.</summary>
    public void ReturnBluredTexture(Texture? texture)
    {
        if (texture is null) return;
        for (int i = 0; i < currentBlurredScreensCount; i++)
        {
            var set = texturesForBlur[i];
            if (!ReferenceEquals(set.bluredTexture, texture)) continue;
            texturesForBlur.RemoveAt(i);
            texturesForBlur.Add(set);
            currentBlurredScreensCount--;
            return;
        }
    }
}
