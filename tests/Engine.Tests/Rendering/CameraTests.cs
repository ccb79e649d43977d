/*
 * Checks how a camera converts points between world, screen, viewport and clip space, and which
 * camera counts as the main one. Each test makes its cameras through a RenderFixture, which is
 * disposed afterwards. The expected numbers rest on a 1080 × 1920 screen and a camera that starts
 * at z = -10.
 */
using System.Numerics;
using Prismfall.Engine;

namespace Prismfall.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly RenderFixture fx = new();
    public void Dispose() => fx.Dispose();

    public static TheoryData<float, float, float, float, float> Placements => new()
    {
        // camera x, y, size, rotation (degrees about z), target texture size (0: the screen)
        { 0, 0, 960, 0, 0 },
        { 120, -300, 500, 0, 0 },
        { 15, 40, 7.5f, 30, 0 },
        { -4, 9, 960, 0, 512 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void WorldScreenAndViewportConversionsRoundTrip(float x, float y, float size, float rot, float rtSize)
    {
        var cam = fx.MakeCamera(size: size);
        cam.Transform.Position = new Vector3(x, y, -10);
        cam.Transform.LocalEulerAngles = new Vector3(0, 0, rot);
        if (rtSize > 0) cam.TargetTexture = new RenderTexture((int)rtSize, (int)rtSize);
        // The points differ in depth as well as place. On the tall screen the last one lies
        // outside the view, so the conversions must not clamp.
        foreach (var p in new[] { new Vector3(x, y, 0), new Vector3(x + 3, y - 7, 25), new Vector3(x - size, y + size * 0.5f, 100) })
        {
            var screen = cam.WorldToScreenPoint(p);
            var back = cam.ScreenToWorldPoint(screen);
            // The tolerance grows with the view, as float error does: 0.96 units at size 960,
            // 0.0075 at size 7.5.
            Assert.True(Vector3.Distance(p, back) < 1e-3f * MathF.Max(1f, size), $"{p} -> {screen} -> {back}");
            var vp = cam.WorldToViewportPoint(p);
            Assert.True(Vector3.Distance(p, cam.ViewportToWorldPoint(vp)) < 1e-3f * MathF.Max(1f, size));
            Assert.True(Vector3.Distance(vp, cam.ScreenToViewportPoint(cam.ViewportToScreenPoint(vp))) < 1e-5f);
        }
    }

    [Fact]
    public void ScreenPixelsHaveTheOriginBottomLeftAndCarryDepth()
    {
        var cam = fx.MakeCamera(size: 960);
        // Size is half the view's height, so at 960 one unit is one pixel and the world origin
        // lands mid-screen. Depth is measured from the camera: 100 - (-10) = 110.
        Assert.Equal(new Vector3(540, 960, 110), cam.WorldToScreenPoint(new Vector3(0, 0, 100)));
        Assert.Equal(new Vector3(0, 0, 10), cam.WorldToScreenPoint(new Vector3(-540, -960, 0)));
        Assert.Equal(new Vector3(1080, 1920, 10), cam.WorldToScreenPoint(new Vector3(540, 960, 0)));
        Assert.Equal(new Vector3(0.5f, 1f, 10), cam.WorldToViewportPoint(new Vector3(0, 960, 0)));
        // The z passed in is a distance from the camera, so 10 leads back to world z = 0.
        Assert.Equal(new Vector3(-540, -960, 0), cam.ScreenToWorldPoint(new Vector3(0, 0, 10)));
    }

    [Fact]
    public void ViewProjectionMapsTheVisibleRectangleOntoClipSpace()
    {
        var cam = fx.MakeCamera(size: 100);
        cam.Transform.Position = new Vector3(50, 20, -10);
        var vp = cam.ViewProjectionMatrix;
        // The top right corner: 100 above the camera's y of 20, and 100 times the aspect to its
        // right. X and Y are read without dividing by W, which an orthographic projection leaves
        // at 1.
        var tr = Vector4.Transform(new Vector4(50 + 100 * cam.Aspect, 120, 0, 1), vp);
        Assert.Equal(1f, tr.X, 4);
        Assert.Equal(1f, tr.Y, 4);
        var bl = Vector4.Transform(new Vector4(50 - 100 * cam.Aspect, -80, 0, 1), vp);
        Assert.Equal(-1f, bl.X, 4);
        Assert.Equal(-1f, bl.Y, 4);
    }

    [Fact]
    public void MainCameraIsTheEnabledOneTaggedMainCamera()
    {
        var a = fx.MakeCamera("a");
        var b = fx.MakeCamera("b");
        // Two enabled cameras exist, but neither has the tag, and there is no fallback to an
        // untagged one.
        Assert.Null(Camera.Main);
        b.GameObject.Tag = Camera.MainCameraTag;
        Assert.Same(b, Camera.Main);
        b.Enabled = false;
        Assert.Null(Camera.Main);
        // The count takes in enabled cameras only: the untagged one remains, yet it does not
        // become the main camera.
        Assert.Equal(1, Camera.AllCamerasCount);
        _ = a;
    }
}
