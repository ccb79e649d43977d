using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Engine;

namespace Prismfall.Field;

// A stand-in until the field subsystem replaces it: the least of it that the bomb components talk to.

public class AnimatedBoxObstacle : BoxObstacle
{
    public static event Action<SimpleBomb, Spline, int>? OnBombHoldBegin;
    public static event Action<SimpleBomb>? OnBombHoldEnd;

    public virtual void RunIdleAnimation() { }

    public virtual void RunCollisionAnimation(Vector3 triggerWorldPoint, SimpleBomb targetBomb) { }

    public virtual void PlayBombCollisionEffect(Vector3 position) { }

    protected static void RaiseHoldBegin(SimpleBomb bomb, Spline spline, int index) => OnBombHoldBegin?.Invoke(bomb, spline, index);

    protected static void RaiseHoldEnd(SimpleBomb bomb) => OnBombHoldEnd?.Invoke(bomb);
}
