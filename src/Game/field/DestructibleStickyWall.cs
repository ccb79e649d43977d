using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Field;

/// <summary>
/// The destructible sticky wall: a row of square trigger cells drawn by one sprite shape whose points ripple. A bomb
/// flying in bends the nearest point outward and back and rides it; every explosion knocks out the cells inside its
/// blast and covers them with a mask, and a bomb held where no live cell remains is let go at once.
/// </summary>
public class DestructibleStickyWall : BombHoldingWall<DestructibleStickyWall>
{
    /// <summary>The wall has processed an explosion (also when it lost nothing).</summary>
    public event Action<DestructibleStickyWall>? OnDamageApplied { add => damageHandlers.Add(value); remove => damageHandlers.Remove(value); }
    // Each bomb halted on the wall joins it and leaves as the blast reaches it: a list, not a multicast.
    private readonly EventList<Action<DestructibleStickyWall>> damageHandlers = new(endsWithWorld: false);
    // A held bomb's join and leave, made with the type: as lambdas at the halt they were made at a process's first.
    private static readonly Action<DestructibleStickyWall, Action<DestructibleStickyWall>> joinDamage = static (w, h) => w.OnDamageApplied += h;
    private static readonly Action<DestructibleStickyWall, Action<DestructibleStickyWall>> leaveDamage = static (w, h) => w.OnDamageApplied -= h;
    private static bool damageListenMade;

    /// <summary>Has <paramref name="handler"/> hear the wall's blasts until <paramref name="owner"/> is cleared.</summary>
    public void ListenDamage(Subscriptions owner, Action<DestructibleStickyWall> handler) => owner.Listen(this, handler, joinDamage, leaveDamage);

    /// <summary>A bomb type's blast reach on the wall, as a factor of its own radius.</summary>
    [Serializable]
    public sealed class RadiusMultiplierByBombType
    {
        public BombType type;
        public float multiplier = 1f;
    }

    public SpriteShape? spriteShapeController;
    /// <summary>Spacing of the spline points, world units.</summary>
    public float distanceBetweenPoints = 40f;
    /// <summary>The bend over its duration; the wall snaps back to rest when it ends.</summary>
    public AnimationCurve curve = new(new Keyframe(0f, 0f), new Keyframe(0.3f, 1f), new Keyframe(1f, 0f));
    public float duration = 0.5f;
    /// <summary>How far the bent point moves out of the wall, world units.</summary>
    public float animateMagnitude = 12f;
    /// <summary>How far its neighbours move, world units.</summary>
    public float nextPointAnimateMagnitude = 5f;
    /// <summary>Tangent length of every point, world units.</summary>
    public float commonBezieMagnitude = 12f;
    /// <summary>Height factor of the idle wave for interior points at odd indices.</summary>
    public AnimationCurve idleCurveEvenPoints = AnimationCurve.Linear(0f, 1f, 1f, 1f);
    /// <summary>Height factor for interior points at even indices.</summary>
    public AnimationCurve idleCurveOddPoints = AnimationCurve.Linear(0f, 1f, 1f, 1f);
    /// <summary>Seconds of one sweep of the idle wave.</summary>
    public float idleAnimationDuration = 1f;
    /// <summary>Phase added before reading <see cref="idleCurveOddPoints"/>.</summary>
    public float oddPointsCurveOffset;
    /// <summary>Carries the cells and the masks.</summary>
    public GameObject? physicsRoot;
    /// <summary>Size of one cell, world units.</summary>
    public Vector2 collidersSize = Vector2.One;
    /// <summary>
    /// Each live cell also has a solid core this part of the cell's height, so a bomb stops at the wall's face rather
    /// than inside it, and a knocked-out cell leaves a hole bombs fly through. 0: triggers only.
    /// </summary>
    public float solidCellHeightMultiplier;
    public GameObject? edgeMaskPrefab;
    public GameObject? innerMaskPrefab;
    public RadiusMultiplierByBombType[] radiusMultiplierByBombType = [];

    /// <summary>The idle wave's name; each wall pairs it with itself, so one wall's teardown stops only its own wave.</summary>
    public const string tweenKey = AnimatedBoxObstacle.tweenKey;

    [NonSerialized] private float animateFactor;
    [NonSerialized] private int animatedIndex = -1;
    [NonSerialized] private int leftAnimatedIndex = -1;
    [NonSerialized] private int rightAnimatedIndex = -1;
    [NonSerialized] private Spline? cachedSpline;
    [NonSerialized] private Vector3 mainPointDefaultPosition, mainPointEndPosition;
    [NonSerialized] private Vector3 leftPointDefaultPosition, leftPointEndPosition;
    [NonSerialized] private Vector3 rightPointDefaultPosition, rightPointEndPosition;
    [NonSerialized] private SimpleBomb? animatedBomb;
    [NonSerialized] private int animatedBombLife;
    [NonSerialized] private float wallHeight = 1f;
    [NonSerialized] private readonly List<BoxCollider2D> colliders = new();
    [NonSerialized] private readonly List<BoxCollider2D> solidCells = new();
    // One mask a cell, made off with the cells: a blast knocking out a row of cells cloned their masks in its frame.
    [NonSerialized] private readonly List<GameObject?> masks = new();
    private static readonly List<Collider2D> overlapScratch = new();
    // What lies under a held bomb, asked while the wall tells its bombs of a blast.
    private static readonly List<Collider2D> underBombScratch = new();
    /// <summary>Colliders a blast's overlap finds around a wall (its cells, the bombs, the field's own) that the shared list has room for from the start.</summary>
    public const int OverlapRoom = 64;
    // The fade's parts are kept with the wall: a last block knocked out in a blast made its lists, colours and step.
    [NonSerialized] private readonly List<SpriteRenderer> crumbleSprites = new();
    [NonSerialized] private readonly List<SpriteShape> crumbleShapes = new();
    [NonSerialized] private Color[] crumbleSpriteColours = [];
    [NonSerialized] private Color[] crumbleShapeColours = [];
    [NonSerialized] private Action<float>? crumbleStep;
    [NonSerialized] private object? crumbleId;
    // The bend's steps, made with the wall: every halt made them anew.
    [NonSerialized] private Func<float>? bendValue;
    [NonSerialized] private Action<float>? bendStep;
    [NonSerialized] private Action? bendEnd;

    /// <summary>The cells, left to right.</summary>
    public IReadOnlyList<BoxCollider2D> Colliders => colliders;
    public Spline? Spline => cachedSpline;
    public float WallHeight => wallHeight;
    public int AnimatedIndex => animatedIndex;
    public int LeftAnimatedIndex => leftAnimatedIndex;
    public int RightAnimatedIndex => rightAnimatedIndex;

    /// <summary>The current bend factor (the last value the bend gave it); setting it bends the wall that far.</summary>
    public float Factor
    {
        get => animateFactor;
        set
        {
            animateFactor = value;
            Animate(value);
        }
    }

    /// <summary>The identifier of this wall's idle wave tween.</summary>
    public (string Key, DestructibleStickyWall Wall) IdleTweenId => (tweenKey, this);

    public override void UpdateSettings(ObstacleSettings settings)
    {
        base.UpdateSettings(settings);
        if (spriteShapeController.IsAlive())
        {
            cachedSpline = spriteShapeController!.Spline;
            WallSpline.SetSpace(cachedSpline, Transform);
        }
        if (settings is not BoxObstacleSettings box) return;
        // The spline's heights are relative to the slab's drawn height (its own size, so a turned wall keeps its thickness).
        var first = spriteRenderers.FirstObject();
        float drawn = first.IsAlive() ? first!.Size.Y : 0f;
        wallHeight = drawn > 0f ? 2f * box.height / drawn : 1f;
        RebuildCells(box.width);
        if (cachedSpline is not null) WallSpline.Build(cachedSpline, box.width, distanceBetweenPoints, commonBezieMagnitude, wallHeight);
        overlapScratch.EnsureCapacity(OverlapRoom + colliders.Count + solidCells.Count);
        underBombScratch.EnsureCapacity(OverlapRoom + colliders.Count + solidCells.Count);
        MakeHoldsRoom();
        // The wall is set up before it shows: its inactive parts count for the room.
        CollectCrumbleParts(includeInactive: true);
    }

    private void RebuildCells(float width)
    {
        foreach (var c in colliders) if (c.IsAlive()) DestroyImmediate(c);
        foreach (var c in solidCells) if (c.IsAlive()) DestroyImmediate(c);
        foreach (var m in masks) if (m.IsAlive()) DestroyImmediate(m!);
        colliders.Clear();
        solidCells.Clear();
        masks.Clear();
        if (physicsRoot.IsNull() || collidersSize.X <= 0f) return;
        int count = (int)MathF.Ceiling(width / collidersSize.X);
        for (int i = 0; i < count; i++)
        {
            var offset = new Vector2(collidersSize.X * i - width * 0.5f + collidersSize.X * 0.5f, 0f);
            var cell = physicsRoot!.AddComponent<BoxCollider2D>();
            cell.Size = collidersSize;
            cell.Offset = offset;
            cell.IsTrigger = true;
            colliders.Add(cell);
            masks.Add(null);
            if (solidCellHeightMultiplier <= 0f) continue;
            var core = physicsRoot.AddComponent<BoxCollider2D>();
            core.Size = new Vector2(collidersSize.X, collidersSize.Y * solidCellHeightMultiplier);
            core.Offset = offset;
            solidCells.Add(core);
        }
        for (int i = 0; i < colliders.Count; i++) masks[i] = MakeMask(i);
    }

    private GameObject? MakeMask(int cell)
    {
        var template = cell == 0 || cell == colliders.Count - 1 ? edgeMaskPrefab : innerMaskPrefab;
        if (template.IsNull()) return null;
        var mask = Instantiate(template!, physicsRoot!.Transform);
        // The end masks face outward: the right one is the left one mirrored.
        if (cell == colliders.Count - 1 && cell > 0)
        {
            var s = mask.Transform.LocalScale;
            mask.Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
        }
        mask.SetActive(false);
        return mask;
    }

    public void RunIdleAnimation()
    {
        Tweens.Kill(IdleTweenId, false);
        Tweens.Value(0f, 1f, idleAnimationDuration, x =>
            {
                var spline = cachedSpline;
                if (spline is null || spline.PointCount < 3) return;
                for (int i = 1; i < spline.PointCount - 1; i++)
                    spline.SetHeight(i, wallHeight * WallSpline.IdleHeight(i, x, idleCurveEvenPoints, idleCurveOddPoints, oddPointsCurveOffset));
            })
            .SetLoops(-1, LoopType.Yoyo)
            .SetId(IdleTweenId)
            .SetTarget(GameObject);
    }

    public virtual void RunAnimation(Vector3 triggerWorldPoint, SimpleBomb targetBomb)
    {
        var local = Transform.InverseTransformPoint(triggerWorldPoint);
        // A running bend finishes at once; the move and swing loops, tagged alike, end for good.
        Tweens.Kill(this, true);
        animatedIndex = ClosestPointIndex(local);
        if (animatedIndex == -1) return;
        AnimationPreparation();
        animatedBomb = targetBomb;
        animatedBombLife = targetBomb.Life;
        RaiseHoldBegin(targetBomb, cachedSpline!, animatedIndex);
        Tweens.To(bendValue ??= BendValue, bendStep ??= BendStep, 1f, duration)
            .SetEase(curve)
            .SetId(this)
            .OnComplete(bendEnd ??= BendEnded);
    }

    private float BendValue() => animateFactor;

    private void BendStep(float f) => Factor = f;

    private void BendEnded()
    {
        Animate(0f);
        // A bomb that went off during the bend may already be back in play as another bomb.
        if (animatedBomb is { } bomb && bomb.IsInLife(animatedBombLife)) RaiseHoldEnd(bomb);
    }

    /// <summary>Bombs held on one wall at once that the wall has room for: as many as the level tracks in flight.</summary>
    public const int HoldsRoom = ExplosionsController.RestTrackingRoom;

    // Made as the wall is set up, for as many held bombs at once as the level can have out: a halt heard the wall's
    // blasts, a splash played under its effects, and the bend made its steps, each growing or made in play.
    private void MakeHoldsRoom()
    {
        bendValue ??= BendValue;
        bendStep ??= BendStep;
        bendEnd ??= BendEnded;
        damageHandlers.MakeRoom(HoldsRoom, leavesWhileRaised: true);
        // Once a process, made with the first wall rather than at a halt: the typed undo of a listen to a wall.
        if (!damageListenMade)
        {
            damageListenMade = true;
            var once = new Subscriptions(1);
            ListenDamage(once, static _ => { });
            once.Clear();
        }
        if (effectRoot.IsAlive()) effectRoot!.MakeChildRoom(effectRoot.ChildCount + FieldEffects.CopiesAhead(ParticleSystemKeys.FX_STICKY_OBSTACLE_BOMB_COLLISION));
    }

    /// <summary>The spline point nearest in 2D (the lowest index on a tie); −1 without points.</summary>
    public int ClosestPointIndex(Vector3 localPoint)
    {
        var spline = cachedSpline;
        if (spline is null) return -1;
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < spline.PointCount; i++)
        {
            var p = spline.GetPosition(i);
            float d = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(localPoint.X, localPoint.Y));
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    // Straight out of the wall, whatever the bomb's direction; the first point never moves as a neighbour.
    private void AnimationPreparation()
    {
        var spline = cachedSpline!;
        mainPointDefaultPosition = spline.GetPosition(animatedIndex);
        mainPointEndPosition = mainPointDefaultPosition + new Vector3(0f, animateMagnitude, 0f);
        leftAnimatedIndex = animatedIndex - 1 >= 1 ? animatedIndex - 1 : -1;
        rightAnimatedIndex = animatedIndex + 1 < spline.PointCount ? animatedIndex + 1 : -1;
        if (leftAnimatedIndex != -1)
        {
            leftPointDefaultPosition = spline.GetPosition(leftAnimatedIndex);
            leftPointEndPosition = leftPointDefaultPosition + new Vector3(0f, nextPointAnimateMagnitude, 0f);
        }
        if (rightAnimatedIndex != -1)
        {
            rightPointDefaultPosition = spline.GetPosition(rightAnimatedIndex);
            rightPointEndPosition = rightPointDefaultPosition + new Vector3(0f, nextPointAnimateMagnitude, 0f);
        }
    }

    /// <summary>Bends the wall by f: the neighbours' tangents point along the lines to the bent point.</summary>
    public void Animate(float f)
    {
        var spline = cachedSpline;
        if (spline is null || animatedIndex < 0 || animatedIndex >= spline.PointCount) return;
        var bent = Vector3.Lerp(mainPointDefaultPosition, mainPointEndPosition, MathUtil.Clamp01(f));
        spline.SetPosition(animatedIndex, bent);
        if (leftAnimatedIndex != -1)
        {
            var l = Vector3.Lerp(leftPointDefaultPosition, leftPointEndPosition, MathUtil.Clamp01(f));
            spline.SetPosition(leftAnimatedIndex, l);
            var t = Along(bent - l);
            spline.SetLeftTangent(leftAnimatedIndex, -t);
            spline.SetRightTangent(leftAnimatedIndex, t);
        }
        if (rightAnimatedIndex != -1)
        {
            var r = Vector3.Lerp(rightPointDefaultPosition, rightPointEndPosition, MathUtil.Clamp01(f));
            spline.SetPosition(rightAnimatedIndex, r);
            var t = Along(bent - r);
            spline.SetLeftTangent(rightAnimatedIndex, t);
            spline.SetRightTangent(rightAnimatedIndex, -t);
        }
    }

    private Vector3 Along(Vector3 d) => d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) * commonBezieMagnitude : Vector3.Zero;

    public virtual void ApplyDamage(SimpleBomb bomb)
    {
        float radius = bomb.AffectedRadius;
        foreach (var entry in radiusMultiplierByBombType)
            if (entry is not null && entry.type == bomb.BombType)
            {
                radius *= entry.multiplier;
                break;
            }
        var centre = bomb.Transform.Position;
        CommonUtility.DrawCircle(centre, radius, 40, Color.Red, true, 1f);
        bool knocked = false;
        var hits = overlapScratch;
        Physics2D.OverlapCircle(new Vector2(centre.X, centre.Y), radius, hits, Physics2D.AllLayers);
        foreach (var hit in hits)
        {
            if (hit is not BoxCollider2D cell) continue;
            int i = CellIndex(cell);
            if (i < 0) continue;
            cell.Enabled = false;
            knocked = true;
            if (i < solidCells.Count && solidCells[i].IsAlive()) solidCells[i].Enabled = false;
            var mask = i < masks.Count && masks[i].IsAlive() ? masks[i] : MakeMask(i);
            if (mask is null) continue;
            masks[i] = null;
            mask.Transform.LocalPosition = new Vector3(cell.Offset.X, cell.Offset.Y, physicsRoot!.Transform.Position.Z);
            mask.SetActive(true);
        }
        hits.Clear();
        if (knocked && !AnyCellLeft()) CrumbleAway();
        damageHandlers.Raise(this);
    }

    // By reference, as the list's own search would compare, without its comparer or a predicate's closure.
    private int CellIndex(BoxCollider2D cell)
    {
        for (int i = 0; i < colliders.Count; i++)
            if (ReferenceEquals(colliders[i], cell)) return i;
        return -1;
    }

    private bool AnyCellLeft()
    {
        foreach (var c in colliders)
            if (c.Enabled) return true;
        return false;
    }

    /// <summary>Seconds a wall whose every block is gone takes to fade from the field.</summary>
    public const float CrumbleDuration = 0.45f;

    // A wall with no block left stops nothing: a row of holes would still read as a wall, so it fades away.
    private void CrumbleAway()
    {
        if (visualRoot.IsNull()) return;
        CollectCrumbleParts(includeInactive: false);
        for (int i = 0; i < crumbleSprites.Count; i++) crumbleSpriteColours[i] = crumbleSprites[i].Color;
        for (int i = 0; i < crumbleShapes.Count; i++) crumbleShapeColours[i] = crumbleShapes[i].EdgeColor;
        Tweens.Value(1f, 0f, CrumbleDuration, crumbleStep ??= Crumble).SetId(crumbleId ??= CrumbleTweenId).SetTarget(GameObject);
    }

    // What the fade dims, as the wall's visual holds it now; collected at set-up too, so the lists and colours have their room.
    private void CollectCrumbleParts(bool includeInactive)
    {
        crumbleSprites.Clear();
        crumbleShapes.Clear();
        if (visualRoot.IsNull()) return;
        visualRoot!.GameObject.GetComponentsInChildren(crumbleSprites, includeInactive);
        visualRoot.GameObject.GetComponentsInChildren(crumbleShapes, includeInactive);
        if (crumbleSpriteColours.Length < crumbleSprites.Count) crumbleSpriteColours = new Color[crumbleSprites.Count];
        if (crumbleShapeColours.Length < crumbleShapes.Count) crumbleShapeColours = new Color[crumbleShapes.Count];
        crumbleStep ??= Crumble;
        crumbleId ??= CrumbleTweenId;
    }

    private void Crumble(float f)
    {
        for (int i = 0; i < crumbleSprites.Count; i++)
            if (crumbleSprites[i].IsAlive()) crumbleSprites[i].Color = crumbleSpriteColours[i].WithAlpha(crumbleSpriteColours[i].A * f);
        for (int i = 0; i < crumbleShapes.Count; i++)
            if (crumbleShapes[i].IsAlive()) crumbleShapes[i].EdgeColor = crumbleShapeColours[i].WithAlpha(crumbleShapeColours[i].A * f);
    }

    /// <summary>The identifier of this wall's fade once its last block is gone (apart from the bend and the loops).</summary>
    public (string Key, DestructibleStickyWall Wall) CrumbleTweenId => ("WallCrumble", this);

    /// <summary>Whether a live cell of the wall lies under the bomb (its main collider's half width around it).</summary>
    public virtual bool IsBombOnColliders(SimpleBomb? bomb)
    {
        if (bomb.IsNull()) return false;
        var main = bomb!.MainCollider;
        float radius = main.IsAlive() ? main!.Bounds.Size.X * 0.5f : 0f;
        var p = bomb.Transform.Position;
        var hits = underBombScratch;
        Physics2D.OverlapCircle(new Vector2(p.X, p.Y), radius, hits, Physics2D.AllLayers);
        bool on = false;
        foreach (var hit in hits)
            if (hit is BoxCollider2D cell && CellIndex(cell) >= 0) { on = true; break; }
        hits.Clear();
        return on;
    }

    public virtual void PlayBombCollisionEffect(Vector3 position)
        => FieldEffects.PlayOnce(ParticleSystemKeys.FX_STICKY_OBSTACLE_BOMB_COLLISION, position, effectRoot, true);

    // The running bend ends with its hold end; the idle wave stops, this wall's alone.
    protected override void StopTweens()
    {
        Tweens.Kill(this, true);
        Tweens.Kill(IdleTweenId, false);
        Tweens.Kill(CrumbleTweenId, true);
    }
}
