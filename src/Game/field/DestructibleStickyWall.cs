using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Engine;

namespace Prismfall.Field;

// A stand-in until the field subsystem replaces it: the least of it that the bomb components talk to.

public class DestructibleStickyWall : BoxObstacle
{
    public static event Action<SimpleBomb, Spline, int>? OnBombHoldBegin;
    public static event Action<SimpleBomb>? OnBombHoldEnd;

    public event Action<DestructibleStickyWall>? OnDamageApplied;

    public virtual void RunIdleAnimation() { }

    public virtual void RunAnimation(Vector3 triggerWorldPoint, SimpleBomb targetBomb) { }

    public virtual void PlayBombCollisionEffect(Vector3 position) { }

    public virtual void ApplyDamage(SimpleBomb bomb) => OnDamageApplied?.Invoke(this);

    /// <summary>Whether an enabled collider of the wall still lies under the bomb.</summary>
    public virtual bool IsBombOnColliders(SimpleBomb? bomb)
    {
        if (bomb.IsNull() || obstacleTrigger.IsNull() || !obstacleTrigger!.Enabled) return false;
        var bombCollider = bomb!.MainCollider;
        float radius = bombCollider.IsAlive() ? bombCollider!.Bounds.Extents.X : 0f;
        var hits = Physics2D.OverlapCircleAll(new Vector2(bomb.Transform.Position.X, bomb.Transform.Position.Y), radius, Physics2D.AllLayers);
        return Array.IndexOf(hits, obstacleTrigger) >= 0;
    }

    protected static void RaiseHoldBegin(SimpleBomb bomb, Spline spline, int index) => OnBombHoldBegin?.Invoke(bomb, spline, index);

    protected static void RaiseHoldEnd(SimpleBomb bomb) => OnBombHoldEnd?.Invoke(bomb);
}
