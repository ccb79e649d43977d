using System.Numerics;
using Prismfall.Engine;

namespace Prismfall.Bombs;

/// <summary>
/// The violet cutter's announcements: the level tracks a violet bomb from this component's initialisation to its
/// deinitialisation, and cuts the picture where it reports a cut. The cutting itself comes with the violet bomb.
/// </summary>
[Serializable]
public sealed class BombVioletSurikenComponent : LogicBombComponent
{
    public static event Action<SimpleBomb, Vector3, float>? OnBombTriggered;
    public static event Action<SimpleBomb>? OnBombEnterComponentInitialized;
    public static event Action<SimpleBomb>? OnBombEnterComponentDeinitialized;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        OnBombEnterComponentInitialized?.Invoke(mainBomb);
    }

    public override void Deinitialize()
    {
        if (mainBomb is not null) OnBombEnterComponentDeinitialized?.Invoke(mainBomb);
        base.Deinitialize();
    }

    /// <summary>Asks the level to cut the picture under the circle.</summary>
    public void Trigger(Vector3 worldPosition, float explosionRadius)
    {
        if (mainBomb is not null) OnBombTriggered?.Invoke(mainBomb, worldPosition, explosionRadius);
    }
}
