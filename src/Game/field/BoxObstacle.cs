using System.Numerics;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Field;

/// <summary>
/// A box obstacle: a solid box collider bombs bounce off, a trigger through which they learn what they touched, the
/// box graphic sized to the record, and optional endless move and swing loops. A moving one carries a kinematic body,
/// so the engine drives it by velocity and a bomb it hits bounces off with the wall's speed.
/// </summary>
public class BoxObstacle : Obstacle, IEffectHandler
{
    /// <summary>Margin kept free of idle particles at each end of the box.</summary>
    public const float VFX_OFFSET_FROM_ONE_SIDE = 8f;

    public bool isDebug;
    public BoxObstacleSettings? debugSettings;
    public BoxCollider2D? obstacleCollider;
    public BoxCollider2D? obstacleTrigger;
    /// <summary>Collider height = box height × this.</summary>
    public float colliderHegihtMultiplier = 1f;
    /// <summary>Parent of the obstacle's effects (idle and collision).</summary>
    public Transform? effectRoot;
    /// <summary>The looping idle effect; empty for none.</summary>
    public string effectName = string.Empty;
    /// <summary>Marks the end point of the move.</summary>
    public Transform? stopTransform;
    public AnimationCurve moveCurve = CommonUtility.DefaultLinearCurve;
    /// <summary>Authored only: the swing runs with the tweening library's default easing.</summary>
    public AnimationCurve rotationCurve = CommonUtility.DefaultLinearCurve;

    [NonSerialized] protected ParticleSystemHandler? effectHandler;

    public BoxObstacleSettings? CurrentSettings { get; set; }
    public Transform? StopTransform => stopTransform;
    public bool IsDebug => isDebug;

    public override Collider2D? Collider2D => hasCollider ? obstacleCollider : null;
    public override Collider2D? Trigger2D => hasTrigger ? obstacleTrigger : null;

    public override void UpdateSettings(ObstacleSettings settings)
    {
        if (settings is not BoxObstacleSettings box)
        {
            CurrentSettings = null;
            Log.Error("Invalid cast");
            return;
        }
        CurrentSettings = box;
        debugSettings = box;
        var size = new Vector2(box.width, box.height * colliderHegihtMultiplier);
        if (hasCollider && obstacleCollider.IsAlive()) obstacleCollider!.Size = size;
        if (hasTrigger && obstacleTrigger.IsAlive()) obstacleTrigger!.Size = size;
        foreach (var renderer in spriteRenderers)
            if (renderer.IsAlive()) renderer.Size = new Vector2(box.width, box.height);
        var meshPosition = MeshPosition;
        var p = box.offset + meshPosition;
        Transform.Position = new Vector3(p.X, p.Y, 0f);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, box.rotationAngle * MathUtil.Deg2Rad);
        if (stopTransform.IsAlive())
        {
            var e = box.endOffset + meshPosition;
            stopTransform!.Position = new Vector3(e.X, e.Y, 0f);
        }
    }

    /// <summary>Starts the move and swing loops, both tagged with the obstacle.</summary>
    public void Initialize()
    {
        var s = CurrentSettings;
        if (s is null) return;
        if (s.canMove && stopTransform.IsAlive())
        {
            var start = Transform.Position;
            var end = stopTransform!.Position;
            Tweens.Sequence()
                .Append(Transform.TweenMove(end, s.moveDuration).SetEase(moveCurve))
                .AppendInterval(s.delayBetweenMoveSteps)
                .Append(Transform.TweenMove(start, s.moveDuration).SetEase(moveCurve))
                .AppendInterval(s.delayBetweenMoveSteps)
                .SetLoops(-1, LoopType.Restart)
                .SetId(this);
        }
        if (s.canRotate)
        {
            float back = ReturnAngle(Transform.EulerAngles.Z, s.angleToRotate);
            Tweens.Sequence()
                .Append(Transform.TweenRotate(new Vector3(0f, 0f, s.angleToRotate), s.rotateDuration, RotateMode.FastBeyond360))
                .AppendInterval(s.delayBetweenRotationSteps)
                .Append(Transform.TweenRotate(new Vector3(0f, 0f, back), s.rotateDuration, RotateMode.FastBeyond360))
                .AppendInterval(s.delayBetweenRotationSteps)
                .SetLoops(-1, LoopType.Restart)
                .SetId(this);
        }
    }

    /// <summary>
    /// The angle the swing returns to from <paramref name="targetAngle"/>. The transform reports its angle in 0..360, so
    /// after a swing to a negative angle it reads that angle plus 360, and after a full turn it reads the start again.
    /// </summary>
    public static float ReturnAngle(float startAngle, float targetAngle)
    {
        if (targetAngle < 0f) return startAngle + 360f;
        if (MathUtil.Approximately(targetAngle, 360f)) return startAngle - 360f;
        return startAngle;
    }

    public virtual void ShowEffect()
    {
        if (string.IsNullOrEmpty(effectName)) return;
        effectHandler = FieldEffects.CreateLooped(effectName, effectRoot.IsAlive() ? effectRoot! : Transform);
        if (effectHandler is null || CurrentSettings is null) return;
        float radius = CurrentSettings.width * 0.5f - VFX_OFFSET_FROM_ONE_SIDE * 2f;
        foreach (var system in effectHandler.GameObject.GetComponentsInChildren<ParticleSystem>(true)) system.Shape.Radius = radius;
    }

    public virtual void HideEffect()
    {
        if (effectHandler.IsAlive()) effectHandler!.Stop();
    }

    protected override void OnDisable() => StopTweens();

    protected override void OnDestroy() => StopTweens();

    /// <summary>The teardown of the obstacle's tweens: a plain box stops its loops where they are.</summary>
    protected virtual void StopTweens() => Tweens.Kill(this, false);

    protected Vector3 MeshPosition => Level?.MeshPosition ?? Vector3.Zero;
}
