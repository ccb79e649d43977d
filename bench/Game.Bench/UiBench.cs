/*
 * Builds an interface in code, then changes the gauge, the scroll velocity and the pointer before
 * each host step, so that layout, drawing and input all have work in the timed frames. Canvas
 * makes the two roots and Box the fixed rectangles under them, while rows and icons are placed by
 * layout groups. Afterwards the pan events and recorded draws are counted, and too few of either
 * throws instead of returning a time.
 */
using System.Numerics;
using Prismfall.Engine;
using Prismfall.Engine.UI;

namespace Prismfall.Bench;

/// <summary>
/// An interface frame: a screen-pixel canvas and a camera canvas; a masked scroll list of 100 rows (image and two-run
/// text each, laid out by a vertical group) kept gliding, a 6×5 grid of icons, a radial fill that moves every frame,
/// and a pointer dragging a pan gesture to and fro. Layout, drawing into the list and input, headless.
/// </summary>
public static class UiBench
{
    [BenchCase("ui-canvas")]
    private static BenchResult UiCanvas()
    {
        using var host = new HeadlessHost();
        var camGo = new GameObject("InterfaceCamera");
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.Depth = 1;
        cam.CullingMask = 0;
        cam.OrthographicSize = 960;

        var overlay = Canvas("Overlay", null);
        var screen = Canvas("Screen", cam);
        var rounded = ProceduralArt.Get("RoundedRect");

        var view = Box("List", screen.Transform, 40, 200, 600, 1200);
        view.GameObject.AddComponent<Image>().Sprite = rounded;
        view.GameObject.AddComponent<Mask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = RectTransform.Create("Content", view.Transform);
        // Anchored along the top edge with the pivot there too, so the content takes the list's
        // width and grows downwards as its height is fitted.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 6;
        group.ChildForceExpandHeight = false;
        // The height follows the rows: 100 × 60 plus 99 gaps of 6 is 6,594, far more than the
        // list's 1,200, so there is room to glide.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        for (int i = 0; i < 100; i++)
        {
            var row = RectTransform.Create("Row" + i, content);
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 60;
            var img = row.GameObject.AddComponent<Image>();
            img.Sprite = rounded;
            img.Type = ImageType.Sliced;
            img.PixelsPerUnitMultiplier = 3;
            var t = RectTransform.Create("Text", row).GameObject.AddComponent<Text>();
            t.RectTransform.AnchorMin = Vector2.Zero;
            t.RectTransform.AnchorMax = Vector2.One;
            t.RectTransform.SizeDelta = Vector2.Zero;
            t.Value = $"<color=#FFD36B>★</color> Level {i + 1} · Уровень {i + 1}";
            t.FontSize = 28;
            t.Alignment = TextAnchor.MiddleLeft;
        }

        var grid = Box("Grid", screen.Transform, 680, 200, 360, 300);
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        // Six columns need 6 × 56 + 5 × 4 = 356 of the 360 width, and five rows need 296 of the
        // 300 height.
        g.CellSize = new Vector2(56, 56);
        g.Spacing = new Vector2(4, 4);
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 6;
        for (int i = 0; i < 30; i++)
            RectTransform.Create("Icon" + i, grid).GameObject.AddComponent<Image>().Sprite = ProceduralArt.Get("Star");

        var fill = Box("Gauge", overlay.Transform, 700, 1500, 300, 300).GameObject.AddComponent<Image>();
        fill.Sprite = ProceduralArt.Get("Ring");
        fill.Type = ImageType.Filled;
        var pad = Box("Pad", overlay.Transform, 0, 1700, 1080, 220).GameObject;
        pad.AddComponent<Image>();
        var pan = pad.AddComponent<PanGesture>();
        int pans = 0;
        pan.Changed += _ => pans++;

        var pointer = host.World.GetSystem<InputSystem>().UseScriptedPointer();
        // Pressed once and not released in the loop, so the moves belong to one long drag; y =
        // 1800 lies within the pad's 1700 to 1920.
        pointer.Press(new Vector2(100, 1800));
        int frame = 0;
        var result = FrameTimer.Measure(() =>
        {
            frame++;
            fill.FillAmount = (frame % 100) / 100f;
            // A glide under way is left alone. Once it has stopped, the frame number picks the
            // next direction: frame 150 gives 2500, frame 250 gives -2500.
            if (scroll.Velocity.Y == 0f) scroll.Velocity = new Vector2(0, frame % 400 < 200 ? 2500f : -2500f);
            // x climbs by one a frame to 699, then jumps back to 100 at frame 600, staying over
            // the pad.
            pointer.MoveTo(new Vector2(100 + frame % 600, 1800));
            host.Step();
        });
        if (pans == 0) throw new InvalidOperationException("the pan gesture did not run");
        var list = RenderSystem.Of(host.World).FrameList;
        if (list.CommandCount < 50) throw new InvalidOperationException($"only {list.CommandCount} draws recorded");
        return result;
    }

    /// <summary>
    /// With a null camera this makes the screen-pixel canvas, otherwise the one tied to that
    /// camera.
    /// </summary>
    private static Canvas Canvas(string name, Camera? cam)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.WorldCamera = cam;
        go.AddComponent<CanvasScaler>();
        return c;
    }

    /// <summary>
    /// Anchors and pivot share the parent's zero corner, so x and y place the box's own corner and
    /// w and h are its plain size: the list covers 40 to 640 across and 200 to 1400 in height.
    /// </summary>
    private static RectTransform Box(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }
}
