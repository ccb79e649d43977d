/*
 * Exercises the whole map on a layout of six objects seen through an orthographic camera. Most
 * tests get a ready map from one helper, which makes a copy from the template, finds the current
 * object, initialises the map with the camera and shows the current constellation, in that order.
 * From there they switch objects, show backgrounds, respawn star fields, scroll, fade or end the
 * map, and read the positions and references left behind. The map and the progress data share
 * state: the active name in the library decides which object becomes current, and the data points
 * back at its object on the map.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Content;
using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.Map;

namespace Prismfall.Game.Tests.Map;

/// <summary>The galaxy map built from a small layout: its current and next object, backgrounds, star fields and scroll.</summary>
public sealed class GlobalMapTests : IDisposable
{
    private readonly MapWorld w = new();
    private readonly Camera camera;

    /// <summary>
    /// Field initialisers run before this body, so the world already exists when the camera object
    /// is created.
    /// </summary>
    public GlobalMapTests()
    {
        var go = new GameObject("Camera");
        go.Transform.Position = new Vector3(0f, 0f, -10f);
        camera = go.AddComponent<Camera>();
        // Orthographic size is half the visible height, so the view is as many world units high as
        // the reference screen is pixels high. The edge checks at 540 and 960 rest on this.
        camera.OrthographicSize = Screen.ReferenceHeight * 0.5f;
    }

    public void Dispose() => w.Dispose();

    // Bottom to top: a fake anchor, C0, a fake, C1, the black hole, a fake anchor.
    private static GalaxyMapLayout Layout()
    {
        // The 0.5 and 0.7 set next are the shares of screen width and height at which the current
        // object must stand.
        var layout = MapWorld.Layout();
        layout.relativeConstellationPosition = [0.5f, 0.7f];
        layout.scrollContentSize = [1400f, 3000f];
        layout.lowerAnchor = "Low";
        layout.upperAnchor = "Top";
        GalaxyMapLayout.Entry At(GalaxyMapLayout.Entry e, float x, float y, float offset = 1f, float scale = 1f)
        {
            e.at = [x, y];
            e.offsetMultiplier = offset;
            e.scaleMultiplier = scale;
            return e;
        }
        // Tests rely on this order as the map order. The x values average -75, and the two
        // anchors' heights average (-1200 + 1300) / 2 = 50; the scroll test expects a centre left
        // of the middle and above it.
        layout.objects.Add(At(MapWorld.Row("Low", 3, GalaxyObjectType.FakeConstellation), -200f, -1200f, 1.2f, 0.8f));
        layout.objects.Add(At(MapWorld.Row("C0", 3), 100f, -600f));
        layout.objects.Add(At(MapWorld.Row("Fake", 2, GalaxyObjectType.FakeConstellation), -300f, 0f, 1.1f, 0.7f));
        layout.objects.Add(At(MapWorld.Row("C1", 7), 0f, 500f));
        layout.objects.Add(At(new GalaxyMapLayout.Entry { name = "Hole", kind = GalaxyObjectType.BlackHole }, 100f, 1000f));
        layout.objects.Add(At(MapWorld.Row("Top", 3, GalaxyObjectType.FakeConstellation), -150f, 1300f));
        return layout;
    }

    /// <summary>
    /// The active name must be set before the active data is read, and the current object must be
    /// found before the map is initialised and shown.
    /// </summary>
    private GlobalMap Map(string active = "C0")
    {
        var template = MapContent.BuildGlobalMap(Layout());
        var map = EngineObject.Instantiate(template).GetComponent<GlobalMap>()!;
        map.Transform.Position = new Vector3(0f, 0f, 150f);
        w.Library.ActiveDataName = active;
        map.FindCurrentObject(w.Library.ActiveData);
        map.Initialize(camera);
        map.ShowCurrentConstellation();
        return map;
    }

    /// <summary>
    /// Throws unless exactly one object has the name, so a misspelt or doubled name fails at once.
    /// </summary>
    private static GalaxyObject Object(GlobalMap map, string name) => map.GalaxyObjects.Single(o => o.GameObject.Name == name);

    /// <summary>
    /// The helper has already made C0 current. Asking for C0 again therefore leaves the next object
    /// empty, while asking for C1 fills it.
    /// </summary>
    [Fact]
    public void TheFirstMatchBecomesCurrentALaterOneNextAndTheSwitchMovesItIn()
    {
        var map = Map();
        Assert.Equal("C0", map.CurrentObject!.ObjectData!.Name);
        Assert.Null(map.NextObject);
        map.FindCurrentObject(w.Find("C0"));
        Assert.Null(map.NextObject);
        map.FindCurrentObject(w.Find("C1"));
        Assert.Equal("C1", map.NextObject!.ObjectData!.Name);
        map.SwitchData();
        Assert.Equal("C1", map.CurrentObject!.ObjectData!.Name);
        Assert.Null(map.NextObject);
        // With no next object waiting, a second switch must keep the current one instead of
        // clearing it.
        map.SwitchData();
        Assert.Equal("C1", map.CurrentObject.ObjectData!.Name);
    }

    /// <summary>
    /// Runs on a map that has not been initialised, so the search must work before that. The
    /// fallback is C0 although Low comes earlier in the list, so a fake constellation is not
    /// chosen.
    /// </summary>
    [Fact]
    public void DataThatMatchesNoObjectIsToldAFreshMapTakesItsFirstObjectAndALaterAskClearsTheNext()
    {
        var map = EngineObject.Instantiate(MapContent.BuildGlobalMap(Layout())).GetComponent<GlobalMap>()!;
        var stale = new ConstellationData { objectName = "Renamed" };
        map.FindCurrentObject(stale);
        Assert.Equal("C0", map.CurrentObject!.ObjectData!.Name);
        map.FindCurrentObject(w.Find("C1"));
        // C1 was waiting as the next object. A request that matches nothing clears it, so a later
        // switch cannot move to an outdated target.
        map.FindCurrentObject(stale);
        Assert.Null(map.NextObject);
        // Only the two requests with the unknown name warn; the one for C1 between them does not.
        Assert.Equal(2, w.App.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("No one match", StringComparison.Ordinal)));
    }

    /// <summary>
    /// With C1 current, one list drops just C1 and keeps the rest in layout order, while the other
    /// keeps only real constellations, here C0.
    /// </summary>
    [Fact]
    public void TheOthersKeepMapOrderAndTheOtherConstellationsLeaveOutTheFakesAndTheBlackHole()
    {
        var map = Map("C1");
        Assert.Equal(["Low", "C0", "Fake", "Hole", "Top"], map.AllWithoutCurrent.Select(o => o.GameObject.Name));
        Assert.Equal(["C0"], map.AllConstellationsWithoutActive.Select(o => o.GameObject.Name));
    }

    [Fact]
    public void TheCurrentObjectStandsAtItsPlaceOnTheScreen()
    {
        var map = Map("C1");
        var at = camera.WorldToScreenPoint(map.CurrentObject!.Transform.Position);
        Assert.Equal(Screen.Width * 0.5f, at.X, 1);
        Assert.Equal(Screen.Height * 0.7f, at.Y, 1);
        // The centre point stays at zero on X and Y; it is not the position of the current object.
        Assert.Equal(new Vector3(0f, 0f, GlobalMap.CenterPointZ), map.CenterPoint);
    }

    [Fact]
    public void AShowKeepsTheLevelBackgroundOfItsTypeAndTheStarFieldsAreMadeOnce()
    {
        var map = Map();
        map.Show();
        var background = map.CurrentIngameBackground!;
        var front = map.FrontEffectHandler!;
        Assert.Equal(BackgroundType.Blue, background.BackgroundType);
        Assert.Equal(map.CenterPoint, background.Transform.Position);
        // A second show must keep the background and the front star field it finds. Making new
        // ones would leave duplicates on screen.
        map.Show();
        Assert.Same(background, map.CurrentIngameBackground);
        Assert.Same(front, map.FrontEffectHandler);
        Assert.NotNull(map.MiddleEffectHandler);
        Assert.NotNull(map.FrontSmallEffectHandler);
    }

    /// <summary>
    /// With the switch off, a respawn leaves the old field in place. With it on, the new field
    /// starts at the minimal scale while the old one lives on until the changing time has passed.
    /// </summary>
    [Fact]
    public void NewStarFieldsReplaceTheOldOnesWhichRunOnAndGoUnlessTheSwitchIsOff()
    {
        var map = Map();
        map.Show();
        var old = map.FrontEffectHandler!;
        GlobalMap.IsBackgroundVfxEnabled = false;
        try
        {
            map.RespawnEffects();
            Assert.Same(old, map.FrontEffectHandler);
        }
        finally { GlobalMap.IsBackgroundVfxEnabled = true; }

        map.RespawnEffects();
        Assert.NotSame(old, map.FrontEffectHandler);
        Assert.Equal(CommonUtility.MINIMAL_SCALE, map.MiddleEffectHandler!.Transform.LocalScale);
        Assert.False(old.IsNull());
        w.StepSeconds(DataStorage.Instance.VfxChangingSettings!.Time + 0.1f);
        Assert.True(old.IsNull());
    }

    [Fact]
    public void EnablingTheScrollGrowsAContentSmallerThanTheViewToCoverItAndLayersFollowByTheirShare()
    {
        var map = Map();
        var content = map.mapScrollRect!.Content!;
        // Much smaller than the 1080 by 1920 view, so both axes have to grow.
        content.SizeDelta = new Vector2(200f, 300f);
        map.SetScrollEnabled(true);

        // Centred on the objects' mean (left of the middle) and the anchors' mean height (above it): the edge on the
        // far side of the centre lands on the view's edge, the other one lies beyond its own.
        var centre = content.Transform.Position;
        var size = content.Rect.Size;
        Assert.True(centre.X < 0f && centre.Y > 0f);
        // Half the view width is 540. For example, a centre at x = -75 needs a width of 2 * (540 +
        // 75) = 1230, which puts the right edge at 540 and the left edge at -690.
        Assert.Equal(540f, centre.X + size.X * 0.5f, 2);
        Assert.True(centre.X - size.X * 0.5f < -540f);
        Assert.Equal(-960f, centre.Y - size.Y * 0.5f, 2);
        Assert.True(centre.Y + size.Y * 0.5f > 960f);
        Assert.True(map.mapScrollRect.Enabled);
        // The map hangs under the content while scrolling is on, so dragging the content carries
        // the objects along.
        Assert.Same(content.Transform, map.mapRoot!.Parent);
        Assert.True(float.IsFinite(map.ScrollOffset.X) && float.IsFinite(map.ScrollOffset.Y));
    }

    [Fact]
    public void AContentAsLargeAsTheViewHasNoOffsetOnThatAxis()
    {
        var map = Map();
        // Without these objects nothing pulls the centre sideways, so the content stays exactly as
        // wide as the view. The scroll distance on X is then 0, and the offset must come out as 0
        // instead of a division by zero.
        map.objectsToCentroidX = [];
        map.mapScrollRect!.Content!.SizeDelta = new Vector2(1080f, 3000f);
        map.SetScrollEnabled(true);
        Assert.Equal(0f, map.HalfScrollDisance.X);
        Assert.Equal(0f, map.ScrollOffset.X);
        // The distance is negative on an axis where the content is larger than the view.
        Assert.True(map.HalfScrollDisance.Y < 0f);
    }

    /// <summary>
    /// A layer moves by the content's move times its own scroll offset. With a share of 0.5, for
    /// example, a drag of -300 would move it by -150.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void ADragMovesEachParallaxLayerByItsShareOfTheContentsMove(int layerIndex)
    {
        var map = Map();
        map.SetScrollEnabled(true);
        var layer = map.parallaxBackground!.layers[layerIndex];
        var start = layer.GalaxyObject!.Position;
        var content = map.mapScrollRect!.Content!;
        content.AnchoredPosition += new Vector2(0f, -300f);
        // The content was moved directly, so the scroll update is called by hand; the step that
        // follows lets the layers take their new places.
        map.UpdateScrollOffset(Vector2.Zero);
        w.Step();
        Assert.Equal(start.Y - 300f * layer.ScrollOffset.Y, layer.GalaxyObject.Position.Y, 2);
    }

    /// <summary>
    /// One second is enough for either fade. The stars' alpha goes to 0 and back to 1, and the
    /// black hole's background must end at full scale again.
    /// </summary>
    [Fact]
    public void TheWholeMapFadesOutAndBackThroughItsConstellationsAndTheBlackHole()
    {
        var map = Map();
        var c1 = (Constellation)Object(map, "C1");
        map.FadeAllConstellations();
        w.StepSeconds(1f);
        Assert.Equal(0f, c1.StarsColor.A, 3);
        map.ShowFromFadeAllConstellations();
        w.StepSeconds(1f);
        Assert.Equal(1f, c1.StarsColor.A, 3);
        Assert.Equal(Vector3.One, map.BlackHoleObject!.BackbroundEffectsTransform!.LocalScale);
    }

    /// <summary>
    /// The data belongs to the library and outlives the map, so ending the map must clear its link
    /// or the data would keep pointing at an object that is gone.
    /// </summary>
    [Fact]
    public void TheMapLetsItsObjectsGoWhenItEnds()
    {
        var map = Map();
        Assert.Same(Object(map, "C0"), w.Find("C0")!.GalaxyObject);
        map.Deinitialize();
        Assert.Null(w.Find("C0")!.GalaxyObject);
    }
}
