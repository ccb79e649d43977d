using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Framework;

namespace Prismfall.Field;

/// <summary>
/// Lights the triangles a bomb passes over, and every triangle within a bomb's reach when it starts to stick there
/// (the warning before it goes off).
/// </summary>
public sealed class MeshFlashingController : IInitializable, IDeinitializable
{
    private readonly List<Collider2D> overlaps;
    private Action<SimpleBomb, EnterTriangleMeshInfo?>? enterHandler;
    private Action<SimpleBomb, EnterTriangleMeshInfo?>? exitHandler;
    private Action<SimpleBomb, Vector2>? stickHandler;
    private readonly Subscriptions subscriptions = new();

    /// <summary>A bomb's reach may hold any of the picture's <paramref name="triangles"/>: room for all, made with the picture.</summary>
    public MeshFlashingController(int triangles = 0) => overlaps = new List<Collider2D>(triangles);

    public void Initialize()
    {
        if (subscriptions.Count > 0) return;
        subscriptions.Listen(enterHandler ??= EnterTriangle, static h => EnterTriggerBombComponent.OnEnterTriangle += h,
            static h => EnterTriggerBombComponent.OnEnterTriangle -= h);
        subscriptions.Listen(exitHandler ??= ExitTriangle, static h => EnterTriggerBombComponent.OnExitTriangle += h,
            static h => EnterTriggerBombComponent.OnExitTriangle -= h);
        subscriptions.Listen(stickHandler ??= StartStick, static h => BombStickinessComponent.OnBombStartStick += h,
            static h => BombStickinessComponent.OnBombStartStick -= h);
    }

    public void Deinitialize()
    {
        subscriptions.Clear();
    }

    private static void EnterTriangle(SimpleBomb bomb, EnterTriangleMeshInfo? info)
    {
        if (info?.meshTrianle is { } triangle && !triangle.IsNull()) triangle.FlashTriangle();
    }

    private static void ExitTriangle(SimpleBomb bomb, EnterTriangleMeshInfo? info)
    {
        if (info?.meshTrianle is { } triangle && !triangle.IsNull()) triangle.UnflashTriangle();
    }

    private void StartStick(SimpleBomb bomb, Vector2 velocity)
    {
        if (bomb.IsNull()) return;
        var p = bomb.Transform.Position;
        Physics2D.OverlapCircle(new Vector2(p.X, p.Y), bomb.AffectedRadius, overlaps);
        for (int i = 0; i < overlaps.Count; i++)
        {
            var collider = overlaps[i];
            if (collider.IsNull()) continue;
            collider.GameObject.GetComponent<MeshTriangle>()?.PreExplosionFlashing();
        }
        overlaps.Clear();
    }
}
