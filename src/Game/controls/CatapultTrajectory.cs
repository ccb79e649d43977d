/*
 * Keeps a fixed set of dots and redraws them from a pull length and angle. Initialize must come
 * first, since it sets the maximum pull and creates the dots. Resize then stores the pull share
 * and places the dots, while March, run from Update, turns that share into a march phase and
 * feedback. March moves no dot itself; the new phase shows at the next Resize.
 */
using System.Numerics;
using Prismfall.Framework;

namespace Prismfall.Controls;

/// <summary>
/// The aim line: a row of dots from the catapult along the shot direction. More pull shows more dots and marches them
/// faster; it also feeds the pull share to the drag feedback every frame.
/// </summary>
public class CatapultTrajectory : Behaviour
{
    public float minDistanceForTrajectoryAppear = 20f;
    public int minDotsCount = 3;
    public int maxDotsCount = 10;
    public float downscaleDotDecrement;
    public float distanceBetweenDotsIncrement = 60f;
    public float beginTrajectoryOffset = 20f;
    public float animationDuration = 0.5f;
    public AnimatedDot? dotPrefab;
    public AnimationCurve? opacityCurve;
    public AnimationCurve? scaleCurve;
    public SoundByDragComponent? soundByDragComponent;
    public CatapultFactorByDragComponent? speedByDragComponent;
    public TapticByDragComponent? tapticByDragComponent;
    private float maxOffset;
    private readonly List<AnimatedDot> dots = new();
    private float summaryDuration;
    private float currentAnimationFactor;
    private float currentDragFactor;
    private Color trajectoryColor = Color.White;
    private Catapult? parentCatapult;

    public IReadOnlyList<AnimatedDot> Dots => dots;
    public float CurrentDragFactor => currentDragFactor;
    public float CurrentAnimationFactor => currentAnimationFactor;

    public int ActiveDotsCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < dots.Count; i++)
                if (dots[i].GameObject.ActiveSelf) n++;
            return n;
        }
    }

    /// <summary>
    /// Call once, before Resize: every call appends maxDotsCount more dots. They start hidden as
    /// children of this transform, so turning it turns the whole line. Without a prefab the list
    /// stays empty and the dot loops do nothing.
    /// </summary>
    public void Initialize(float currentMaxOffset, Color colour, CatapultCircleGraphic circleGraphic, Catapult catapult)
    {
        currentDragFactor = 0f;
        maxOffset = currentMaxOffset;
        trajectoryColor = colour;
        parentCatapult = catapult;
        if (dotPrefab is null) return;
        for (int i = 0; i < maxDotsCount; i++)
        {
            var dot = Instantiate(dotPrefab, Transform.Position, Quaternion.Identity, Transform);
            dots.Add(dot);
            dot.Initialize(Transform, colour, circleGraphic);
            CommonUtility.SetObjectActive(dot.GameObject, false);
        }
    }

    /// <summary>Visible dots for a pull share t.</summary>
    public static int VisibleDots(float t, int minDots, int maxDots) => (int)MathF.Ceiling(t * (maxDots - minDots) + minDots);

    public void Resize(float worldOffset, float angle)
    {
        Transform.LocalRotation = MathUtil.ZRotation(angle);
        // maxOffset must not be negative, as Math.Clamp throws when the maximum is below the
        // minimum.
        float c = Math.Clamp(worldOffset, 0f, maxOffset);
        currentDragFactor = maxOffset > 0f ? c / maxOffset : 0f;
        // The share above is stored before this exit, so the feedback in March still follows a
        // pull too short for dots.
        if (c <= minDistanceForTrajectoryAppear)
        {
            for (int i = 0; i < dots.Count; i++) CommonUtility.SetObjectActive(dots[i].GameObject, false);
            return;
        }
        float t = maxOffset > 0f ? Math.Clamp(worldOffset / maxOffset, 0f, 1f) : 0f;
        // With 3 to 10 dots, t = 0.5 gives 0.5 * 7 + 3 = 6.5, rounded up to 7.
        int visible = VisibleDots(t, minDotsCount, maxDotsCount);
        float length = t * (beginTrajectoryOffset + distanceBetweenDotsIncrement * maxDotsCount);
        for (int i = 0; i < dots.Count; i++)
        {
            var dot = dots[i];
            bool active = i < visible;
            CommonUtility.SetObjectActive(dot.GameObject, active);
            if (active)
            {
                // The phase carries a dot one spacing forward, to where the next dot began, so the
                // wrap back to 0 looks seamless. At the defaults dot 2 runs from 140 to 200.
                float x = beginTrajectoryOffset + distanceBetweenDotsIncrement * i + distanceBetweenDotsIncrement * currentAnimationFactor;
                dot.Transform.LocalPosition = new Vector3(x, 0f, 0f);
                // The curves are read by place along a length that grows with the pull: at the
                // defaults t = 0.5 makes it 310, so x = 155 gives 0.5. Far dots can pass 1.
                float u = length > 0f ? x / length : 0f;
                float scale = scaleCurve?.Evaluate(u) ?? 1f;
                dot.Scale = scale;
                if (scale > 0f) dot.FillMeshColor(trajectoryColor.WithAlpha(trajectoryColor.A * (opacityCurve?.Evaluate(u) ?? 1f)));
            }
            dot.UpdateVisual();
        }
    }

    public void SetColor(Color colour)
    {
        if (colour == trajectoryColor) return;
        // Paints hidden dots too, without the opacity curve, which the next Resize applies again
        // from the stored colour.
        for (int i = 0; i < dots.Count; i++) dots[i].FillMeshColor(colour);
        trajectoryColor = colour;
    }

    public Vector3 LastDotAimingPosition
    {
        get
        {
            // Dots are switched on from index 0 up, so the first active one from the end is the
            // farthest. Zero means none is shown.
            for (int i = dots.Count - 1; i >= 0; i--)
                if (dots[i].GameObject.ActiveSelf) return dots[i].Transform.Position;
            return Vector3.Zero;
        }
    }

    protected override void Update() => March(Time.DeltaTime);

    /// <summary>Advances the dots' march by the frame time and feeds the drag feedback.</summary>
    public void March(float dt)
    {
        float speed = speedByDragComponent?.TimeScaleFactorByDragFactor(currentDragFactor) ?? 1f;
        summaryDuration += dt * speed;
        var state = parentCatapult?.State ?? CatapultState.None;
        if (state != CatapultState.Animated)
        {
            tapticByDragComponent?.CustomUpdate(currentDragFactor, dt, state);
            soundByDragComponent?.CustomUpdate(currentDragFactor, dt, state);
        }
        if (animationDuration > 0f)
        {
            // Subtracting keeps the overshoot instead of restarting: with a duration of 0.5, a sum
            // of 0.52 becomes 0.02, a factor of 0.04.
            if (summaryDuration > animationDuration) summaryDuration -= animationDuration;
            currentAnimationFactor = summaryDuration / animationDuration;
        }
        else currentAnimationFactor = 0f;
    }

    protected override void OnDisable() => Tweens.Kill(this);
}
