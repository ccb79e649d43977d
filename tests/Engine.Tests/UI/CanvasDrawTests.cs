/*
 * Checks what the interface puts into the renderer's draw list: order, clipping, colour, geometry
 * and target pass. Each test builds elements under the fixture's canvases and calls Host.Step() to
 * produce a frame. It then reads the commands back through CommandsOf, usually from the last pass,
 * where overlay canvases land. Expected values hold only for the latest step, so a changed
 * property needs another step before it is read. The snapshot test is the exception: it renders on
 * demand and listens to the recording backend instead.
 */
using System.Numerics;
using Prismfall.Engine.UI;

namespace Prismfall.Engine.Tests.UI;

public sealed class CanvasDrawTests : UiFixture
{
    /// <summary>
    /// Looked up again at each access, so it must be read after the step whose frame is wanted.
    /// </summary>
    private DrawList Frame => RenderSystem.Of(Host.World).FrameList;

    /// <summary>
    /// Walks the pass's sorted positions rather than its submission order, so the returned list
    /// runs from the first drawn (furthest back) to the last drawn (on top).
    /// </summary>
    private List<DrawCommand> CommandsOf(int pass)
    {
        var p = Frame.Passes[pass];
        var list = new List<DrawCommand>();
        for (int i = 0; i < p.OrderCount; i++) list.Add(Frame.SortedCommand(p, i));
        return list;
    }

    /// <summary>
    /// A command whose source is not a component becomes "?", so an unexpected one shows up in a
    /// compared name list instead of being dropped.
    /// </summary>
    private static string NameOf(DrawCommand c) => c.Source is Component comp ? comp.GameObject.Name : "?";

    /// <summary>
    /// The position is the lower-left corner measured from the parent's lower-left corner; the clip
    /// rectangle expected in the first test relies on this.
    /// </summary>
    private Image Img(string name, Transform parent, float x, float y, float w, float h)
        => Element(name, parent, x, y, w, h).GameObject.AddComponent<Image>();

    [Fact]
    public void CanvasesDrawInHierarchyOrderWithOverridesMasksAndGroupAlpha()
    {
        // Made before the panel yet expected last: the overriding order of 5 has to beat creation
        // order.
        var popupRt = Element("popupCanvas", 0, 0, 1080, 1920);
        var popup = popupRt.GameObject.AddComponent<Canvas>();
        popup.OverrideSorting = true;
        popup.SortingOrder = 5;
        Img("popup", popupRt.Transform, 0, 0, 100, 100);
        var panel = Img("panel", Canvas.Transform, 100, 100, 800, 1200);
        var label = Element("label", panel.Transform, 20, 1000, 700, 100).GameObject.AddComponent<Text>();
        // The colour tag splits the label into two text commands, "Score " and "10", which is why
        // "label" stands twice in the expected order.
        label.Value = "Score <color=white>10</color>";
        var view = Img("view", panel.Transform, 50, 100, 400, 300);
        view.GameObject.AddComponent<Mask>();
        // Spans x -100 to 800 in a view 400 wide, so it sticks out on both sides and has something
        // to clip.
        var item = Img("item", view.Transform, -100, 0, 900, 50);
        var faded = Img("faded", panel.Transform, 0, 0, 10, 10);
        faded.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Host.Step();

        var overlay = CommandsOf(Frame.PassCount - 1);
        Assert.Equal(DrawPassKind.Overlay, Frame.Passes[Frame.PassCount - 1].Kind);
        Assert.Equal(new[] { "panel", "label", "label", "view", "item", "faded", "popup" }, overlay.Select(NameOf).ToArray());
        var texts = overlay.Where(c => c.Kind == DrawCommandKind.Text).ToList();
        // A command draws only a slice of its Text, given by start and length, so the slice is
        // compared and not the whole string.
        Assert.Equal("Score ", texts[0].Text!.Substring(texts[0].TextStart, texts[0].TextLength));
        Assert.Equal("10", texts[1].Text!.Substring(texts[1].TextStart, texts[1].TextLength));
        var masked = overlay.Single(c => NameOf(c) == "item");
        Assert.True(masked.Clip);
        // The view's own rectangle in screen space: 100 + 50 across, 100 + 100 up, and its size of
        // 400×300.
        Assert.Equal(new Rect(150, 200, 400, 300), masked.ClipRect);
        // A mask clips what lies below it in the hierarchy, not the graphic on its own object.
        Assert.False(overlay.Single(c => NameOf(c) == "view").Clip);
        var fadedCmd = overlay.Single(c => NameOf(c) == "faded");
        // Half of 255 is 127.5, so rounding either way is accepted.
        Assert.InRange(Frame.Vertices[fadedCmd.VertexStart].Color.A, 127, 128);

        view.GameObject.GetComponent<Mask>()!.ShowMaskGraphic = false;
        // A group alpha of zero removes the commands of the panel and all its descendants instead
        // of drawing them transparent. The popup is not under the panel and stays.
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        Host.Step();
        Assert.Equal(new[] { "popup" }, CommandsOf(Frame.PassCount - 1).Select(NameOf).ToArray());
    }

    // An outlined label: eight copies in the outline's colour round the text, behind it, fading with it.
    [Fact]
    public void AnOutlineIsDrawnRoundTheTextBehindItAndFadesWithIt()
    {
        var label = Element("label", Canvas.Transform, 100, 100, 600, 100).GameObject.AddComponent<Text>();
        label.Value = "Wow";
        label.Color = new Color(1f, 0.8f, 0.2f, 0.5f);
        label.OutlineColor = new Color(0f, 0f, 0f, 0.8f);
        label.OutlineWidth = 4f;
        Host.Step();
        var texts = CommandsOf(Frame.PassCount - 1).Where(c => c.Kind == DrawCommandKind.Text).ToList();
        // Eight outline copies and the text itself.
        Assert.Equal(9, texts.Count);
        // The face comes last in drawing order, which is what puts the outline behind it.
        var face = texts[^1];
        Assert.Equal(label.Color, face.Color);
        // M41 and M42 hold the translation, so this is where the text starts.
        var pen = new Vector2(face.Transform.M41, face.Transform.M42);
        foreach (var ring in texts.Take(8))
        {
            // The outline's alpha is multiplied by the label's: 0.8 × 0.5 = 0.4. Its colour
            // channels stay its own.
            Assert.Equal(new Color(0f, 0f, 0f, 0.4f), ring.Color);
            // Only the distance from the face is fixed, at the outline width; the angles of the
            // copies are left open.
            Assert.Equal(4f, Vector2.Distance(new Vector2(ring.Transform.M41, ring.Transform.M42), pen), 3);
        }

        label.OutlineWidth = 0f;
        Host.Step();
        Assert.Single(CommandsOf(Frame.PassCount - 1), c => c.Kind == DrawCommandKind.Text);
    }

    [Fact]
    public void ACameraCanvasDrawsInItsCamerasPassOverTheGameCamera()
    {
        var gameCam = new GameObject("GameCamera").AddComponent<Camera>();
        gameCam.Transform.Position = new Vector3(0, 0, -10);
        gameCam.OrthographicSize = 5;
        var uiGo = new GameObject("UiCamera");
        uiGo.Transform.Position = new Vector3(1000, 0, -10);
        var uiCam = uiGo.AddComponent<Camera>();
        // The higher depth places this camera's pass after the game camera's.
        uiCam.Depth = 1;
        uiCam.ClearFlags = CameraClearFlags.Depth;
        // The canvas must be drawn by its camera even though the mask selects no layer.
        uiCam.CullingMask = 0;
        // Half of the 1920 pixel screen height, so one world unit covers one pixel and the 100
        // unit button measures 100 pixels.
        uiCam.OrthographicSize = 960;
        Canvas.WorldCamera = uiCam;
        Canvas.PlaneDistance = 50;
        var button = Img("button", Canvas.Transform, 0, 0, 100, 100);
        var tap = button.GameObject.AddComponent<TapGesture>();
        int taps = 0;
        tap.Tapped += _ => taps++;
        Host.Step();

        Assert.Same(gameCam, Frame.Passes[0].Camera);
        Assert.Same(uiCam, Frame.Passes[1].Camera);
        // The button may appear in its camera's pass only, neither in the game camera's pass nor
        // in the one after.
        Assert.Empty(CommandsOf(0));
        Assert.Empty(CommandsOf(2));
        var cmd = Assert.Single(CommandsOf(1));
        // The first vertex is the button's lower-left corner. Projected back through the camera it
        // must land on pixel (0, 0), at the plane distance of 50.
        var corner = Frame.Vertices[cmd.VertexStart].Position;
        var screen = uiCam.WorldToScreenPoint(corner);
        Assert.Equal(0f, screen.X, 2);
        Assert.Equal(0f, screen.Y, 2);
        Assert.Equal(50f, screen.Z, 2);
        Assert.Equal(50f, cmd.Depth, 2);

        Assert.Equal(new Rect(0, 0, 100, 100), Round(RectTransformUtility.ScreenRect(button.RectTransform)));
        // The button's local origin sits on the screen's lower-left corner at one unit per pixel,
        // so the screen point comes back unchanged.
        Assert.Equal(new Vector2(25, 75), Round(RectTransformUtility.ScreenPointToLocalPointInRectangle(button.RectTransform, new Vector2(25, 75))));

        var pointer = Host.World.GetSystem<InputSystem>().UseScriptedPointer();
        pointer.Tap(Host, new Vector2(50, 50));
        // x = 150 lies beyond the button's 100 pixels, so only the first tap counts.
        pointer.Tap(Host, new Vector2(150, 50));
        Assert.Equal(1, taps);

        // Authored on the camera's plane: kept just inside the near plane, so it is still drawn and still touched.
        Canvas.PlaneDistance = 0;
        Host.Step();
        cmd = Assert.Single(CommandsOf(1));
        Assert.InRange(cmd.Depth, uiCam.NearClipPlane, uiCam.NearClipPlane + 0.1f);
        pointer.Tap(Host, new Vector2(50, 50));
        // The counter runs on from the earlier tap, so one more hit makes two.
        Assert.Equal(2, taps);
    }

    /// <summary>
    /// Columns: the limit's layer (null for no limit), the limit's order, whether to clear, and the
    /// names expected in drawing order. The limit is exclusive: at ("Default", 20) the popup,
    /// itself at 20, is left out, and at ("Default", 10) the header goes as well.
    /// </summary>
    public static TheoryData<string?, int, bool, string[]> SnapshotCases => new()
    {
        // A popup's backdrop: what sorts before the popup's layer and order.
        { "Default", 20, false, ["back", "screen", "header"] },
        { "Default", 10, true, ["back", "screen"] },
        // The layer decides before the order.
        { "Background", 0, false, [] },
        { "Overlayer", -5, false, ["back", "screen", "header", "popup"] },
        { null, 0, false, ["back", "screen", "header", "popup", "over"] },
    };

    [Theory]
    [MemberData(nameof(SnapshotCases))]
    public void AnInterfaceSnapshotDrawsIntoItsTextureOnlyWhatSortsBelowItsLimit(string? layer, int order, bool clear, string[] expected)
    {
        // Layers sort in the order they are defined here, so Background lies lowest and Overlayer
        // highest.
        SortingLayer.Define("Background", "Default", "Overlayer");
        Img("screen", Canvas.Transform, 0, 0, 100, 100);
        var header = MakeCanvas("headerCanvas", 10);
        Img("header", header.Transform, 0, 0, 100, 100);
        // Nested in the header's canvas, which has order 10, but its override lets it sort by its
        // own 20, so a limit can separate the two.
        var popupRt = Element("popupCanvas", header.Transform, 0, 0, 1080, 1920);
        var popup = popupRt.GameObject.AddComponent<Canvas>();
        popup.OverrideSorting = true;
        popup.SortingOrder = 20;
        Img("popup", popupRt.Transform, 0, 0, 100, 100);
        // Order -5 is the lowest of all, yet this canvas sorts last because its layer is the
        // highest.
        var over = MakeCanvas("overCanvas", -5);
        over.SortingLayerName = "Overlayer";
        Img("over", over.Transform, 0, 0, 100, 100);
        // The opposite case: created last and with the highest order, but drawn first because of
        // its layer.
        var back = MakeCanvas("backCanvas", 100);
        back.SortingLayerName = "Background";
        Img("back", back.Transform, 0, 0, 100, 100);
        Host.Step();

        var target = new RenderTexture(1080, 1920);
        var recording = (RecordingBackend)RenderSystem.Of(Host.World).Backend;
        var names = new List<string>();
        DrawPass snapshot = default;
        // Runs inside RenderOverlayNow, so the names and the pass are filled in by the time that
        // call returns.
        recording.Executed = list =>
        {
            snapshot = list.Passes[0];
            for (int i = 0; i < snapshot.OrderCount; i++) names.Add(NameOf(list.SortedCommand(snapshot, i)));
        };
        // The layer name is turned into its sorting value, since the limit compares layers by
        // position. No layer means no limit, and everything is drawn.
        SortingLimit? limit = layer is null ? null : new SortingLimit(SortingLayer.GetLayerValueFromName(layer), order);
        RenderSystem.Of(Host.World).RenderOverlayNow(target, clear, Color.Black, limit);
        // Detached before the next step, so the ordinary frame does not add its own commands to
        // the names.
        recording.Executed = null;

        Assert.Equal(expected, names);
        Assert.Same(target, snapshot.Target);
        Assert.Equal(DrawPassKind.Overlay, snapshot.Kind);
        Assert.Equal(clear, snapshot.ClearColor);
        // The frame after it draws everything on the screen again.
        Host.Step();
        Assert.Equal(["back", "screen", "header", "popup", "over"], CommandsOf(Frame.PassCount - 1).Select(NameOf).ToArray());
        // The snapshot's texture must not stay behind as the target of the normal frame.
        Assert.Null(Frame.Passes[Frame.PassCount - 1].Target);
    }

    /// <summary>
    /// Two decimals absorb the float error of the trip through the camera, so exact equality can be
    /// used on the result.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));

    /// <summary>
    /// The last row's 15.838 comes from the angle: a tenth of a quarter turn is 9°, and a ray 9°
    /// off the left edge meets the top, 100 up, at 100 · tan 9° = 15.838. Horizontal from origin 1
    /// fills from the right: 200 - 0.25 · 200 = 150.
    /// </summary>
    public static TheoryData<FillMethod, int, bool, float, float, float, float, float> FillCases => new()
    {
        // method, origin, clockwise, amount => x range and y range of the drawn vertices (rect 0..200 × 0..100)
        { FillMethod.Horizontal, 0, true, 0.25f, 0, 50, 0, 100 },
        { FillMethod.Horizontal, 1, true, 0.25f, 150, 200, 0, 100 },
        { FillMethod.Vertical, 1, true, 0.5f, 0, 200, 50, 100 },
        // From the bottom, clockwise: half a turn covers the left half.
        { FillMethod.Radial360, 0, true, 0.5f, 0, 100, 0, 100 },
        { FillMethod.Radial360, 0, false, 0.5f, 100, 200, 0, 100 },
        // Around the bottom edge's middle, from the left over the top: a quarter turn is the left half.
        { FillMethod.Radial180, 0, true, 0.5f, 0, 100, 0, 100 },
        // From the lower-left corner, clockwise from the top edge: a small amount hugs the left edge.
        { FillMethod.Radial90, 0, true, 0.1f, 0, 15.838f, 0, 100 },
    };

    [Theory]
    [MemberData(nameof(FillCases))]
    public void FilledImagesDrawOnlyTheirShare(FillMethod method, int origin, bool clockwise, float amount, float x0, float x1, float y0, float y1)
    {
        var img = Img("fill", Canvas.Transform, 0, 0, 200, 100);
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillClockwise = clockwise;
        img.FillAmount = amount;
        Host.Step();
        var cmd = Assert.Single(CommandsOf(Frame.PassCount - 1));
        // Cut down to this command's own vertices, because the frame keeps those of all commands
        // in one buffer.
        var v = Frame.Vertices.Slice(cmd.VertexStart, cmd.VertexCount).ToArray();
        Assert.Equal(x0, v.Min(p => p.Position.X), 2);
        Assert.Equal(x1, v.Max(p => p.Position.X), 2);
        Assert.Equal(y0, v.Min(p => p.Position.Y), 2);
        Assert.Equal(y1, v.Max(p => p.Position.Y), 2);
        // Uvs follow the positions (white texture, full uv rect).
        Assert.All(v, p => Assert.Equal(p.Position.X / 200f, p.Uv.X, 3));
        // An empty fill must give no command at all, not one without area.
        img.FillAmount = 0f;
        Host.Step();
        Assert.Empty(CommandsOf(Frame.PassCount - 1));
    }

    [Fact]
    public void RawImagesDrawTheirTextureThroughTheirUvWindow()
    {
        var tex = new RenderTexture(64, 32);
        var raw = Element("raw", 10, 20, 64, 32).GameObject.AddComponent<RawImage>();
        raw.Texture = tex;
        // Selects the right half of the texture: u runs from 0.5 to 1, v over the full height.
        raw.UvRect = new Rect(0.5f, 0, 0.5f, 1);
        Host.Step();
        var cmd = Assert.Single(CommandsOf(Frame.PassCount - 1));
        Assert.Same(tex, cmd.Texture);
        var v = Frame.Vertices.Slice(cmd.VertexStart, 4).ToArray();
        Assert.Equal(new Vector2(10, 20), v[0].Position.XY());
        Assert.Equal(new Vector2(0.5f, 0), v[0].Uv);
        // Vertex 2 is the corner opposite vertex 0, so these two fix the whole window.
        Assert.Equal(new Vector2(1, 1), v[2].Uv);
    }

    [Fact]
    public void SlicedImagesKeepTheirBordersAndShrinkThemInSmallBoxes()
    {
        var tex = new Texture2D(32, 32);
        var sprite = Sprite.Create(tex, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 100f, new Vector4(8, 8, 8, 8));
        var img = Img("sliced", Canvas.Transform, 0, 0, 300, 100);
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;
        Host.Step();
        var cmd = Assert.Single(CommandsOf(Frame.PassCount - 1));
        // A 4×4 grid of vertices makes nine quads, and nine times six indices is 54.
        Assert.Equal(16, cmd.VertexCount);
        Assert.Equal(54, cmd.IndexCount);
        var xs = Frame.Vertices.Slice(cmd.VertexStart, 4).ToArray().Select(v => v.Position.X).ToArray();
        // One row of the grid from left to right: the 8 unit borders keep their size and the
        // middle takes the rest, up to 300 - 8 = 292.
        Assert.Equal(new[] { 0f, 8f, 292f, 300f }, xs);
        // The border's inner edge in the texture: 8 / 32 = 0.25.
        Assert.Equal(0.25f, Frame.Vertices[cmd.VertexStart + 1].Uv.X, 4);
        Assert.Same(tex, cmd.Texture);

        // Narrower than the two borders together (16), so each is halved to 4 and the middle
        // column has no width.
        img.RectTransform.SizeDelta = new Vector2(8, 100);
        img.FillCenter = false;
        Host.Step();
        cmd = Assert.Single(CommandsOf(Frame.PassCount - 1));
        // Only the centre quad is gone, 54 - 6; the other quads of the zero-width column keep
        // their indices.
        Assert.Equal(48, cmd.IndexCount);
        xs = Frame.Vertices.Slice(cmd.VertexStart, 4).ToArray().Select(v => v.Position.X).ToArray();
        Assert.Equal(new[] { 0f, 4f, 4f, 8f }, xs);
    }
}
