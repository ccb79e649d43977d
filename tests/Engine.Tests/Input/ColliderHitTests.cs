/*
 * Checks that 2D colliders seen by the main camera act as touch areas, picked nearest to the
 * camera first, and that interface areas come before them. The fixture supplies the host and the
 * interface areas, the constructor adds a camera and turns physics queries on triggers off, and
 * Zone builds a collider that logs its name when tapped.
 */
using System.Numerics;
using Prismfall.Engine.Tests.UI;
using Prismfall.Engine.UI;

namespace Prismfall.Engine.Tests.Input;

public sealed class ColliderHitTests : UiFixture
{
    private readonly ScriptedPointer pointer;
    private readonly List<string> log = new();

    public ColliderHitTests()
    {
        var camGo = new GameObject("GameCamera") { Tag = Camera.MainCameraTag };
        camGo.Transform.Position = new Vector3(0, 0, -10);
        // Half the view height is 960, so on the 1080 by 1920 screen one world unit is one pixel
        // and screen (540, 960) is world (0, 0).
        camGo.AddComponent<Camera>().OrthographicSize = 960;
        pointer = Host.World.GetSystem<InputSystem>().UseScriptedPointer();
        Host.World.GetSystem<PhysicsSystem>().QueriesHitTriggers = false;
    }

    private GameObject Zone(string name, Vector3 at, float size, bool trigger)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(size, size);
        box.IsTrigger = trigger;
        go.AddComponent<TapGesture>().Tapped += _ => log.Add(name);
        return go;
    }

    [Fact]
    public void CollidersSeenThroughTheMainCameraAreWorldTouchAreasNearestFirst()
    {
        Zone("far", new Vector3(0, 0, 50), 400, trigger: false);
        var near = Zone("near", new Vector3(0, 0, 10), 100, trigger: true);
        Host.Step();
        pointer.Tap(Host, new Vector2(540, 960));          // world (0, 0): both, the nearer wins
        pointer.Tap(Host, new Vector2(540 + 150, 960));    // only the big one
        pointer.Tap(Host, new Vector2(540 + 300, 960));    // nothing
        near.GetComponent<BoxCollider2D>()!.Enabled = false;
        pointer.Tap(Host, new Vector2(540, 960));
        // Nearer than far, but on the interface layer the world test passes it over, so far is
        // logged again.
        var onUiLayer = Zone("ui", new Vector3(0, 0, 0), 100, trigger: true);
        onUiLayer.Layer = ColliderHitTester.InterfaceLayer;
        pointer.Tap(Host, new Vector2(540, 960));
        Assert.Equal(new[] { "near", "far", "far", "far" }, log);
        // Trigger zones took touches although the setting is off, and the hit test left it as it
        // was.
        Assert.False(Host.World.GetSystem<PhysicsSystem>().QueriesHitTriggers);
    }

    [Fact]
    public void AnInterfaceBlockerKeepsTouchesFromTheWorld()
    {
        Zone("zone", Vector3.Zero, 400, trigger: true);
        Area("blocker", 0, 0, 1080, 1920);
        pointer.Tap(Host, new Vector2(540, 960));
        Assert.Empty(log);
    }
}
