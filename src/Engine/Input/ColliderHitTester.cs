using System.Numerics;

namespace Prismfall.Engine.Input;

/// <summary>
/// The world's touch areas: the 2D colliders under a screen point, seen through the game camera (the main camera
/// unless one is given). Triggers count, whatever the physics queries do, since touch areas are usually triggers.
/// Of several colliders under the point the one nearest the camera wins (then the oldest).
/// </summary>
public sealed class ColliderHitTester : IWorldHitTester
{
    private readonly List<Collider2D> found = new();

    /// <summary>The camera the world is touched through; the main camera when none.</summary>
    public Camera? Camera { get; set; }

    /// <summary>The "UI" layer (5) is left out: the interface is touched through its graphics, not colliders.</summary>
    public const int InterfaceLayer = 5;

    public int LayerMask { get; set; } = Physics2D.DefaultRaycastLayers & ~(1 << InterfaceLayer);

    public GameObject? HitTest(Vector2 screenPosition)
    {
        if (!World.HasCurrent) return null;
        var world = World.Current;
        var physics = world.FindSystem<PhysicsSystem>();
        if (physics is null) return null;
        var cam = Camera.IsAlive() && Camera!.IsActiveAndEnabled ? Camera : Engine.Rendering.Camera.Main;
        if (cam is null) return null;
        var p = cam.ScreenToWorldPoint(new Vector3(screenPosition.X, screenPosition.Y, 0f));
        bool triggers = physics.QueriesHitTriggers;
        physics.QueriesHitTriggers = true;
        try { physics.OverlapCircle(new Vector2(p.X, p.Y), 0.001f, LayerMask, found); }
        finally { physics.QueriesHitTriggers = triggers; }
        Collider2D? best = null;
        float bestDepth = float.MaxValue;
        var forward = cam.Transform.Forward;
        var origin = cam.Transform.Position;
        for (int i = 0; i < found.Count; i++)
        {
            var c = found[i];
            if (!c.IsActiveAndEnabled) continue;
            float depth = Vector3.Dot(c.Transform.Position - origin, forward);
            if (best is null || depth < bestDepth - 1e-4f)
            {
                best = c;
                bestDepth = depth;
            }
        }
        found.Clear();
        return best?.GameObject;
    }
}
