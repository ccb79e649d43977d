/*
 * Tests how touches find their target and how tap, press, release and pan gestures respond.
 * FakeWorld answers the world hit test from plain screen rectangles, while interface areas come
 * from the fixture's canvases. The tests attach gestures that append to a log, script the pointer
 * through frames and compare the log's contents and order. Further tests cover the switches and
 * holds on the input system that keep touches off, and the frame phase in which gesture callbacks
 * run.
 */
using System.Numerics;
using Prismfall.Engine.Tests.UI;
using Prismfall.Engine.UI;

namespace Prismfall.Engine.Tests.Input;

/// <summary>World touch areas for tests: named screen rectangles, the last added on top.</summary>
internal sealed class FakeWorld : IWorldHitTester
{
    /// <summary>
    /// Order matters: HitTest searches from the end, so a later zone covers an earlier one.
    /// </summary>
    public readonly List<(Rect area, GameObject go)> Zones = new();
    /// <summary>
    /// Counts the questions asked, so a test can prove that a canvas hit kept the world from being
    /// consulted.
    /// </summary>
    public int Queries;

    public GameObject? HitTest(Vector2 p)
    {
        Queries++;
        // An inactive object is passed over and the search goes on to the zone beneath; null means
        // no active zone holds the point.
        for (int i = Zones.Count - 1; i >= 0; i--)
            if (Zones[i].area.Contains(p) && Zones[i].go.ActiveInHierarchy) return Zones[i].go;
        return null;
    }
}

public sealed class GestureTests : UiFixture
{
    private readonly InputSystem input;
    private readonly ScriptedPointer pointer;
    private readonly FakeWorld world = new();

    public GestureTests()
    {
        input = Host.World.GetSystem<InputSystem>();
        pointer = input.UseScriptedPointer();
        input.WorldHitTester = world;
    }

    private static (TapGesture tap, List<string> log) Tappable(GameObject go, string name, List<string>? log = null)
    {
        // Callers that pass a list collect several objects' taps in one order; without one the
        // target gets a list of its own.
        log ??= new List<string>();
        var tap = go.AddComponent<TapGesture>();
        tap.Tapped += _ => log.Add(name);
        return (tap, log);
    }

    private GameObject Zone(string name, Rect r)
    {
        var go = new GameObject(name);
        world.Zones.Add((r, go));
        return go;
    }

    public enum Blocker { Active, Inactive, GraphicDisabled, NotRaycastTarget, GroupLetsThrough }

    [Theory]
    [InlineData(Blocker.Active, "")]
    [InlineData(Blocker.Inactive, "button")]
    [InlineData(Blocker.GraphicDisabled, "button")]
    [InlineData(Blocker.NotRaycastTarget, "button")]
    [InlineData(Blocker.GroupLetsThrough, "button")]
    public void AFullScreenBlockerSwallowsTouchesUnlessItIsOff(Blocker state, string expected)
    {
        // The button covers the screen's middle, where the tap lands, and the popup canvas at
        // order 10 lies above it.
        var (_, log) = Tappable(Area("button", 440, 860, 200, 200).GameObject, "button");
        var popup = MakeCanvas("popup", 10);
        var blocker = Area("blocker", popup.Transform, 0, 0, 1080, 1920);
        switch (state)
        {
            case Blocker.Inactive: blocker.GameObject.SetActive(false); break;
            case Blocker.GraphicDisabled: blocker.Enabled = false; break;
            case Blocker.NotRaycastTarget: blocker.RaycastTarget = false; break;
            // The group sits on the popup canvas, above the blocker in the tree, and its setting
            // reaches down to the blocker.
            case Blocker.GroupLetsThrough: popup.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
        }
        pointer.Tap(Host, new Vector2(540, 960));
        Assert.Equal(expected, string.Join(",", log));
    }

    [Fact]
    public void TheTopmostAreaWinsByCanvasOrderThenDrawingOrder()
    {
        var log = new List<string>();
        var low = MakeCanvas("low", -5);
        Tappable(Area("under", low.Transform, 0, 0, 1080, 1920).GameObject, "under", log);
        // first spans (400, 800) to (700, 1100) and second (500, 900) to (800, 1200), so they
        // share a corner.
        Tappable(Area("first", 400, 800, 300, 300).GameObject, "first", log);
        Tappable(Area("second", 500, 900, 300, 300).GameObject, "second", log);
        // A nested canvas that sorts on its own draws over a later sibling of the main canvas.
        var nestedRt = Element("nested", 0, 0, 1080, 1920);
        // The element spans the screen but takes no touch itself, or the tap at (550, 950) would
        // not reach second.
        var nested = nestedRt.GameObject.AddComponent<Canvas>();
        nested.OverrideSorting = true;
        nested.SortingOrder = 3;
        // First among its siblings, so only the sorting override can put it over the rest of the
        // main canvas.
        nestedRt.Transform.SetAsFirstSibling();
        Tappable(Area("popup", nestedRt.Transform, 100, 100, 100, 100).GameObject, "popup", log);

        pointer.Tap(Host, new Vector2(550, 950));  // both squares: the later sibling is on top
        pointer.Tap(Host, new Vector2(450, 850));  // first only
        pointer.Tap(Host, new Vector2(50, 50));    // only the low canvas
        pointer.Tap(Host, new Vector2(150, 150));  // the nested canvas over the main one
        nested.OverrideSorting = false;
        pointer.Tap(Host, new Vector2(150, 150));  // without the override it is part of the main canvas, drawn first
        Assert.Equal(new[] { "second", "first", "under", "popup", "popup" }, log);
        // Each tap met a canvas area, low's at the least, so the world tester was not asked.
        Assert.Equal(0, world.Queries);
    }

    [Fact]
    public void WorldZonesAreTestedAfterEveryCanvasMissed()
    {
        var log = new List<string>();
        Tappable(Area("hud", 0, 1800, 1080, 120).GameObject, "hud", log);
        Tappable(Zone("zone", new Rect(0, 0, 1080, 1920)), "zone", log);
        pointer.Tap(Host, new Vector2(540, 1850));
        pointer.Tap(Host, new Vector2(540, 500));
        Assert.Equal(new[] { "hud", "zone" }, log);
    }

    [Fact]
    public void MasksClipTouchesAndGroupsThatAreNotInteractableSilenceGestures()
    {
        var log = new List<string>();
        var view = Area("view", 400, 800, 200, 200);
        view.GameObject.AddComponent<Mask>();
        Tappable(view.GameObject, "view", log);
        // A child that sticks out of the mask: outside the mask it is not there.
        Tappable(Area("item", view.Transform, 0, 0, 600, 100).GameObject, "item", log);
        // The item spans x 400 to 1000 but the mask ends at 600: 450 hits the item, 800 hits
        // nothing.
        pointer.Tap(Host, new Vector2(450, 850));
        pointer.Tap(Host, new Vector2(800, 850));
        var group = view.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        // Added only now, so the zone can show where touches fall through: at x 450 the silenced
        // view still stops them, at x 800 the mask has cut the item away.
        Tappable(Zone("zone", new Rect(0, 0, 1080, 1920)), "zone", log);
        pointer.Tap(Host, new Vector2(450, 850));   // still blocks, but nothing reacts
        pointer.Tap(Host, new Vector2(800, 850));
        Assert.Equal(new[] { "item", "zone" }, log);
    }

    [Fact]
    public void ATapOnAWorldZoneIsToldApartFromADrag()
    {
        var zone = Zone("zone", new Rect(0, 0, 1080, 1920));
        var (tap, log) = Tappable(zone, "tap");
        var pan = zone.AddComponent<PanGesture>();
        pan.Began += g => log.Add($"began {g.ScreenPosition.X}");
        pan.Changed += g => log.Add($"changed {g.ScreenPosition.X}");
        pan.Ended += g => log.Add($"ended {g.ScreenPosition.X}");

        // Press, move and release arrive before a single frame, and 6 pixels in all is too little
        // to begin a pan.
        pointer.Press(new Vector2(500, 500));
        pointer.MoveTo(new Vector2(505, 500));
        pointer.Release(new Vector2(506, 500));
        Host.Step();
        Assert.Equal(new[] { "tap" }, log);

        log.Clear();
        // Five steps of 20 pixels: the first is already enough to begin the pan, the next four
        // report changes, and the release ends it where the last move stopped.
        pointer.Drag(Host, new Vector2(500, 500), new Vector2(600, 500), steps: 5);
        Assert.Equal(new[] { "began 520", "changed 540", "changed 560", "changed 580", "changed 600", "ended 600" }, log);
        Assert.Equal(GestureState.Failed, tap.State);
    }

    [Theory]
    [InlineData(0.5f, 10f, true)]
    [InlineData(1.5f, 10f, false)]   // held too long
    [InlineData(0.5f, 40f, false)]   // strayed too far
    public void ATapMustStayWithinItsTimeAndDistanceLimits(float heldSeconds, float moved, bool tapped)
    {
        var zone = Zone("zone", new Rect(0, 0, 1080, 1920));
        var (tap, log) = Tappable(zone, "tap");
        // The rows bracket the limits, which lie between 0.5 and 1.5 seconds and between 10 and 40
        // pixels.
        Assert.Equal(TapGesture.DefaultTimeLimit, tap.TimeLimit);
        pointer.Press(new Vector2(500, 500));
        // The press gets a frame of its own so that the held time counts from it.
        Host.Step();
        Host.StepSeconds(heldSeconds);
        pointer.Release(new Vector2(500 + moved, 500));
        Host.Step();
        Assert.Equal(tapped, log.Count == 1);
    }

    [Fact]
    public void PressAndReleaseReportEvenWhenTheReleaseIsElsewhereButATapDoesNot()
    {
        var log = new List<string>();
        var button = Area("button", 0, 0, 200, 200).GameObject;
        // The icon has no gesture of its own, so a touch on it goes up to the button's.
        var icon = Area("icon", button.Transform, 50, 50, 100, 100);
        button.AddComponent<PressGesture>().Pressed += _ => log.Add("press");
        button.AddComponent<ReleaseGesture>().Released += _ => log.Add("release");
        Tappable(button, "tap", log);
        pointer.Tap(Host, new Vector2(100, 100));   // lands on the icon, a child of the button
        pointer.Press(new Vector2(100, 100));
        Host.Step();
        // Outside the button, which spans 0 to 200: the release is still reported, but the tap is
        // lost.
        pointer.Release(new Vector2(100, 400));
        Host.Step();
        Assert.Equal(new[] { "press", "release", "tap", "press", "release" }, log);
        Assert.NotNull(icon);
    }

    [Fact]
    public void TheInnermostTapWinsOverTapsOnItsParents()
    {
        var log = new List<string>();
        var panel = Area("panel", 0, 0, 600, 600);
        Tappable(panel.GameObject, "panel", log);
        var button = Area("button", panel.Transform, 100, 100, 100, 100);
        Tappable(button.GameObject, "button", log);
        button.GameObject.AddComponent<ReleaseGesture>().Released += _ => log.Add("release");
        panel.GameObject.AddComponent<ReleaseGesture>().Released += _ => log.Add("panel release");
        // Both taps cover this point and the inner one wins, while release gestures do not
        // compete: the button's reports first, then the panel's.
        pointer.Tap(Host, new Vector2(150, 150));
        pointer.Tap(Host, new Vector2(400, 400));
        Assert.Equal(new[] { "button", "release", "panel release", "panel", "panel release" }, log);
    }

    [Fact]
    public void TheGlobalSwitchTurnsEveryTouchOffAndCancelsADragInProgress()
    {
        var log = new List<string>();
        var zone = Zone("zone", new Rect(0, 0, 1080, 1920));
        Tappable(zone, "tap", log);
        Tappable(Area("hud", 0, 1800, 1080, 120).GameObject, "hud", log);
        var pan = zone.AddComponent<PanGesture>();
        pan.Began += _ => log.Add("began");
        pan.Ended += _ => log.Add("ended");
        pan.Cancelled += _ => log.Add("cancelled");

        // Left pressed, so the pan has begun and is still running when the switch goes off. It
        // must report cancelled, and the later release must not add ended.
        pointer.Drag(Host, new Vector2(500, 500), new Vector2(600, 500), steps: 4, release: false);
        input.TouchesEnabled = false;
        pointer.Release();
        Host.Step();
        pointer.Tap(Host, new Vector2(500, 500));
        pointer.Tap(Host, new Vector2(500, 1850));
        // The pointer is still tracked while touches are off; only the gestures stop hearing of
        // it.
        Assert.Equal(new Vector2(500, 1850), input.PointerPosition);
        pointer.Secondary(true);
        Host.Step();
        Assert.True(input.IsSecondaryButtonDown);   // still reported for developer switches
        pointer.Secondary(false);
        Host.Step();
        Assert.False(input.IsSecondaryButtonDown);
        input.TouchesEnabled = true;
        pointer.Tap(Host, new Vector2(500, 1850));
        Assert.Equal(new[] { "began", "cancelled", "hud" }, log);
    }

    [Fact]
    public void ASuspensionHoldsTouchesOffAndLeavesTheGlobalSwitchToItsOwner()
    {
        var log = new List<string>();
        var zone = Zone("zone", new Rect(0, 0, 1080, 1920));
        Tappable(zone, "tap", log);
        var pan = zone.AddComponent<PanGesture>();
        pan.Began += _ => log.Add("began");
        pan.Cancelled += _ => log.Add("cancelled");

        // Touches get through only when the owner's switch is on and nothing suspends them. Each
        // setting is flipped under the other here, and the last tap alone finds both open.
        pointer.Drag(Host, new Vector2(500, 500), new Vector2(600, 500), steps: 4, release: false);
        input.TouchesSuspended = true;
        pointer.Release();
        Host.Step();
        // The owner turns the switch off and on again meanwhile; the suspension neither hides nor undoes that.
        input.TouchesEnabled = false;
        pointer.Tap(Host, new Vector2(500, 500));
        input.TouchesEnabled = true;
        Assert.True(input.TouchesEnabled);
        pointer.Tap(Host, new Vector2(500, 500));
        Assert.Equal(new[] { "began", "cancelled" }, log);

        // Lifted while the owner has touches off: they stay off until the owner says.
        input.TouchesEnabled = false;
        input.TouchesSuspended = false;
        pointer.Tap(Host, new Vector2(500, 500));
        input.TouchesEnabled = true;
        pointer.Tap(Host, new Vector2(500, 500));
        Assert.Equal(new[] { "began", "cancelled", "tap" }, log);
    }

    [Fact]
    public void EachHolderKeepsTheTouchesOffUntilItLetsGo()
    {
        var log = new List<string>();
        var zone = Zone("zone", new Rect(0, 0, 1080, 1920));
        Tappable(zone, "tap", log);
        object menu = new(), overlay = new();
        input.HoldTouches(menu);
        input.HoldTouches(menu);
        input.TouchesSuspended = true;
        input.HoldTouches(overlay);
        // A holder's second hold counts once; the suspension switch lets go only of its own hold.
        input.ReleaseTouches(menu);
        input.TouchesSuspended = false;
        pointer.Tap(Host, new Vector2(500, 500));
        Assert.Empty(log);
        // The getter answers for the holds of others too: the switch was set to false above, yet
        // overlay's hold keeps it true.
        Assert.True(input.TouchesSuspended);

        input.ReleaseTouches(overlay);
        Assert.False(input.TouchesSuspended);
        pointer.Tap(Host, new Vector2(500, 500));
        Assert.Equal(["tap"], log);
    }

    [Fact]
    public void GesturesSwitchOffAndOnAndSwitchingOffMidDragCancels()
    {
        var log = new List<string>();
        var zone = Zone("zone", new Rect(0, 0, 1080, 1920));
        var (tap, _) = Tappable(zone, "tap", log);
        var pan = zone.AddComponent<PanGesture>();
        pan.Began += _ => log.Add("began");
        pan.Ended += _ => log.Add("ended");
        pan.Cancelled += _ => log.Add("cancelled");

        // A disabled tap ignores the first touch, so the log's one tap comes from the second.
        tap.Enabled = false;
        pointer.Tap(Host, new Vector2(500, 500));
        tap.Enabled = true;
        pointer.Tap(Host, new Vector2(500, 500));

        pointer.Drag(Host, new Vector2(500, 500), new Vector2(600, 500), steps: 4, release: false);
        pan.Enabled = false;
        pointer.Release();
        Host.Step();
        // With the pan off nothing is logged: 100 pixels are too far for the tap gesture as well.
        pointer.Drag(Host, new Vector2(500, 500), new Vector2(600, 500), steps: 4);
        pan.Enabled = true;
        pointer.Drag(Host, new Vector2(500, 500), new Vector2(600, 500), steps: 4);
        // FakeWorld skips inactive objects, so the last tap finds no target.
        zone.SetActive(false);
        pointer.Tap(Host, new Vector2(500, 500));
        Assert.Equal(new[] { "tap", "began", "cancelled", "began", "ended" }, log);
    }

    [Fact]
    public void GestureCallbacksRunInTheInputPhase()
    {
        var phases = new List<FramePhase>();
        var zone = Zone("zone", new Rect(0, 0, 1080, 1920));
        zone.AddComponent<PressGesture>().Pressed += _ => phases.Add(Host.World.Phase);
        zone.AddComponent<TapGesture>().Tapped += _ => phases.Add(Host.World.Phase);
        var pan = zone.AddComponent<PanGesture>();
        pan.Began += _ => phases.Add(Host.World.Phase);
        pan.Ended += _ => phases.Add(Host.World.Phase);
        pointer.Tap(Host, new Vector2(10, 10));
        pointer.Drag(Host, new Vector2(10, 10), new Vector2(200, 10), steps: 2);
        // Assert.All passes on an empty list, so the count is checked first: two callbacks from
        // the tap (press, tap) and three from the drag (press, began, ended).
        Assert.Equal(5, phases.Count);
        Assert.All(phases, p => Assert.Equal(FramePhase.Input, p));
    }
}
