using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Fx;

namespace Prismfall.Bombs;

/// <summary>A burst on the bomb as it first enters the picture; it plays out and goes back to its pool by itself.</summary>
[Serializable]
public sealed class EffectOnPolygonOnEnter : LogicBombComponent
{
    public string polygonCollisionEffectName = string.Empty;
    public Transform? polygonCollisionEffectParent;

    private bool isListening;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        isListening = true;
        Subscribe(() => EnterTriggerBombComponent.OnEnterTriangle += EnterTriangle, () => EnterTriggerBombComponent.OnEnterTriangle -= EnterTriangle);
    }

    public override void Deinitialize()
    {
        isListening = false;
        base.Deinitialize();
    }

    private void EnterTriangle(SimpleBomb bomb, EnterTriangleMeshInfo? info)
    {
        if (!isListening || !IsOwn(bomb)) return;
        // Once per bomb: the handler stays attached (removing it while the event runs would cost a new list) but is quiet.
        isListening = false;
        if (string.IsNullOrEmpty(polygonCollisionEffectName)) return;
        ParticleSystemManager.Instance.PlaySystemOnce(polygonCollisionEffectName, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity,
            polygonCollisionEffectParent ?? bomb.Transform, TransformMode.Local);
    }
}
