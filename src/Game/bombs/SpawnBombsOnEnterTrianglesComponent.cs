using System.Numerics;
using Prismfall.App;

namespace Prismfall.Bombs;

/// <summary>
/// Once its bomb has entered the picture, drops a small bomb at once and then one every authored distance it travels,
/// over the picture or not, until the bomb goes or the level ends.
/// </summary>
[Serializable]
public sealed class SpawnBombsOnEnterTrianglesComponent : BombActivateComponent
{
    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action<SimpleBomb, EnterTriangleMeshInfo?>? enterTriangleHandler;
    [NonSerialized] private Action? levelEndedHandler;

    public static event Action<SimpleBomb>? OnMiniBombWasSpawned;

    public BombType spawnBombType = BombType.SmallViolet;
    /// <summary>Units travelled between two drops.</summary>
    public float distanceBetweenBombs = 75f;

    [NonSerialized] private bool isEnterTriangle;
    [NonSerialized] private float flyedDistance;
    [NonSerialized] private bool isLevelEnded;

    protected override void MakeHandlersAhead()
    {
        base.MakeHandlersAhead();
        Ahead(ref enterTriangleHandler, EnterTriangle, BombJoins.EnterTriangle);
        Ahead(ref levelEndedHandler, LevelEnded, BombJoins.LevelEnd);
    }

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        isEnterTriangle = false;
        isLevelEnded = false;
        flyedDistance = 0f;
        Listen(enterTriangleHandler ??= EnterTriangle, BombJoins.EnterTriangle);
        Listen(levelEndedHandler ??= LevelEnded, BombJoins.LevelEnd);
    }

    public override void FixedUpdateComponent(float fixedDeltaTime)
    {
        if (!isEnterTriangle || isLevelEnded || mainBomb.IsNull()) return;
        flyedDistance += mainBomb!.Velocity.Length() * fixedDeltaTime;
        if (flyedDistance < distanceBetweenBombs) return;
        flyedDistance = 0f;
        ActivateAbility(Vector3.Zero);
    }

    public override void ActivateAbility(Vector3 screenPosition)
    {
        if (mainBomb.IsNull()) return;
        var bomb = SpawnBombBySpeedComponent.SpawnAt(mainBomb!, spawnBombType, Level);
        if (bomb is not null) OnMiniBombWasSpawned?.Invoke(bomb);
    }

    private void EnterTriangle(SimpleBomb bomb, EnterTriangleMeshInfo? info)
    {
        if (!IsOwn(bomb) || isEnterTriangle) return;
        isEnterTriangle = true;
        ActivateAbility(Vector3.Zero);
    }

    private void LevelEnded() => isLevelEnded = true;
}
