/*
 * Moves a content rectangle inside a view by drag, wheel, glide and spring-back, and keeps
 * optional scroll bars in step with it. The pointer handlers place the content at once; LateUpdate
 * then springs or glides it, measures the drag speed and reports changes. Both work from
 * viewBounds and contentBounds, which UpdateBounds measures in the view's local space, so it has
 * to run before CalculateOffset or NormalizedOnAxis, and again after the content moves. A dragged
 * Scrollbar raises ValueChanged, which OnEnable has wired to SetNormalizedPosition; LateUpdate
 * answers with SetValueWithoutNotify, so the two do not drive each other in a loop.
 */
using System.Numerics;

namespace Prismfall.Engine.UI;

/// <summary>
/// CalculateOffset gives zero for Unrestricted, so nothing pulls that content back. Clamped adds
/// the whole offset to each move, and Elastic lets part of the pull through and springs back later.
/// </summary>
public enum ScrollMovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }
public enum ScrollbarVisibility { Permanent = 0, AutoHide = 1, AutoHideAndExpandViewport = 2 }

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/>. Elastic movement lets the content
/// overshoot with resistance and springs back; with inertia it glides on after release, slowing by
/// <see cref="DecelerationRate"/> per second. Turning the component off stops it and ignores drags.
/// </summary>
public class ScrollRect : UIBehaviour, IPointerDragHandler, IScrollHandler
{
    public RectTransform? Content;
    /// <summary>The visible window; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport;
    public bool Horizontal = true;
    public bool Vertical = true;
    public ScrollMovementType MovementType = ScrollMovementType.Elastic;
    /// <summary>Spring-back time of elastic movement, in seconds.</summary>
    public float Elasticity = 0.1f;
    public bool Inertia = true;
    /// <summary>The share of the speed kept after one second of gliding.</summary>
    public float DecelerationRate = 0.135f;
    /// <summary>Resistance against dragging past the edges (the share of the view size of each stretch).</summary>
    public float ElasticRubberFactor = 0.55f;
    /// <summary>Pixels per wheel step.</summary>
    public float ScrollSensitivity = 1f;
    public Scrollbar? HorizontalScrollbar;
    public Scrollbar? VerticalScrollbar;
    public ScrollbarVisibility HorizontalScrollbarVisibility = ScrollbarVisibility.Permanent;
    public ScrollbarVisibility VerticalScrollbarVisibility = ScrollbarVisibility.Permanent;

    /// <summary>Raised with the normalised position whenever the content or the view moved or changed size.</summary>
    public event Action<Vector2>? OnValueChanged;

    /// <summary>
    /// In anchored-position units per second. LateUpdate builds it up during a drag and spends it
    /// after release; SetNormalizedPosition clears the axis it moves.
    /// </summary>
    private Vector2 velocity;
    private bool dragging;
    /// <summary>
    /// Set by a wheel step and cleared at the end of the next LateUpdate, which meanwhile uses a
    /// softer spring.
    /// </summary>
    private bool scrolling;
    /// <summary>
    /// Pointer and content positions at the start of the drag. OnDrag works from these two and not
    /// from the previous event, so rounding and edge corrections do not add up.
    /// </summary>
    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;
    /// <summary>
    /// Both current boxes are in ViewRect's local space and can be compared directly. The prev pair
    /// holds what LateUpdate last reported.
    /// </summary>
    private Rect viewBounds, contentBounds, prevViewBounds, prevContentBounds;
    private Vector2 prevPosition;
    private bool hasPrev;
    /// <summary>
    /// The bars actually subscribed to, kept apart from the public fields so that unwiring reaches
    /// the same objects even after those fields were given other bars.
    /// </summary>
    private Scrollbar? wiredH, wiredV;

    public Vector2 Velocity { get => velocity; set => velocity = value; }
    public bool IsDragging => dragging;

    public RectTransform ViewRect => Viewport.IsAlive() ? Viewport! : RectTransform;

    /// <summary>
    /// The setter moves the horizontal axis first, then the vertical one, and each step measures
    /// the bounds afresh.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalizedPosition(value.X, 0); SetNormalizedPosition(value.Y, 1); }
    }

    /// <summary>0 with the content's left edge at the view's, 1 with the right edges together.</summary>
    public float HorizontalNormalizedPosition
    {
        // Bounds are measured on every read, so the result is right even when the content was
        // moved since the last LateUpdate.
        get { UpdateBounds(); return NormalizedOnAxis(0); }
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>0 at the bottom, 1 at the top.</summary>
    public float VerticalNormalizedPosition
    {
        get { UpdateBounds(); return NormalizedOnAxis(1); }
        set => SetNormalizedPosition(value, 1);
    }

    public void StopMovement() => velocity = Vector2.Zero;

    protected override void OnEnable()
    {
        WireScrollbars();
        // The next LateUpdate then only records the state and sets the bars; OnValueChanged waits
        // for a change after that.
        hasPrev = false;
    }

    protected override void OnDisable()
    {
        // With the flag cleared, a drag interrupted by disabling does not resume on enabling:
        // OnDrag does nothing until the next OnBeginDrag.
        dragging = false;
        scrolling = false;
        velocity = Vector2.Zero;
        UnwireScrollbars();
    }

    // ---- pointer ----

    public virtual void OnInitializePotentialDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled) return;
        // Ends a glide. Content that is past an edge in Elastic mode still springs back, because
        // LateUpdate also looks at the offset.
        velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content.IsNull()) return;
        UpdateBounds();
        pointerStartLocal = ToViewLocal(e.Position);
        contentStartPosition = Content!.AnchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!dragging || !IsActiveAndEnabled || Content.IsNull()) return;
        var local = ToViewLocal(e.Position);
        UpdateBounds();
        var position = contentStartPosition + (local - pointerStartLocal);
        // contentBounds belongs to the present position, so the offset is asked for the step from
        // there to the wanted position. Adding it puts the content exactly at the limit.
        var offset = CalculateOffset(position - Content!.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovementType.Elastic)
        {
            // From the limit, the content is let out again by the damped part of the pull. Pulled
            // 100 past the edge of a 400 wide view, it shows about 48 beyond it.
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, viewBounds.Width);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    /// <summary>
    /// The velocity is left as it is, and the next LateUpdate turns it into a glide. There is no
    /// enabled check here, so the flag is cleared in any state.
    /// </summary>
    public virtual void OnEndDrag(PointerEventData e) => dragging = false;

    public virtual void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content.IsNull()) return;
        UpdateBounds();
        var delta = e.ScrollDelta;
        // The wheel turned away from the player scrolls the list down, like a touch dragging upwards.
        delta.Y = -delta.Y;
        // A view that scrolls one way takes the stronger of the two wheel axes, so a sideways
        // wheel also moves a vertical list: (5, 1) becomes (0, 5).
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0f;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0f;
        }
        scrolling = true;
        var position = Content!.AnchoredPosition + delta * ScrollSensitivity;
        // Only Clamped is corrected at once. In Elastic mode a step may overshoot, and LateUpdate
        // brings the content back.
        if (MovementType == ScrollMovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    /// <summary>How far the content follows a pull of <paramref name="overStretching"/> past its edge.</summary>
    protected virtual float RubberDelta(float overStretching, float viewSize)
    {
        // The result rises with the pull but stays below viewSize, and keeps the pull's sign. With
        // the default factor, 100 in a view of 400 gives (1 - 1 / 1.1375) * 400, about 48. An
        // empty view gives 0 and avoids the division.
        if (viewSize <= 0f) return 0f;
        return (1f - 1f / (MathF.Abs(overStretching) * ElasticRubberFactor / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);
    }

    /// <summary>
    /// Measured in the view's space and not the content's, because the content moves under the
    /// pointer during a drag. Without a canvas the screen point is taken as a world point.
    /// </summary>
    private Vector2 ToViewLocal(Vector2 screen)
    {
        var canvas = GameObject.GetComponentInParent<Canvas>()?.RootCanvas;
        var world = canvas is null ? new Vector3(screen, 0f) : canvas.ScreenToWorldPoint(screen);
        var local = ViewRect.Transform.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    // ---- per frame ----

    protected override void LateUpdate()
    {
        if (Content.IsNull()) return;
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // A frame of zero length is skipped, since both the drag speed and SmoothDamp divide by
        // dt.
        if (dt > 0f)
        {
            if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
            {
                var current = Content!.AnchoredPosition;
                var position = current;
                // The axes are independent: one can spring back while the other still glides.
                for (int axis = 0; axis < 2; axis++)
                {
                    float off = RectTransform.Get(offset, axis);
                    float v = RectTransform.Get(velocity, axis);
                    float p = RectTransform.Get(current, axis);
                    if (MovementType == ScrollMovementType.Elastic && off != 0f)
                    {
                        float smooth = scrolling ? Elasticity * 3f : Elasticity;
                        // The spring starts from the glide's speed, so content that flies past an
                        // edge slows down and turns round without a jolt.
                        float np = SmoothDamp(p, p + off, ref v, smooth, float.PositiveInfinity, dt);
                        if (MathF.Abs(v) < 1f) v = 0f;
                        RectTransform.Set(ref position, axis, np);
                    }
                    else if (Inertia)
                    {
                        // Raising the rate to dt makes the slowing independent of the frame rate.
                        // At 0.135 and 1/60 s the factor is about 0.967, so a speed of 1000 falls
                        // to 967 and moves the content about 16. Below 1 it is set to zero, or the
                        // glide would creep on.
                        v *= MathF.Pow(DecelerationRate, dt);
                        if (MathF.Abs(v) < 1f) v = 0f;
                        RectTransform.Set(ref position, axis, p + v * dt);
                    }
                    else v = 0f;
                    RectTransform.Set(ref velocity, axis, v);
                }
                if (MovementType == ScrollMovementType.Clamped)
                    position += CalculateOffset(position - current);
                SetContentAnchoredPosition(position);
            }
            if (dragging && Inertia)
            {
                // prevPosition is still last frame's here, as it is updated further down. Blending
                // in dt * 10 of the new speed, a sixth at 1/60 s, keeps one uneven pointer step
                // from deciding the glide after release.
                var newVelocity = (Content!.AnchoredPosition - prevPosition) / dt;
                velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(1f, dt * 10f));
            }
        }
        var pos = Content!.AnchoredPosition;
        if (!hasPrev || viewBounds != prevViewBounds || contentBounds != prevContentBounds || pos != prevPosition)
        {
            UpdateScrollbars(offset);
            if (hasPrev)
            {
                // A handler's exception is logged here, so the state below is still stored. pos
                // was read before the handlers ran, so content moved by one of them counts as a
                // change in the next frame.
                try { OnValueChanged?.Invoke(NormalizedPosition); }
                catch (Exception ex) { Log.Exception(ex); }
            }
            prevViewBounds = viewBounds;
            prevContentBounds = contentBounds;
            prevPosition = pos;
            hasPrev = true;
        }
        UpdateScrollbarVisibility();
        scrolling = false;
    }

    /// <summary>A critically damped spring towards a target (the elastic spring-back).</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float dt)
    {
        // The floor keeps omega finite when the smooth time is zero, and dt must be above zero.
        // From 0 towards 100 at rest, with 0.1 s and a frame of 1/60 s, the first step reaches
        // about 4.5 and leaves a speed of about 478.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTo = target;
        float maxChange = maxSpeed * smoothTime;
        change = Math.Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step lands beyond the target, from either side. The value then stops on
        // the target and the velocity becomes zero, so the spring does not swing past.
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            velocity = (output - originalTo) / dt;
        }
        return output;
    }

    /// <summary>
    /// The common way for drag, wheel and glide to move the content. It holds a locked axis in
    /// place and measures the bounds again, so later reads in the same frame match the new
    /// position.
    /// </summary>
    private void SetContentAnchoredPosition(Vector2 position)
    {
        var current = Content!.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position == current) return;
        Content.AnchoredPosition = position;
        UpdateBounds();
    }

    // ---- bounds ----

    private void UpdateBounds()
    {
        var view = ViewRect.Rect;
        viewBounds = view;
        if (Content.IsNull())
        {
            contentBounds = default;
            return;
        }
        contentBounds = GetContentBounds();
        var size = contentBounds.Size;
        var center = contentBounds.Center;
        var pivot = Content!.Pivot;
        AdjustBounds(viewBounds, pivot, ref size, ref center);
        contentBounds = new Rect(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, size.X, size.Y);
        if (MovementType == ScrollMovementType.Clamped)
        {
            var delta = Vector2.Zero;
            // Clamped bounds with a gap at one side are shifted to close it, but no further than
            // the opposite edge allows. View 0..400 with content -700..300 takes min(700, 100),
            // giving -600..400. This changes contentBounds only, not Content's position.
            if (viewBounds.XMax > contentBounds.XMax) delta.X = MathF.Min(viewBounds.XMin - contentBounds.XMin, viewBounds.XMax - contentBounds.XMax);
            else if (viewBounds.XMin < contentBounds.XMin) delta.X = MathF.Max(viewBounds.XMin - contentBounds.XMin, viewBounds.XMax - contentBounds.XMax);
            if (viewBounds.YMin < contentBounds.YMin) delta.Y = MathF.Max(viewBounds.YMin - contentBounds.YMin, viewBounds.YMax - contentBounds.YMax);
            else if (viewBounds.YMax > contentBounds.YMax) delta.Y = MathF.Min(viewBounds.YMin - contentBounds.YMin, viewBounds.YMax - contentBounds.YMax);
            if (delta.LengthSquared() > 1e-12f)
            {
                if (!Horizontal) delta.X = 0f;
                if (!Vertical) delta.Y = 0f;
                center += delta;
                AdjustBounds(viewBounds, pivot, ref size, ref center);
                contentBounds = new Rect(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, size.X, size.Y);
            }
        }
    }

    /// <summary>Content smaller than the view counts as view-sized, grown around its pivot.</summary>
    private static void AdjustBounds(Rect view, Vector2 pivot, ref Vector2 size, ref Vector2 center)
    {
        // The shift of the centre keeps the pivot point in place. With a view 400 wide, content
        // 300 wide and pivot 0, the centre moves right by 50, so the left edge stays and the right
        // edge grows by 100.
        var excess = view.Size - size;
        if (excess.X > 0f) { center.X -= excess.X * (pivot.X - 0.5f); size.X = view.Width; }
        if (excess.Y > 0f) { center.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = view.Height; }
    }

    /// <summary>
    /// Takes the corners through world space into the view's space, so scale and rotation between
    /// the two count. Rotated content gives the upright box around it.
    /// </summary>
    private Rect GetContentBounds()
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        Content!.GetWorldCorners(corners);
        var toView = ViewRect.Transform.WorldToLocalMatrix;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toView);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>How far the content must move (after moving by delta) to sit back inside the view's limits.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        // AdjustBounds has made the content at least as large as the view, so a gap can open at
        // only one side of an axis. The 0.001 tolerance keeps rounding from starting a spring.
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovementType.Unrestricted) return offset;
        var min = contentBounds.Min;
        var max = contentBounds.Max;
        if (Horizontal)
        {
            min.X += delta.X; max.X += delta.X;
            float maxOffset = viewBounds.XMax - max.X;
            float minOffset = viewBounds.XMin - min.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            min.Y += delta.Y; max.Y += delta.Y;
            float maxOffset = viewBounds.YMax - max.Y;
            float minOffset = viewBounds.YMin - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>
    /// Uses the bounds as last measured. View 0..400 over content -150..850 gives 150 / 600 = 0.25.
    /// Overshoot gives values outside 0 to 1, and content no larger than the view gives just 0 or
    /// 1, as there is no hidden length to divide by.
    /// </summary>
    private float NormalizedOnAxis(int axis)
    {
        float cs = RectTransform.Get(contentBounds.Size, axis), vs = RectTransform.Get(viewBounds.Size, axis);
        float cmin = RectTransform.Get(contentBounds.Min, axis), vmin = RectTransform.Get(viewBounds.Min, axis);
        if (cs <= vs || MathUtil.Approximately(cs, vs)) return vmin > cmin ? 1f : 0f;
        return (vmin - cmin) / (cs - vs);
    }

    /// <summary>
    /// The inverse of NormalizedOnAxis: 0.25 of 600 hidden puts the content's minimum 150 before
    /// the view's, and the anchored position moves by the difference. The value is not clamped, and
    /// Horizontal and Vertical are not consulted. Moves of 0.01 or less are dropped and leave the
    /// velocity alone.
    /// </summary>
    private void SetNormalizedPosition(float value, int axis)
    {
        if (Content.IsNull()) return;
        UpdateBounds();
        float hidden = RectTransform.Get(contentBounds.Size, axis) - RectTransform.Get(viewBounds.Size, axis);
        float contentMin = RectTransform.Get(viewBounds.Min, axis) - value * hidden;
        var ap = Content!.AnchoredPosition;
        float target = RectTransform.Get(ap, axis) + contentMin - RectTransform.Get(contentBounds.Min, axis);
        if (MathF.Abs(RectTransform.Get(ap, axis) - target) <= 0.01f) return;
        RectTransform.Set(ref ap, axis, target);
        Content.AnchoredPosition = ap;
        RectTransform.Set(ref velocity, axis, 0f);
        UpdateBounds();
    }

    // ---- scroll bars ----

    private void UpdateScrollbars(Vector2 offset)
    {
        if (HorizontalScrollbar.IsAlive())
        {
            // The handle shows the visible share and shrinks during overshoot: 400 of 1000 gives
            // 0.4, and 0.3 when pulled 100 past the edge.
            HorizontalScrollbar!.Size = contentBounds.Width > 0f ? MathUtil.Clamp01((viewBounds.Width - MathF.Abs(offset.X)) / contentBounds.Width) : 1f;
            // Notifying here would send the bar's clamped value back into SetNormalizedPosition,
            // which would snap an overshoot to the edge and stop the glide.
            HorizontalScrollbar.SetValueWithoutNotify(NormalizedOnAxis(0));
        }
        if (VerticalScrollbar.IsAlive())
        {
            VerticalScrollbar!.Size = contentBounds.Height > 0f ? MathUtil.Clamp01((viewBounds.Height - MathF.Abs(offset.Y)) / contentBounds.Height) : 1f;
            VerticalScrollbar.SetValueWithoutNotify(NormalizedOnAxis(1));
        }
    }

    private void UpdateScrollbarVisibility()
    {
        Show(HorizontalScrollbar, HorizontalScrollbarVisibility, Horizontal && contentBounds.Width > viewBounds.Width + 0.001f);
        Show(VerticalScrollbar, VerticalScrollbarVisibility, Vertical && contentBounds.Height > viewBounds.Height + 0.001f);
    }

    /// <summary>
    /// Both modes other than Permanent switch the bar's game object by need, and only when its
    /// state differs.
    /// </summary>
    private static void Show(Scrollbar? bar, ScrollbarVisibility visibility, bool needed)
    {
        if (bar.IsNull() || visibility == ScrollbarVisibility.Permanent) return;
        if (bar!.GameObject.ActiveSelf != needed) bar.GameObject.SetActive(needed);
    }

    /// <summary>
    /// Runs from OnEnable only, so a bar assigned while the view is enabled is wired the next time
    /// it is enabled. Unwiring first prevents a double subscription.
    /// </summary>
    private void WireScrollbars()
    {
        UnwireScrollbars();
        if (HorizontalScrollbar.IsAlive()) { wiredH = HorizontalScrollbar; wiredH!.ValueChanged += OnHorizontalBar; }
        if (VerticalScrollbar.IsAlive()) { wiredV = VerticalScrollbar; wiredV!.ValueChanged += OnVerticalBar; }
    }

    private void UnwireScrollbars()
    {
        if (wiredH is not null) wiredH.ValueChanged -= OnHorizontalBar;
        if (wiredV is not null) wiredV.ValueChanged -= OnVerticalBar;
        wiredH = wiredV = null;
    }

    private void OnHorizontalBar(float v) => SetNormalizedPosition(v, 0);
    private void OnVerticalBar(float v) => SetNormalizedPosition(v, 1);
}

public enum ScrollbarDirection { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

/// <summary>A bar whose handle shows (and, dragged, sets) a position from 0 to 1 and a visible share.</summary>
public sealed class Scrollbar : UIBehaviour, IPointerDragHandler
{
    public RectTransform? HandleRect;
    public ScrollbarDirection Direction = ScrollbarDirection.BottomToTop;
    [SerializeField] private float value;
    [SerializeField] private float size = 0.2f;

    /// <summary>Raised when the value changes by a drag or by <see cref="Value"/>; not by <see cref="SetValueWithoutNotify"/>.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>
    /// Value and pointer position at the start of the drag; OnDrag measures the whole movement from
    /// them.
    /// </summary>
    private float dragStartValue;
    private Vector2 dragStartLocal;

    public float Value
    {
        get => value;
        set
        {
            // An unchanged value after clamping raises nothing. The value is stored and the handle
            // moved before the event, so handlers see the new state.
            float v = MathUtil.Clamp01(value);
            if (v == this.value) return;
            this.value = v;
            UpdateHandle();
            try { ValueChanged?.Invoke(v); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    public float Size
    {
        get => size;
        set { size = MathUtil.Clamp01(value); UpdateHandle(); }
    }

    public void SetValueWithoutNotify(float v)
    {
        value = MathUtil.Clamp01(v);
        UpdateHandle();
    }

    private int Axis => Direction is ScrollbarDirection.LeftToRight or ScrollbarDirection.RightToLeft ? 0 : 1;
    private bool Reversed => Direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    /// <summary>
    /// Places the handle by its anchors, as shares of the track. With size 0.2 and value 0.5 it
    /// spans 0.4 to 0.6; a reversed bar counts from the other end. On the cross axis it fills the
    /// full width.
    /// </summary>
    private void UpdateHandle()
    {
        if (HandleRect.IsNull()) return;
        int axis = Axis;
        float v = Reversed ? 1f - value : value;
        float start = (1f - size) * v;
        var min = HandleRect!.AnchorMin;
        var max = HandleRect.AnchorMax;
        RectTransform.Set(ref min, axis, start);
        RectTransform.Set(ref max, axis, start + size);
        RectTransform.Set(ref min, 1 - axis, 0f);
        RectTransform.Set(ref max, 1 - axis, 1f);
        HandleRect.AnchorMin = min;
        HandleRect.AnchorMax = max;
    }

    public void OnInitializePotentialDrag(PointerEventData e) { }

    public void OnBeginDrag(PointerEventData e)
    {
        dragStartValue = value;
        dragStartLocal = Local(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled) return;
        int axis = Axis;
        // The handle travels only the part of the bar it does not cover. On a bar 200 long with
        // size 0.2 that is 160, so a drag of 40 changes the value by 0.25. A handle that fills the
        // bar leaves no travel, and the drag is ignored.
        float track = RectTransform.Get(RectTransform.Rect.Size, axis) * (1f - size);
        if (track <= 0f) return;
        float moved = RectTransform.Get(Local(e.Position) - dragStartLocal, axis) / track;
        Value = dragStartValue + (Reversed ? -moved : moved);
    }

    public void OnEndDrag(PointerEventData e) { }

    /// <summary>
    /// Uses the bar's own space, not the handle's, so the moving handle does not disturb the
    /// reading.
    /// </summary>
    private Vector2 Local(Vector2 screen)
    {
        var canvas = GameObject.GetComponentInParent<Canvas>()?.RootCanvas;
        var world = canvas is null ? new Vector3(screen, 0f) : canvas.ScreenToWorldPoint(screen);
        var l = Transform.InverseTransformPoint(world);
        return new Vector2(l.X, l.Y);
    }
}
