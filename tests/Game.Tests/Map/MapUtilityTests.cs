/*
 * Drives the map's helper classes through small hand-made objects and checks the positions,
 * raycast flags and button states they leave behind. The position tests build one or two objects,
 * call the helper and compare vectors, while the test of the screen's looks builds the whole map
 * scene from registered content. xUnit makes a new instance for each test case, so the host and
 * the data folder are fresh and Dispose tears them down.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Content;
using Prismfall.Engine;
using Prismfall.Game.Tests.Framework;
using Prismfall.Map;
using Prismfall.UI.Screens;
using Prismfall.UI;

namespace Prismfall.Game.Tests.Map;

/// <summary>The map's small parts: the position scalers, the anchor changer, the tap zone and the map screen's looks.</summary>
public sealed class MapUtilityTests : IDisposable
{
    private readonly TempDataFolder data = new();
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The host goes first, the reverse of how the fields are built, so the folder still exists
    /// while the host shuts down.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        data.Dispose();
    }

    private static Transform Object(Vector3 local, Transform? parent = null)
    {
        var go = new GameObject("Object");
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }

    // An object 3 units right of the point, multipliers 1 and 2, the object's own multiplier 1.5.
    [Theory]
    [InlineData(ScalePositionHandler.MultipliedFactor.None, 0f, 3f)]
    [InlineData(ScalePositionHandler.MultipliedFactor.None, 1f, 6f)]
    [InlineData(ScalePositionHandler.MultipliedFactor.None, 0.5f, 4.5f)]
    [InlineData(ScalePositionHandler.MultipliedFactor.None, -2f, 3f)]
    [InlineData(ScalePositionHandler.MultipliedFactor.None, 7f, 6f)]
    [InlineData(ScalePositionHandler.MultipliedFactor.First, 0f, 4.5f)]
    [InlineData(ScalePositionHandler.MultipliedFactor.First, 1f, 6f)]
    [InlineData(ScalePositionHandler.MultipliedFactor.Second, 0f, 3f)]
    [InlineData(ScalePositionHandler.MultipliedFactor.Second, 1f, 9f)]
    public void AScalerPlacesItsObjectBetweenItsScaledOffsets(ScalePositionHandler.MultipliedFactor kind, float factor, float x)
    {
        var point = new Vector3(10f, 5f, 0f);
        var t = Object(point + new Vector3(3f, 0f, 0f));
        // The offset of 3 is scaled by a blend from the first multiplier to the second: factor 0.5
        // gives 3 × 1.5 = 4.5. Factors are held to 0..1, so -2 lands at 3 and 7 at 6. The object's
        // own 1.5 enters at one end: First starts at 3 × 1 × 1.5 = 4.5, Second ends at 3 × 2 × 1.5
        // = 9.
        var handler = new ScalePositionHandler(t, 1f, 2f, 1.5f, point, kind);
        handler.Scale(factor);
        Assert.Equal(point + new Vector3(x, 0f, 0f), t.LocalPosition);
    }

    [Fact]
    public void AScalerMadeFromAWorldPointMeasuresInItsParentsSpaceAndResetsToWhereItStarted()
    {
        var parent = Object(new Vector3(100f, 0f, 0f));
        parent.LocalScale = new Vector3(2f, 2f, 1f);
        var t = Object(new Vector3(4f, 0f, 0f), parent);
        // The world point (102, 0) is (1, 0) in the parent: the offset is 3, doubled at the end.
        var handler = new ScalePositionHandler(t, new Vector3(102f, 0f, 0f), 1f, 2f, 1f, ScalePositionHandler.MultipliedFactor.None);
        // The end is the point's local 1 plus 3 × 2, so 7. The world value expected next is the
        // parent's 100 plus that 7; the parent's scale of 2 does not enter it.
        Assert.Equal(new Vector3(7f, 0f, 0f), handler.EndLocalPosition);
        Assert.Equal(new Vector3(107f, 0f, 0f), handler.EndWorldPosition);
        handler.Scale(1f);
        Assert.Equal(new Vector3(7f, 0f, 0f), t.LocalPosition);
        handler.ResetPosition();
        Assert.Equal(new Vector3(4f, 0f, 0f), t.LocalPosition);
        // A reset also ends the scaling: the same call that moved the object to 7 now leaves it at
        // 4.
        handler.Scale(1f);
        Assert.Equal(new Vector3(4f, 0f, 0f), t.LocalPosition);
    }

    [Theory]
    [InlineData(1f, 4f, -4f)]
    [InlineData(2f, 4f, -2f)]
    [InlineData(0f, 4f, -4f)]
    public void MovingTheAnchorKeepsTheChildrenWhereTheyAre(float scale, float move, float childMove)
    {
        var changer = new GameObject("Anchor").AddComponent<AnchorChanger>();
        changer.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var child = Object(new Vector3(1f, 1f, 0f), changer.Transform);
        changer.childs.Add(child);
        // The child shifts by the opposite of the move, divided by the changer's scale, to stay
        // put in the world: a move of 4 at scale 2 gives -2. At scale 0 no division is possible,
        // and the full -4 is expected.
        changer.ChangeAnchor(new Vector3(move, 0f, 0f));
        Assert.Equal(new Vector3(move, 0f, 0f), changer.Transform.Position);
        Assert.Equal(new Vector3(1f + childMove, 1f, 0f), child.LocalPosition);
    }

    [Fact]
    public void ChangingTheAnchorOfAnObjectWithoutAChangerOrOfNoObjectDoesNothing()
    {
        var plain = Object(new Vector3(3f, 0f, 0f));
        AnchorChanger.ChangeAnchor(plain.GameObject, new Vector3(9f, 9f, 0f));
        // The casts pick the overload, since a bare null would fit both.
        AnchorChanger.ChangeAnchor((GameObject?)null, Vector3.One);
        AnchorChanger.ChangeAnchor((Transform?)null, Vector3.One);
        Assert.Equal(new Vector3(3f, 0f, 0f), plain.Position);
    }

    [Fact]
    public void ATapZoneTakesTouchesOnlyWhileSomethingListens()
    {
        var go = new GameObject("Zone");
        // The object stays inactive until both references are set, so whatever runs on activation
        // finds them.
        go.SetActive(false);
        var zone = go.AddComponent<IngameTapZone>();
        zone.zone = go.AddComponent<UiBoxCollider>();
        zone.tapGesture = go.AddComponent<TapGesture>();
        go.SetActive(true);
        Assert.False(zone.zone.RaycastTarget);
        zone.Press();

        int pressed = 0;
        // Kept in a variable because removal needs the same delegate that was added; the raycast
        // flag follows the listener both ways.
        Action listener = () => pressed++;
        zone.OnPressed += listener;
        Assert.True(zone.zone.RaycastTarget);
        zone.Press();
        zone.OnPressed -= listener;
        zone.Press();
        Assert.Equal(1, pressed);
        Assert.False(zone.zone.RaycastTarget);
    }

    [Theory]
    [InlineData(ScreenType.GameScreen, true, false)]
    [InlineData(ScreenType.ResultScreen, false, true)]
    [InlineData(ScreenType.None, false, true)]
    public void TheMapScreenShowsTheLookOfTheScreenItCameFrom(ScreenType from, bool continueShown, bool backShown)
    {
        AppContent.Register();
        ScreenContent.Build(GameScenes.MapScreen, ScreenType.MapScreen);
        var root = GameObject.Find(GameScenes.MapScreen)!.GetComponent<SceneScreen>()!;
        root.AnimateIn(null, new SceneScreen.InData(from, null, true));
        var screen = Assert.IsType<MapScreen>(root.SelfScreen);
        // A visit from the game screen is the move between constellations and offers the continue
        // button; the result screen and None both count as observing the map and offer the way
        // back.
        Assert.Equal(from == ScreenType.GameScreen ? MapTransitionType.BetweenConstellations : MapTransitionType.MapObserve, screen.TransitionType);
        Assert.Equal(continueShown, screen.continueButton!.GameObject.ActiveSelf);
        Assert.Equal(backShown, screen.returnResultButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void AnObjectListedForBothVisitsEndsAsTheLastEntrySaysAndButtonsWithoutALevelDoNothing()
    {
        var view = new GameObject("View");
        var screen = view.AddComponent<MapScreen>();
        var shared = new GameObject("Shared");
        screen.differentVisuals.Add(new MapScreen.GraphicInfo { type = MapTransitionType.MapObserve, objects = { shared } });
        screen.differentVisuals.Add(new MapScreen.GraphicInfo { type = MapTransitionType.BetweenConstellations, objects = { shared } });
        // Entries are applied in list order, and the last one is for a kind of visit that is not
        // the current one, so it switches the shared object off whatever the first entry did.
        screen.UpdateGraphic();
        Assert.False(shared.ActiveSelf);

        var button = new GameObject("Continue").AddComponent<Button>();
        screen.continueButton = button;
        // No level exists here, so this part passes if showing, pressing and hiding run through
        // without an exception.
        screen.ShowScreen(true, null);
        button.Press(true);
        screen.HideScreen(true, null);
    }
}
