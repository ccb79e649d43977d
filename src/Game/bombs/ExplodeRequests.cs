using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>Every way a bomb asks to be set off at once, heard together by the level's rules.</summary>
public static class ExplodeRequests
{
    /// <summary>Joins <paramref name="handler"/> to the cutting bombs' trigger and every component's request.</summary>
    public static void Listen(Subscriptions subscriptions, Action<SimpleBomb> handler)
    {
        subscriptions.Listen(handler, static h => BombEnterExplodeController.OnBombExplodeTrigger += h,
            static h => BombEnterExplodeController.OnBombExplodeTrigger -= h);
        subscriptions.Listen(handler, static h => CheckTriangleUnderBombComponent.OnShouldExplodeBomb += h,
            static h => CheckTriangleUnderBombComponent.OnShouldExplodeBomb -= h);
        subscriptions.Listen(handler, static h => CheckTriangleUnderStaticBombComponent.OnShouldExplodeBomb += h,
            static h => CheckTriangleUnderStaticBombComponent.OnShouldExplodeBomb -= h);
        subscriptions.Listen(handler, static h => StopBombOnEnterStickyObstacleComponent.OnShouldExplodeBomb += h,
            static h => StopBombOnEnterStickyObstacleComponent.OnShouldExplodeBomb -= h);
    }
}
