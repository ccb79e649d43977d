/*
 * Checks the blurred picture that popups use as their backdrop. On request BlurManager draws the
 * active level's camera, the world camera and the screen's interface into a texture set, blurs the
 * result in two passes and lends it out until it is returned. The constructor hooks the recording
 * backend so that executed passes land in a list, and registers the world camera with
 * CameraManager before it initialises the blur manager. Most tests then compare recorded passes or
 * the lent sets; the popup test puts in a recorder of its own that collects object names.
 */
using Prismfall.App;
using Prismfall.Engine.UI;
using Prismfall.Engine;
using Prismfall.Fx;

namespace Prismfall.Game.Tests.Fx;

public sealed class BlurTests : IDisposable
{
    private readonly FxWorld w = new();
    /// <summary>
    /// Passes in the order they were executed, added up over the whole test. Tests that read it by
    /// index ask for a picture without stepping the host first, so the first entry belongs to that
    /// picture.
    /// </summary>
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
        // The window-size test changes the static Screen, so the reference size is put back for
        // the tests that follow.
        Screen.Configure(Screen.ReferenceWidth, Screen.ReferenceHeight);
        w.Dispose();
    }

    /// <summary>
    /// Makes a level with a game camera of its own the active one, which is how the blur manager
    /// comes to draw it. The camera is returned so that a test can recognise its pass.
    /// </summary>
    private Camera ActiveLevelWithCamera()
    {
        var go = new GameObject("Level");
        var level = go.AddComponent<Level>();
        level.cameraWrapper = go.AddComponent<CameraWrapper>();
        level.cameraWrapper.gameCamera = new GameObject("GameCamera").AddComponent<Camera>();
        LevelsManager.Instance.ActiveLevel = level;
        return level.cameraWrapper.gameCamera;
    }

    /// <summary>
    /// Twenty-nine taps are one centre, k[14], and fourteen on each side. The weights mirror around
    /// the centre and add up to 1, so blurring leaves the overall brightness as it was.
    /// </summary>
    [Fact]
    public void TheKernelIsTwentyNineNormalisedGaussianTaps()
    {
        var k = blur.GaussCoeffs;
        Assert.Equal(29, k.Length);
        Assert.Equal(0.046753f, k[14]);
        Assert.Equal(0.017561f, k[0]);
        Assert.Equal(0.017561f, k[28]);
        for (int i = 0; i < 14; i++) Assert.Equal(k[i], k[28 - i]);
        // Adding up floats leaves a rounding error, hence the tolerance. The material gets only
        // the half from k[14] to k[28], fifteen values, since the other side is its mirror.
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
        // Only the first entry may clear. The world camera is authored to clear and would wipe out
        // the level if its flag were not changed for the capture. The blits go from the target
        // through the temporary texture with shader pass 0, then to the final one with pass 1.
        Assert.Equal(
        [
            (game, set.targetTexture, true, DrawPassKind.Camera, 0),
            (worldCamera, set.targetTexture, false, DrawPassKind.Camera, 0),
            // The screen's interface over the cameras' picture, as the frame draws it.
            (null, set.targetTexture, false, DrawPassKind.Overlay, 0),
            (null, set.temporaryTexture, false, DrawPassKind.Blit, 0),
            (null, set.bluredTexture, false, DrawPassKind.Blit, 1),
        ], passes.Select(p => (p.Camera, p.Target, p.Clears, p.Kind, p.Pass)));
        // Borrowed for the picture only.
        Assert.Null(game.TargetTexture);
        // The authored clear flag has to come back, or the camera would stop clearing in its
        // normal drawing.
        Assert.Equal(CameraClearFlags.SolidColor, worldCamera.ClearFlags);
        // The level's camera joins for one capture. Left in the list, it would be drawn again in
        // later captures, even after its level had gone.
        Assert.DoesNotContain(game, blur.cameras);
    }

    /// <summary>
    /// With no level in front of it, the world camera opens the picture and has to clear. Sets are
    /// lent again and again, so without a clear the previous picture would show through.
    /// </summary>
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
    public void WithNoCameraTheInterfaceStartsThePictureAfresh()
    {
        // With the list emptied and no active level, the overlay pass comes first and takes over
        // the duty to clear.
        blur.cameras.Clear();
        blur.GetBluredTexture();
        var set = blur.TextureSets[0];
        Assert.Equal((null, set.targetTexture, true, DrawPassKind.Overlay, 0), (passes[0].Camera, passes[0].Target, passes[0].Clears, passes[0].Kind, passes[0].Pass));
    }

    /// <summary>
    /// The two rows differ in who draws the interface canvases: the screen itself, or the world
    /// camera. The popup and whatever sorts above it must stay out of its own backdrop in both.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APopupsBackdropHoldsTheScreenAndTheHeaderUnderItButNothingOverThePopup(bool drawnByTheWorldCamera)
    {
        _ = Prismfall.Framework.Scheduler.Instance;
        Prismfall.Content.UiContent.Register();
        // The game's interface draws on the screen, over the cameras; a world camera would draw it in its own pass.
        var camera = drawnByTheWorldCamera ? worldCamera : null;
        CameraManager.Instance.worldCamera = camera;
        ScreenCanvas("ScreenCanvas", 0, "ScreenPanel", camera);
        var header = ScreenCanvas("HeaderCanvas", 5, "HeaderBar", camera);
        // Over every view, like the fade overlay while it goes: a backdrop that kept it would stay dimmed.
        ScreenCanvas("Cover", ViewManager.SortingOrderForOverlay, "CoverShade", camera);
        // This canvas gets no camera in either row. It therefore shows up in the backdrop only in
        // the row where the popup is drawn on the screen too.
        ScreenCanvas("PixelCanvas", -10, "OnTheScreen", null);
        var popups = new GameObject("Popups").AddComponent<Prismfall.Game.Tests.UI.TestPopupManager>();
        popups.Templates[Prismfall.UI.Popups.PopupType.SimpleDialog] = Resources.Load<GameObject>(Prismfall.Content.UiContent.PopupsFolder + "SimpleDialog")!;
        var drawn = new List<string>();
        var recording = (RecordingBackend)w.Host.World.GetSystem<RenderSystem>().Backend;
        // Replaces the constructor's recorder, so the shared list of passes gets nothing in this
        // test from here on.
        recording.Executed = list =>
        {
            var pass = list.Passes[0];
            // Blits draw no scene objects, and a pass without a target goes to the window. What is
            // left is drawing into a texture, which here is the backdrop's capture.
            if (pass.Kind == DrawPassKind.Blit || pass.Target is null) return;
            // Walking the commands in sorted order makes the collected names follow the drawing
            // order, which the comparison below relies on.
            for (int i = 0; i < pass.OrderCount; i++)
                if (list.SortedCommand(pass, i).Source is Component c) drawn.Add(c.GameObject.Name);
        };
        w.Host.Step();
        popups.ShowPopup(Prismfall.UI.Popups.PopupType.SimpleDialog, null, null, false, true, 0);
        w.Host.StepSeconds(1f);

        var popup = popups.ActivePopups[0];
        Assert.True(popup.GetComponent<Canvas>()!.SortingOrder > header.SortingOrder);
        // A screen-pixel canvas draws over every camera, so over a camera-drawn popup it is not under it.
        Assert.Equal(drawnByTheWorldCamera ? ["ScreenPanel", "HeaderBar"] : ["OnTheScreen", "ScreenPanel", "HeaderBar"], drawn.Distinct());
        // The popup's cell must show the very texture that was lent, not a copy or one from
        // another set.
        var cell = popup.GetComponentInChildren<Prismfall.UI.Cells.GUIAnimatedCellBlur>()!;
        Assert.Same(blur.TextureSets[0].bluredTexture, cell.BluredTexture);
    }

    /// <summary>
    /// Builds a canvas with one child image. The child's name matters, since it is what the popup
    /// test's recorder collects; a null camera makes the canvas draw on the screen.
    /// </summary>
    private static Canvas ScreenCanvas(string name, int order, string graphic, Camera? camera)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        canvas.WorldCamera = camera;
        var child = new GameObject(graphic);
        child.Transform.SetParent(go.Transform, false);
        child.AddComponent<Image>();
        return canvas;
    }

    /// <summary>
    /// Two loans at a time need two sets, while a loan after a return takes the freed one, so the
    /// number of sets follows the highest number of backdrops open together.
    /// </summary>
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
        // A second return of the same texture and the return of a foreign one are ignored. The
        // count drops from 2 to 1 once; counting them all would bring it below zero.
        blur.ReturnBluredTexture(second);
        blur.ReturnBluredTexture(new RenderTexture(4, 4));
        Assert.Equal(1, blur.LentCount);
        Assert.Same(second, blur.GetBluredTexture());
        Assert.Equal(2, blur.TextureSets.Count);
    }

    /// <summary>
    /// The set is free when the size changes. The next loan must notice the mismatch, release the
    /// old textures and replace the set, so the list still holds one.
    /// </summary>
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
