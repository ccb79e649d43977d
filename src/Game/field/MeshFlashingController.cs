using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Engine;
using Prismfall.Framework;

namespace Prismfall.Field;

/// <summary>
/// Lights the triangles a bomb passes over, and every triangle within a bomb's reach when it starts to stick there
/// (the warning before it goes off).
/// </summary>
public sealed class MeshFlashingController : IInitializable, IDeinitializable
{
    private readonly List<Collider2D> overlaps = new();
    private Action<SimpleBomb, EnterTriangleMeshInfo?>? enterHandler;
    private Action<SimpleBomb, EnterTriangleMeshInfo?>? exitHandler;
    private Action<SimpleBomb, Vector2>? stickHandler;
    private bool subscribed;

    public void Initialize()
    {
        if (subscribed) return;
        subscribed = true;
        enterHandler ??= EnterTriangle;
        exitHandler ??= ExitTriangle;
        stickHandler ??= StartStick;
        EnterTriggerBombComponent.OnEnterTriangle += enterHandler;
        EnterTriggerBombComponent.OnExitTriangle += exitHandler;
        BombStickinessComponent.OnBombStartStick += stickHandler;
    }

    public void Deinitialize()
    {
        if (!subscribed) return;
        subscribed = false;
        EnterTriggerBombComponent.OnEnterTriangle -= enterHandler;
        EnterTriggerBombComponent.OnExitTriangle -= exitHandler;
        BombStickinessComponent.OnBombStartStick -= stickHandler;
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
