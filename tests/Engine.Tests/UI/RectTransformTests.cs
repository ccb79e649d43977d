/*
 * Checks how anchors, pivot, offsets and size deltas turn into rectangles and positions, and how
 * changes travel between a rectangle, its transform and its children. Most tests hang a child
 * under the 400×200 box from Parent, whose space runs from (-200, -100) to (200, 100), and read
 * the results straight after setting the properties. Tests about root canvases, change notices and
 * clones step the host first. The second class checks that a cloned interface is independent of
 * its source.
 */
using System.Numerics;
using Prismfall.Engine.UI;

namespace Prismfall.Engine.Tests.UI;

public sealed class RectTransformTests : UiFixture
{
    private RectTransform Parent()
    {
        // 400×200 box centred on the screen; its own space has the origin at its centre.
        var p = RectTransform.Create("parent", Canvas.Transform);
        p.SizeDelta = new Vector2(400, 200);
        return p;
    }

    /// <summary>
    /// Size is the anchors' span of the parent plus sizeDelta; the local position is the anchor
    /// point plus anchoredPosition; the rectangle is measured from the pivot. Last row: width 400 -
    /// 40 = 360, height 0 + 30, position (-200 + 20, 100 - 5) = (-180, 95), and with the pivot at
    /// the top left the rectangle starts at (0, -30).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Vector2> AnchorCases => new()
    {
        // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition => rect (own space), local position in the parent
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), new(10, 20), new Rect(-50, -25, 100, 50), new(10, 20) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-20, -10), new(0, 0), new Rect(-190, -95, 380, 190), new(0, 0) },
        { new(0, 0), new(0, 0), new(0, 0), new(100, 50), new(5, 5), new Rect(0, 0, 100, 50), new(-195, -95) },
        { new(1, 1), new(1, 1), new(1, 1), new(100, 50), new(-10, -10), new Rect(-100, -50, 100, 50), new(190, 90) },
        { new(0, 0.5f), new(1, 0.5f), new(0.5f, 1), new(0, 40), new(0, 0), new Rect(-200, -40, 400, 40), new(0, 0) },
        { new(0, 1), new(1, 1), new(0, 1), new(-40, 30), new(20, -5), new Rect(0, -30, 360, 30), new(-180, 95) },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void AnchorsAndPivotPlaceTheRectangleInItsParent(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 size, Vector2 pos, Rect rect, Vector2 local)
    {
        var child = RectTransform.Create("child", Parent());
        child.AnchorMin = aMin;
        child.AnchorMax = aMax;
        child.Pivot = pivot;
        child.SizeDelta = size;
        child.AnchoredPosition = pos;
        Assert.Equal(rect, child.Rect);
        Assert.Equal(local, child.Transform.LocalPosition.XY());
    }

    [Fact]
    public void OffsetsSetTheCornersAgainstTheAnchors()
    {
        var child = RectTransform.Create("child", Parent());
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        // Each offset is a corner's distance from its own anchor. The child runs from -190 to 170
        // across and from -80 to 60 up, which gives the size (360, 140) and the centre (-10, -10).
        // The size delta is OffsetMax less OffsetMin.
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), child.OffsetMax);
        Assert.Equal(new Vector2(360, 140), child.Rect.Size);
        Assert.Equal(new Vector2(-10, -10), child.Transform.LocalPosition.XY());
        Assert.Equal(new Vector2(-40, -60), child.SizeDelta);
    }

    [Fact]
    public void AParentResizeReachesStretchedChildrenWithOneNotice()
    {
        var parent = Parent();
        var stretched = RectTransform.Create("stretched", parent);
        stretched.AnchorMin = Vector2.Zero;
        stretched.AnchorMax = Vector2.One;
        stretched.SizeDelta = Vector2.Zero;
        var fixedSize = RectTransform.Create("fixed", parent);
        var watcher = stretched.GameObject.AddComponent<DimensionWatcher>();
        int stretchedNotices = 0, fixedNotices = 0;
        // Both rectangles are read before the handlers are attached, so that working them out for
        // the first time is not counted as a change.
        _ = stretched.Rect;
        _ = fixedSize.Rect;
        stretched.RectChanged += _ => stretchedNotices++;
        fixedSize.RectChanged += _ => fixedNotices++;
        // Drops any calls made during setup; only those caused by the resize below count.
        watcher.Calls = 0;

        parent.SizeDelta = new Vector2(600, 300);
        Host.Step();

        Assert.Equal(new Vector2(600, 300), stretched.Rect.Size);
        // Width and height both change, yet the listener hears of it once.
        Assert.Equal(1, stretchedNotices);
        Assert.Equal(1, watcher.Calls);
        // A child that does not stretch keeps its rectangle, so its listeners must hear nothing.
        Assert.Equal(0, fixedNotices);
    }

    [Fact]
    public void MovingTheTransformMovesTheAnchoredPosition()
    {
        var child = RectTransform.Create("child", Parent());
        child.AnchorMin = child.AnchorMax = Vector2.Zero;
        child.AnchoredPosition = new Vector2(5, 5);
        child.Transform.LocalPosition = new Vector3(-100, -50, 3);
        // Measured from the anchor at the parent's lower-left corner, (-200, -100): -100 + 200 =
        // 100 and -50 + 100 = 50.
        Assert.Equal(new Vector2(100, 50), child.AnchoredPosition);
        Assert.Equal(3f, child.Transform.LocalPosition.Z);
    }

    [Fact]
    public void SetInsetAndSizeFromTheTopEdge()
    {
        var child = RectTransform.Create("child", Parent());
        child.SetInsetAndSizeFromParentEdge(RectEdge.Top, 10, 50);
        child.SetInsetAndSizeFromParentEdge(RectEdge.Left, 20, 80);
        // Parent spans x -200..200, y -100..100: the child's top is 10 below the top, its left 20 right of the left.
        Span<Vector3> c = stackalloc Vector3[4];
        child.GetWorldCorners(c);
        // The parent is centred on the 1080×1920 screen at (540, 960), so this is its top-left
        // corner, (340, 1060).
        var parentCorner = new Vector2(540 - 200, 960 + 100);
        // Corner 0 is the lower left: 20 to the right, and inset 10 plus height 50 down. Corner 2
        // is the upper right: 20 + 80 across and 10 down.
        Assert.Equal(parentCorner + new Vector2(20, -60), c[0].XY());
        Assert.Equal(parentCorner + new Vector2(100, -10), c[2].XY());
    }

    /// <summary>
    /// The reference is 1080×1920. At 1080×960, match 0 follows the width, 1080 / 1080 = 1, and
    /// match 1 the height, 960 / 1920 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 960, 0f, 1f)]
    [InlineData(1080, 960, 1f, 0.5f)]
    public void TheRootCanvasCoversTheScreenAtTheReferenceResolution(int w, int h, float match, float scale)
    {
        // The screen size is static state shared with other tests, so the finally block puts the
        // reference size back even when an assertion fails.
        Screen.Configure(w, h);
        try
        {
            Canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = match;
            Host.Step();
            Assert.Equal(scale, Canvas.ScaleFactor, 4);
            Assert.Equal(new Vector2(w / scale, h / scale), Canvas.RectTransform.Rect.Size);
            // A 100×100 square in the lower-left corner covers 100·scale screen pixels there.
            var sq = Element("sq", 0, 0, 100, 100);
            Span<Vector3> c = stackalloc Vector3[4];
            sq.GetWorldCorners(c);
            Assert.Equal(Vector2.Zero, c[0].XY());
            Assert.Equal(new Vector2(100 * scale, 100 * scale), c[2].XY());
        }
        finally { Screen.Configure(Screen.ReferenceWidth, Screen.ReferenceHeight); }
    }

    [Fact]
    public void ARootCanvasMovedUnderAnotherKeepsItsAuthoredRectangle()
    {
        var go = new GameObject("popup");
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = new Vector2(-100, -200);
        var popup = go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>().UiScaleMode = CanvasScaleMode.ConstantPixelSize;
        go.GetComponent<CanvasScaler>()!.ScaleFactor = 2f;
        Host.Step();
        Assert.True(popup.IsRootCanvas);
        Assert.Equal(new Vector3(2, 2, 1), go.Transform.LocalScale);
        // While it is a root the canvas covers the screen whatever its anchors and size delta say:
        // 1080 / 2 by 1920 / 2 at scale 2, centred on the screen.
        Assert.Equal(new Vector2(540, 960), rt.Rect.Size);
        Assert.Equal(new Vector3(540, 960, 0), go.Transform.Position);

        var frame = Element("frame", 100, 100, 600, 400);
        // No longer a root, so the scale of 2 has to go and the authored anchors and size delta
        // take effect again.
        go.Transform.SetParent(frame.Transform, false);
        Host.Step();
        Assert.False(popup.IsRootCanvas);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        // Stretched over the 600×400 frame with a size delta of (-100, -200).
        Assert.Equal(new Vector2(500, 200), rt.Rect.Size);
        Assert.Equal(new Vector2(-100, -200), rt.SizeDelta);
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        // The frame starts at (100, 100), and the missing 100 and 200 are split evenly between
        // opposite sides: 50 from the left, 100 from the bottom.
        Assert.Equal(new Vector2(150, 200), c[0].XY());
    }

    /// <summary>
    /// Counts the component callback, which is a separate route from the RectChanged event and has
    /// to fire just as often.
    /// </summary>
    private sealed class DimensionWatcher : UIBehaviour
    {
        public int Calls;
        protected override void OnRectTransformDimensionsChange() => Calls++;
    }
}

public sealed class InterfaceCloneTests : UiFixture
{
    [Fact]
    public void ACloneKeepsItsRectanglesAndPointsAtItsOwnParts()
    {
        var panel = Element("panel", 100, 100, 400, 300);
        var view = RectTransform.Create("view", panel);
        view.AnchorMin = Vector2.Zero;
        view.AnchorMax = Vector2.One;
        view.OffsetMin = new Vector2(10, 10);
        view.OffsetMax = new Vector2(-10, -10);
        var content = RectTransform.Create("content", view);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        // A reference within the tree to be cloned: the copy has to point to its own content, not
        // to this one.
        scroll.Content = content;
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(4, 4, 4, 4);
        int notices = 0;
        view.RectChanged += _ => notices++;

        var copy = EngineObject.Instantiate(panel.GameObject, Canvas.Transform);
        copy.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(600, 100);
        Host.Step();

        var copyView = copy.Transform.Find("view")!.GameObject;
        var copyScroll = copyView.GetComponent<ScrollRect>()!;
        Assert.Same(copyView.Transform.Find("content")!.GameObject.GetComponent<RectTransform>(), copyScroll.Content);
        Assert.Equal(view.Rect, copyView.GetComponent<RectTransform>()!.Rect);
        Assert.Equal(new Vector2(10, 10), copyView.GetComponent<RectTransform>()!.OffsetMin);
        // Padding is an object, so a shared instance would let a change to one group alter the
        // other.
        Assert.NotSame(group.Padding, copyScroll.Content!.GameObject.GetComponent<VerticalLayoutGroup>()!.Padding);
        Span<Vector3> c = stackalloc Vector3[4];
        copyView.GetComponent<RectTransform>()!.GetWorldCorners(c);
        // The copy's corner at (600, 100) plus the view's inset of 10 on both axes.
        Assert.Equal(new Vector2(610, 110), c[0].XY());
        // Compared with the count so far, as earlier steps may have raised notices. Resizing the
        // copy must not reach a handler attached to the source's view.
        int before = notices;
        copyView.GetComponent<RectTransform>()!.SizeDelta = new Vector2(-40, -40);
        Assert.Equal(before, notices);
    }
}
