using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Field;

/// <summary>
/// The sticky wall: a box obstacle drawn by sprite shapes laid across its width, whose spline points ripple in an idle
/// wave. A bomb flying in pushes the points nearest to the left and right of the hit along its flight; they come back
/// by the authored curve and the bomb rides along with the nearer one. The bomb's own component halts it.
/// </summary>
public class AnimatedBoxObstacle : BombHoldingWall<AnimatedBoxObstacle>
{

    /// <summary>Widths from this on give the idle effect scale 1.</summary>
    public const float maxWidthForMultiplyScale = 100f;
    /// <summary>Idle effect scale per unit of width below that (1/85).</summary>
    public const float idleEffectMultiplier = 0.0117647061f;

    public SpriteShape[] spriteShapeController = [];
    /// <summary>Spacing of the spline points, world units.</summary>
    public float distanceBetweenPoints = 40f;
    /// <summary>The effect played where a bomb hits.</summary>
    public string collisionEffect = string.Empty;
    /// <summary>Divisor of the tangents' outward component during a bend.</summary>
    public float borderTangentMultiplier = 1f;
    /// <summary>The bend over its duration; where it ends is where the points rest, so it returns to 0.</summary>
    public AnimationCurve curve = new(new Keyframe(0f, 0f), new Keyframe(0.3f, 1f), new Keyframe(1f, 0f));
    public float duration = 0.6f;
    /// <summary>Tangent height at full bend.</summary>
    public float animateTangentMagnitude = 10f;
    /// <summary>How far a bent point moves, world units.</summary>
    public float animateMagnitude = 16f;
    /// <summary>How far its outer neighbour moves, world units.</summary>
    public float nextPointAnimateMagnitude = 6f;
    /// <summary>Tangent length every point gets when the spline is built, world units.</summary>
    public float commonBezieMagnitude = 12f;
    /// <summary>The idle looping effect, stretched to the wall's width.</summary>
    public IdleEffectInfo idleEffectInfo = new();
    /// <summary>Height of the idle wave for interior points at odd indices.</summary>
    public AnimationCurve idleCurveEvenPoints = AnimationCurve.Linear(0f, 1f, 1f, 1f);
    /// <summary>Height for interior points at even indices.</summary>
    public AnimationCurve idleCurveOddPoints = AnimationCurve.Linear(0f, 1f, 1f, 1f);
    /// <summary>Seconds of one sweep of the idle wave.</summary>
    public float idleAnimationDuration = 1f;
    /// <summary>Phase added before reading <see cref="idleCurveOddPoints"/>.</summary>
    public float oddPointsCurveOffset;

    /// <summary>The idle wave's name; each wall pairs it with itself, so one wall's teardown stops only its own wave.</summary>
    public const string tweenKey = "1293810923810289";
    private const float wallHeightPart = 1f;

    [NonSerialized] private int animatedIndex = -1;
    [NonSerialized] private readonly List<Spline> cachedSplines = new();
    [NonSerialized] private SimpleBomb? animatedBomb;
    [NonSerialized] private int animatedBombLife;

    /// <summary>One bent point of a hit and its outer neighbour.</summary>
    public sealed class AnimatedPointData
    {
        public int index = -1;
        public Vector3 defaultPosition;
        public Vector3 endPosition;
        public bool shouldAnimateNeighbor;
        public int neighborIndex = -1;
        public Vector3 neighborDefaultPosition;
        public Vector3 neighborEndPosition;
    }

    public IReadOnlyList<Spline> Splines => cachedSplines;
    public int AnimatedIndex => animatedIndex;

    /// <summary>The identifier of this wall's idle wave tween.</summary>
    public (string Key, AnimatedBoxObstacle Wall) IdleTweenId => (tweenKey, this);

    public override void UpdateSettings(ObstacleSettings settings)
    {
        base.UpdateSettings(settings);
        cachedSplines.Clear();
        foreach (var shape in spriteShapeController)
            if (shape.IsAlive())
            {
                cachedSplines.Add(shape.Spline);
                WallSpline.SetSpace(shape.Spline, Transform);
            }
        if (settings is not BoxObstacleSettings box) return;
        foreach (var spline in cachedSplines) WallSpline.Build(spline, box.width, distanceBetweenPoints, commonBezieMagnitude, wallHeightPart);
        float s = box.width < maxWidthForMultiplyScale ? box.width * idleEffectMultiplier : 1f;
        var parent = idleEffectInfo.ParentTransform;
        if (parent.IsAlive()) parent!.LocalScale = new Vector3(s);
    }

    public void RunIdleAnimation()
    {
        var effect = idleEffectInfo.CreateAndPlayEffect(0);
        if (obstacleType == ObstacleType.Sticky && CurrentSettings is not null && effect is StickyVfxHandler sticky) sticky.ChangeWidth(CurrentSettings.width);
        Tweens.Kill(IdleTweenId, false);
        Tweens.Value(0f, 1f, idleAnimationDuration, x =>
            {
                foreach (var spline in cachedSplines)
                    for (int i = 1; i < spline.PointCount - 1; i++)
                        spline.SetHeight(i, WallSpline.IdleHeight(i, x, idleCurveEvenPoints, idleCurveOddPoints, oddPointsCurveOffset));
            })
            .SetLoops(-1, LoopType.Yoyo)
            .SetId(IdleTweenId)
            .SetTarget(GameObject);
    }

    public virtual void RunCollisionAnimation(Vector3 triggerWorldPoint, SimpleBomb targetBomb)
    {
        Tweens.Complete(this);
        var hit = Transform.InverseTransformPoint(triggerWorldPoint);
        var left = new AnimatedPointData();
        var right = new AnimatedPointData();
        float bestLeft = float.PositiveInfinity, bestRight = float.PositiveInfinity;
        foreach (var spline in cachedSplines)
            for (int i = 0; i < spline.PointCount; i++)
            {
                var p = spline.GetPosition(i);
                float d = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(hit.X, hit.Y));
                if (p.X < hit.X && d < bestLeft) { bestLeft = d; left.index = i; }
                else if (p.X > hit.X && d < bestRight) { bestRight = d; right.index = i; }
            }
        animatedIndex = MathUtil.Approximately(MathF.Min(bestLeft, bestRight), bestLeft) ? left.index : right.index;
        if (animatedIndex != -1)
        {
            animatedBomb = targetBomb;
            animatedBombLife = targetBomb.Life;
            foreach (var spline in cachedSplines) RaiseHoldBegin(targetBomb, spline, animatedIndex);
        }

        var v = FlightBeforeContact(targetBomb);
        foreach (var spline in cachedSplines)
        {
            var bent = spline;
            if (left.index != -1)
            {
                SetupAnimationData(left, bent, v, true);
                float baseLeft = bent.GetLeftTangent(left.index).X;
                Tweens.Value(0f, 1f, duration, f => BendLeft(bent, left, baseLeft, f)).SetEase(curve).SetId(this);
            }
            if (right.index != -1)
            {
                SetupAnimationData(right, bent, v, false);
                float baseRight = bent.GetRightTangent(right.index).X;
                Tweens.Value(0f, 1f, duration, f => BendRight(bent, right, baseRight, f)).SetEase(curve).SetId(this)
                    .OnComplete(EndHold);
            }
        }
    }

    // A bomb that went off during the bend may already be back in play as another bomb: the end is not its business.
    private void EndHold()
    {
        if (animatedBomb is { } bomb && bomb.IsInLife(animatedBombLife)) RaiseHoldEnd(bomb);
    }

    /// <summary>
    /// The bomb's flight as it came in. The wall's solid face has already turned the bomb back by the time its trigger
    /// reports, so the velocity of the step before the contact is the one that says where the bomb was going.
    /// </summary>
    internal static Vector2 FlightBeforeContact(SimpleBomb bomb)
    {
        var before = bomb.VelocityBeforeCurrentFrame;
        return before.LengthSquared() > 1e-6f ? before : bomb.Velocity;
    }

    public void SetupAnimationData(AnimatedPointData record, Spline spline, Vector2 velocity, bool isToLeftOfBomb)
    {
        var u = Vector3.Zero;
        if (velocity.LengthSquared() > 1e-12f)
        {
            var inWall = CommonUtility.Rotate(Vector2.Normalize(velocity), Vector2.Zero, -Transform.LocalEulerAngles.Z);
            u = Vector3.Normalize(new Vector3(inWall, 0f));
        }
        record.neighborIndex = isToLeftOfBomb ? record.index - 1 : record.index + 1;
        record.shouldAnimateNeighbor = record.neighborIndex != -1 && !IsBorderPoint(record.index, spline);
        record.defaultPosition = spline.GetPosition(record.index);
        record.endPosition = record.defaultPosition + u * animateMagnitude;
        if (!record.shouldAnimateNeighbor) return;
        record.neighborDefaultPosition = spline.GetPosition(record.neighborIndex);
        record.neighborEndPosition = record.neighborDefaultPosition + u * nextPointAnimateMagnitude;
    }

    public static bool IsBorderPoint(int index, Spline spline) => index == 0 || index == spline.PointCount - 1;

    private void BendLeft(Spline spline, AnimatedPointData r, float baseLeft, float f)
    {
        float t = f * animateTangentMagnitude, b = borderTangentMultiplier;
        spline.SetPosition(r.index, Vector3.Lerp(r.defaultPosition, r.endPosition, MathUtil.Clamp01(f)));
        if (r.shouldAnimateNeighbor)
        {
            int n = r.neighborIndex;
            spline.SetLeftTangent(n, new Vector3(spline.GetLeftTangent(n).X, -t / b, 0f));
            spline.SetRightTangent(n, new Vector3(spline.GetRightTangent(n).X, t, 0f));
            spline.SetPosition(n, Vector3.Lerp(r.neighborDefaultPosition, r.neighborEndPosition, MathUtil.Clamp01(f)));
        }
        spline.SetLeftTangent(r.index, new Vector3(baseLeft + (baseLeft * 0.5f - baseLeft) * f, -t / b, 0f));
        spline.SetRightTangent(r.index, new Vector3(spline.GetRightTangent(r.index).X, t, 0f));
    }

    private void BendRight(Spline spline, AnimatedPointData r, float baseRight, float f)
    {
        float t = f * animateTangentMagnitude, b = borderTangentMultiplier;
        spline.SetPosition(r.index, Vector3.Lerp(r.defaultPosition, r.endPosition, MathUtil.Clamp01(f)));
        if (r.shouldAnimateNeighbor)
        {
            int n = r.neighborIndex;
            spline.SetLeftTangent(n, new Vector3(spline.GetLeftTangent(n).X, t, 0f));
            spline.SetRightTangent(n, new Vector3(spline.GetRightTangent(n).X, -t / b, 0f));
            spline.SetPosition(n, Vector3.Lerp(r.neighborDefaultPosition, r.neighborEndPosition, MathUtil.Clamp01(f)));
        }
        spline.SetLeftTangent(r.index, new Vector3(spline.GetLeftTangent(r.index).X, t, 0f));
        spline.SetRightTangent(r.index, new Vector3(baseRight + (baseRight * 0.5f - baseRight) * f, -t / b, 0f));
    }

    public virtual void PlayBombCollisionEffect(Vector3 position)
        => FieldEffects.PlayOnce(collisionEffect, position, effectRoot, true);

    // The running bend ends with its hold end; the idle wave stops, this wall's alone.
    protected override void StopTweens()
    {
        idleEffectInfo.StopEffect();
        Tweens.Kill(this, true);
        Tweens.Kill(IdleTweenId, false);
    }
}
