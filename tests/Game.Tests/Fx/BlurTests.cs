using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Fx;

namespace Prismfall.Game.Tests.Fx;

public sealed class BlurTests : IDisposable
{
    private readonly FxWorld w = new();
    private readonly List<(Camera? Camera, RenderTexture? Target, bool Clears, DrawPassKind Kind, int Pass)> passes = new();
    private readonly Camera worldCamera;
    private readonly BlurManager blur;

    public BlurTests()
    {
        var recording = (RecordingBackend)w.Host.World.GetSystem<RenderSystem>().Backend;
        recording.Executed = list =>
        {
            foreach (ref readonly var p in list.Passes) passes.Add((p.Camera, p.Target, p.ClearColor, p.Kind, p.ShaderPass));
        };
        var cameras = CameraManager.Instance;
        worldCamera = new GameObject("WorldCamera").AddComponent<Camera>();
        // Authored to clear, as a camera drawing alone would be.
        worldCamera.ClearFlags = CameraClearFlags.SolidColor;
        cameras.worldCamera = worldCamera;
        blur = BlurManager.Instance;
        blur.Initialize();
    }

    public void Dispose()
    {
        Screen.Configure(Screen.ReferenceWidth, Screen.ReferenceHeight);
        w.Dispose();
    }

    private Camera ActiveLevelWithCamera()
    {
        var go = new GameObject("Level");
        var level = go.AddComponent<Level>();
        level.cameraWrapper = go.AddComponent<CameraWrapper>();
        level.cameraWrapper.gameCamera = new GameObject("GameCamera").AddComponent<Camera>();
        LevelsManager.Instance.ActiveLevel = level;
        return level.cameraWrapper.gameCamera;
    }

    [Fact]
    public void TheKernelIsTwentyNineNormalisedGaussianTaps()
    {
        var k = blur.GaussCoeffs;
        Assert.Equal(29, k.Length);
        Assert.Equal(0.046753f, k[14]);
        Assert.Equal(0.017561f, k[0]);
        Assert.Equal(0.017561f, k[28]);
        for (int i = 0; i < 14; i++) Assert.Equal(k[i], k[28 - i]);
        Assert.Equal(1f, k.Sum(), 0.00001f);
        // The shader reads it from the centre outwards.
        Assert.Equal(k.Skip(14).ToArray(), blur.blurMaterial!.GetFloatArray(BlurManager.GaussCoeffsKey));
    }

    [Fact]
    public void TheLevelIsDrawnFirstAndTheWorldCameraOverItWithoutClearingThenBlurredInTwoPasses()
    {
        var game = ActiveLevelWithCamera();
        var texture = blur.GetBluredTexture();
        var set = blur.TextureSets[0];
        Assert.Same(set.bluredTexture, texture);
        Assert.Equal(
        [
            (game, set.targetTexture, true, DrawPassKind.Camera, 0),
            (worldCamera, set.targetTexture, false, DrawPassKind.Camera, 0),
            (null, set.temporaryTexture, false, DrawPassKind.Blit, 0),
            (null, set.bluredTexture, false, DrawPassKind.Blit, 1),
        ], passes.Select(p => (p.Camera, p.Target, p.Clears, p.Kind, p.Pass)));
        // Borrowed for the picture only.
        Assert.Null(game.TargetTexture);
        Assert.Equal(CameraClearFlags.SolidColor, worldCamera.ClearFlags);
        Assert.DoesNotContain(game, blur.cameras);
    }

    [Fact]
    public void WithoutALevelOnlyTheWorldCameraIsDrawnAndItStartsThePictureAfresh()
    {
        blur.GetBluredTexture();
        var cameraPasses = passes.Where(p => p.Kind == DrawPassKind.Camera).ToList();
        Assert.Single(cameraPasses);
        Assert.Same(worldCamera, cameraPasses[0].Camera);
        Assert.True(cameraPasses[0].Clears);
    }

    [Fact]
    public void BackdropsShownTogetherUseTheirOwnSetsAndFreedSetsAreLentAgain()
    {
        var first = blur.GetBluredTexture();
        var second = blur.GetBluredTexture();
        Assert.NotSame(first, second);
        Assert.Equal(2, blur.LentCount);

        blur.ReturnBluredTexture(first);
        var third = blur.GetBluredTexture();
        Assert.Same(first, third);
        Assert.Equal(2, blur.TextureSets.Count);

        blur.ReturnBluredTexture(second);
        blur.ReturnBluredTexture(second);
        blur.ReturnBluredTexture(new RenderTexture(4, 4));
        Assert.Equal(1, blur.LentCount);
        Assert.Same(second, blur.GetBluredTexture());
        Assert.Equal(2, blur.TextureSets.Count);
    }

    [Fact]
    public void ASetMadeForAnotherWindowSizeIsMadeAgainBeforeItIsLent()
    {
        var small = blur.GetBluredTexture();
        blur.ReturnBluredTexture(small);
        Screen.Configure(720, 1280);
        var resized = blur.GetBluredTexture();
        Assert.NotSame(small, resized);
        Assert.Equal((720, 1280), (resized.Width, resized.Height));
        Assert.True(((RenderTexture)small).Released);
        Assert.Single(blur.TextureSets);
    }
}
