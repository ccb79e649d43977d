/*
 * Checks how a scroll view moves its list: rubber-band edges, inertia, movement types, scrollbar
 * coupling, wheel input and dragging against tapping. xUnit builds a new instance for each test
 * case, so the window, list and scripted pointer made in the constructor start fresh. A test then
 * moves the pointer or sets a position, steps the host and reads content.AnchoredPosition.Y. That
 * value is 0 with the list at its top and list height minus window height at the bottom, by
 * default 1200 - 400 = 800.
 */
using System.Numerics;
using Prismfall.Engine.UI;

namespace Prismfall.Engine.Tests.UI;

public sealed class ScrollRectTests : UiFixture
{
    private readonly ScrollRect scroll;
    private readonly RectTransform content;
    private readonly ScriptedPointer pointer;
    private static readonly Vector2 Centre = new(540, 960);

    public ScrollRectTests()
    {
        // A 400×400 window centred on the screen over a 400-wide list, top edges together.
        var view = Area("view", 340, 760, 400, 400);
        view.GameObject.AddComponent<Mask>();
        scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        content = RectTransform.Create("content", view.Transform);
        // With anchors and pivot on the top edge, AnchoredPosition.Y reads directly as the
        // distance scrolled down. The anchors span the full width, so a SizeDelta.X of 0 means as
        // wide as the window.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1200);
        scroll.Content = content;
        pointer = Host.World.GetSystem<InputSystem>().UseScriptedPointer();
        Host.Step();
    }

    /// <summary>
    /// Maps a pull of d pixels past the edge to the smaller one shown, which nears view without
    /// reaching it. For d = 180, view = 400 and factor = 0.55: 180 × 0.55 / 400 = 0.2475 and 1 - 1
    /// / 1.2475 ≈ 0.198, so about 79 px.
    /// </summary>
    private static float Rubber(float d, float view, float factor) => (1f - 1f / (d * factor / view + 1f)) * view;

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.55f)]
    public void PullingPastTheEdgeResistsByTheRubberFactorAndSpringsBack(float factor)
    {
        scroll.ElasticRubberFactor = factor;
        // 200 px down in steps of 20: the drag starts after the first step, so 180 px count.
        pointer.Drag(Host, Centre, Centre - new Vector2(0, 200), steps: 10, release: false);
        Assert.Equal(-Rubber(180, 400, factor), content.AnchoredPosition.Y, 2);
        pointer.Release();
        Host.Step(60);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void InertiaGlidesOnAndSlowsByTheDecelerationRatePerSecond()
    {
        content.SizeDelta = new Vector2(0, 6000);
        Host.Step();
        pointer.Drag(Host, Centre - new Vector2(0, 150), Centre + new Vector2(0, 150), steps: 10);
        float atRelease = content.AnchoredPosition.Y;
        float v0 = scroll.Velocity.Y;
        Assert.True(v0 > 500f, $"velocity {v0}");
        Host.Step(60);
        // Sixty frames count as one second, after which 0.135 of the speed is left. The last
        // argument is a tolerance of 1 % of the release speed.
        Assert.Equal(v0 * 0.135f, scroll.Velocity.Y, v0 * 0.01f);
        Assert.True(content.AnchoredPosition.Y > atRelease + 100f);
        Host.Step(600);
        // Decay alone would leave a tiny remainder, so an exact 0 also needs a slow glide to be
        // cut off.
        Assert.Equal(0f, scroll.Velocity.Y);
    }

    [Theory]
    [InlineData(ScrollMovementType.Clamped, 0f, 0f)]
    [InlineData(ScrollMovementType.Unrestricted, -180f, -180f)]
    public void ClampedStopsAtTheEdgeUnrestrictedFollowsTheFinger(ScrollMovementType type, float whileHeld, float afterwards)
    {
        scroll.MovementType = type;
        // Without inertia the release adds no movement, so the later reading shows the movement
        // type alone.
        scroll.Inertia = false;
        pointer.Drag(Host, Centre, Centre - new Vector2(0, 200), steps: 10, release: false);
        Assert.Equal(whileHeld, content.AnchoredPosition.Y, 2);
        pointer.Release();
        Host.Step(60);
        Assert.Equal(afterwards, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void ValueChangedCarriesTheNormalisedPositionAndScrollBarsFollow()
    {
        var barRt = Element("bar", 740, 760, 20, 400);
        var handle = RectTransform.Create("handle", barRt);
        var bar = barRt.GameObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle;
        scroll.VerticalScrollbar = bar;
        // The bar was assigned to a scroll view already enabled; switching off and on takes it
        // through enabling again with the bar in place.
        scroll.Enabled = false;
        scroll.Enabled = true;
        var seen = new List<Vector2>();
        scroll.OnValueChanged += seen.Add;
        Host.Step();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);

        scroll.VerticalNormalizedPosition = 0f;
        Host.Step();
        Assert.Equal(800f, content.AnchoredPosition.Y, 2);
        Assert.Equal(new Vector2(0, 0), seen[^1]);
        Assert.Equal(400f / 1200f, bar.Size, 4);
        Assert.Equal(0f, bar.Value, 4);

        // Now the bar drives the list: 1 is the top and 0 the bottom, so 0.5 gives 800 × (1 - 0.5)
        // = 400.
        bar.Value = 0.5f;
        Host.Step();
        Assert.Equal(400f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0.5f, seen[^1].Y, 4);
        // The handle fills a third of the track, so its lower edge travels over the other two
        // thirds: 0.5 × 2/3 = 1/3.
        Assert.Equal(0.5f * (1 - 1f / 3f), handle.AnchorMin.Y, 4);
    }

    [Fact]
    public void TheWheelScrollsBySensitivityTowardsTheTopWhenTurnedAway()
    {
        scroll.MovementType = ScrollMovementType.Clamped;
        scroll.ScrollSensitivity = 1f;
        // Starting halfway leaves room both ways: 400 - 60 = 340, while 340 + 2000 is held at 800.
        content.AnchoredPosition = new Vector2(0, 400);
        Host.Step();
        pointer.Scroll(Centre, 60f);
        Host.Step();
        Assert.Equal(340f, content.AnchoredPosition.Y, 2);
        pointer.Scroll(Centre, -2000f);
        Host.Step();
        Assert.Equal(800f, content.AnchoredPosition.Y, 2);   // clamped at the bottom
        pointer.Scroll(new Vector2(10, 10), 60f);             // not over the list
        Host.Step();
        Assert.Equal(800f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void ASwitchedOffScrollViewIgnoresDrags()
    {
        content.AnchoredPosition = new Vector2(0, 400);
        Host.Step();
        scroll.Enabled = false;
        pointer.Drag(Host, Centre, Centre + new Vector2(0, 100));
        Host.Step(30);
        Assert.Equal(400f, content.AnchoredPosition.Y, 2);
        scroll.Enabled = true;
        pointer.Drag(Host, Centre, Centre + new Vector2(0, 100));
        Assert.True(content.AnchoredPosition.Y > 450f);
    }

    [Fact]
    public void DraggingTheListFailsTapsOnItsItemsWhileAShortTouchTaps()
    {
        var item = Area("item", content.Transform, 0, 0, 400, 100);
        // Moves the item to the list's top-left corner, where it covers y 1060..1160 on screen and
        // has the touch point at 1110 in its middle.
        item.RectTransform.AnchorMin = item.RectTransform.AnchorMax = item.RectTransform.Pivot = new Vector2(0, 1);
        var tap = item.GameObject.AddComponent<TapGesture>();
        int taps = 0;
        tap.Tapped += _ => taps++;
        Host.Step();
        var onItem = new Vector2(540, 1110);
        pointer.Tap(Host, onItem);
        Assert.Equal(1, taps);
        pointer.Drag(Host, onItem, onItem + new Vector2(0, 24), steps: 2);
        Assert.Equal(1, taps);
    }
}
