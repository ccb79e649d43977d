using System.Numerics;
using Prismfall.App;

namespace Prismfall.Bombs;

/// <summary>
/// The base of a bomb's ability: a component that spawns, splits or fires further bombs. It hears the level's end for
/// the abilities that care.
/// </summary>
[Serializable]
public abstract class BombActivateComponent : LogicBombComponent
{
    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action? levelEndedHandler;

    /// <summary>An ability fired for the bomb (the activation tutorial listens).</summary>
    public static event Action<SimpleBomb>? OnBombActivated;

    [NonSerialized] private bool isLevelEnded;

    /// <summary>Set when the level's end is announced while the component lives.</summary>
    public bool IsLevelEnded => isLevelEnded;

    protected override void MakeHandlersAhead()
    {
        Ahead(ref levelEndedHandler, LevelEnded, BombJoins.LevelEnd);
    }

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        isLevelEnded = false;
        Listen(levelEndedHandler ??= LevelEnded, BombJoins.LevelEnd);
    }

    /// <summary>The ability itself. Every caller passes the zero vector; no ability reads it.</summary>
    public abstract void ActivateAbility(Vector3 screenPosition);

    public virtual void InvokeBombActivatedEvent(SimpleBomb bomb) => OnBombActivated?.Invoke(bomb);

    public virtual void LevelWasEnded() { }

    private void LevelEnded()
    {
        isLevelEnded = true;
        LevelWasEnded();
    }
}
