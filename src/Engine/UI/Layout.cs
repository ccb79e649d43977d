/*
 * Sizes and places UI rectangles by gathering the sizes each object wants and then handing out the
 * room. LayoutRebuilder drives it: for x and then for y, elements compute their inputs from the
 * leaves up and controllers set sizes from the root down. Layout groups keep their child list and
 * totals from the measuring pass and use them in the setting pass, so the calls must keep that
 * order. LayoutUtility merges the wishes of several elements on one object into one value, and
 * both the groups and ContentSizeFitter read sizes through it.
 */
using System.Numerics;

namespace Prismfall.Engine.UI;

/// <summary>Something that reports the sizes it wants to a layout group. Values below 0 mean "no opinion".</summary>
public interface ILayoutElement
{
    /// <summary>
    /// The rebuilder calls this on the children's elements first, so a nested group's sizes are
    /// ready to be read.
    /// </summary>
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    /// <summary>Among several elements on one object the highest priority with an opinion wins.</summary>
    int LayoutPriority { get; }
}

/// <summary>Sets the sizes or places of rectangles: layout groups (children) and fitters (itself).</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller that sizes its own rectangle; it runs before the groups on the same object.</summary>
public interface ILayoutSelfController : ILayoutController;

public enum LayoutProperty { MinWidth, PreferredWidth, FlexibleWidth, MinHeight, PreferredHeight, FlexibleHeight }

/// <summary>Overrides the sizes a layout group sees for this object, or takes it out of the layout.</summary>
public sealed class LayoutElement : UIBehaviour, ILayoutElement
{
    /// <summary>
    /// Takes the object out of its parent group's child list and makes size look-ups skip this
    /// component.
    /// </summary>
    public bool IgnoreLayout;
    /// <summary>
    /// The default of -1 leaves a size to the other elements on the object, while 0 is a real wish
    /// for no size.
    /// </summary>
    public float MinWidth = -1f, MinHeight = -1f;
    public float PreferredWidth = -1f, PreferredHeight = -1f;
    public float FlexibleWidth = -1f, FlexibleHeight = -1f;
    /// <summary>
    /// Above the 0 of Image and the layout groups, so a size set here replaces theirs even when it
    /// is smaller.
    /// </summary>
    public int LayoutPriority = 1;

    void ILayoutElement.CalculateLayoutInputHorizontal() { }
    void ILayoutElement.CalculateLayoutInputVertical() { }
    float ILayoutElement.MinWidth => MinWidth;
    float ILayoutElement.PreferredWidth => PreferredWidth;
    float ILayoutElement.FlexibleWidth => FlexibleWidth;
    float ILayoutElement.MinHeight => MinHeight;
    float ILayoutElement.PreferredHeight => PreferredHeight;
    float ILayoutElement.FlexibleHeight => FlexibleHeight;
    int ILayoutElement.LayoutPriority => LayoutPriority;
}

/// <summary>
/// Answers what one rectangle wants, on axis 0 (x) or 1 (y), from the enabled elements on its
/// object. A size that none of them states comes out as 0.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, LayoutProperty.MinWidth, 0f);
    public static float GetMinHeight(RectTransform rect) => Get(rect, LayoutProperty.MinHeight, 0f);
    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, LayoutProperty.FlexibleWidth, 0f);
    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, LayoutProperty.FlexibleHeight, 0f);

    /// <summary>The preferred size is never below the minimum.</summary>
    public static float GetPreferredWidth(RectTransform rect)
        => MathF.Max(Get(rect, LayoutProperty.MinWidth, 0f), Get(rect, LayoutProperty.PreferredWidth, 0f));

    public static float GetPreferredHeight(RectTransform rect)
        => MathF.Max(Get(rect, LayoutProperty.MinHeight, 0f), Get(rect, LayoutProperty.PreferredHeight, 0f));

    /// <summary>The value of the highest-priority element with an opinion (the largest among equals), or the fallback.</summary>
    public static float Get(RectTransform rect, LayoutProperty property, float fallback)
    {
        float value = fallback;
        int priority = int.MinValue;
        var comps = rect.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            if (e is LayoutElement le && le.IgnoreLayout) continue;
            float v = property switch
            {
                LayoutProperty.MinWidth => e.MinWidth,
                LayoutProperty.PreferredWidth => e.PreferredWidth,
                LayoutProperty.FlexibleWidth => e.FlexibleWidth,
                LayoutProperty.MinHeight => e.MinHeight,
                LayoutProperty.PreferredHeight => e.PreferredHeight,
                _ => e.FlexibleHeight,
            };
            if (v < 0f) continue;
            int p = e.LayoutPriority;
            // A higher priority replaces the value even with a smaller one; size only decides
            // among equals. Preferred widths of 64 at priority 0 and 30 at priority 1 give 30,
            // while -1 at priority 1 was skipped above and leaves 64.
            if (p > priority) { priority = p; value = v; }
            else if (p == priority && v > value) value = v;
        }
        return value;
    }

    /// <summary>
    /// Only an enabled LayoutElement counts, and one with IgnoreLayout set is enough.
    /// </summary>
    internal static bool IgnoresLayout(RectTransform rect)
    {
        var comps = rect.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutElement le && le.IsActiveAndEnabled && le.IgnoreLayout) return true;
        return false;
    }
}

/// <summary>Base of the groups that place their active children.</summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutController
{
    public RectOffset Padding = new();
    /// <summary>
    /// Read as a 3 by 3 table, the remainder by 3 being the column and the quotient the row: a
    /// value of 5 gives 2 * 0.5 = 1 on x and 1 * 0.5 = 0.5 on y.
    /// </summary>
    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;

    /// <summary>
    /// Filled by CalculateLayoutInputHorizontal and reused by the three later steps, so a child
    /// added or hidden in between goes unnoticed until that method runs again.
    /// </summary>
    [NonSerialized] protected readonly List<RectTransform> rectChildren = new();
    /// <summary>
    /// X and Y hold the totals of the two axes, padding included. They are this group's own wishes
    /// towards an outer group and also the budget by which it places its children.
    /// </summary>
    private Vector2 totalMin, totalPreferred, totalFlexible;

    public float MinWidth => totalMin.X;
    public float PreferredWidth => totalPreferred.X;
    public float FlexibleWidth => totalFlexible.X;
    public float MinHeight => totalMin.Y;
    public float PreferredHeight => totalPreferred.Y;
    public float FlexibleHeight => totalFlexible.Y;
    public int LayoutPriority => 0;

    /// <summary>
    /// Overrides call this base first, as it rebuilds the list their measuring walks. Destroyed and
    /// inactive objects, those without a RectTransform and those that ignore the layout are left
    /// out, so they take neither room nor spacing.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt is null || LayoutUtility.IgnoresLayout(rt)) continue;
            rectChildren.Add(rt);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    protected float GetTotalMinSize(int axis) => RectTransform.Get(totalMin, axis);
    protected float GetTotalPreferredSize(int axis) => RectTransform.Get(totalPreferred, axis);
    protected float GetTotalFlexibleSize(int axis) => RectTransform.Get(totalFlexible, axis);

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        RectTransform.Set(ref totalMin, axis, min);
        RectTransform.Set(ref totalPreferred, axis, preferred);
        RectTransform.Set(ref totalFlexible, axis, flexible);
    }

    /// <summary>0 for the start (left or top), 0.5 for the middle, 1 for the end.</summary>
    protected float GetAlignmentOnAxis(int axis)
        => axis == 0 ? ((int)ChildAlignment % 3) * 0.5f : ((int)ChildAlignment / 3) * 0.5f;

    /// <summary>
    /// Distance from the left or top edge at which content of the given size starts. With 300
    /// available, content of 100, padding of 10 on each side and middle alignment, the surplus is
    /// 180 and the start 10 + 90 = 100. Content that is too large has a negative surplus and
    /// overflows at the end, on both sides or at the start, as the alignment says.
    /// </summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        float available = RectTransform.Get(RectTransform.Rect.Size, axis);
        float surplus = available - required;
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child at a distance from the left (x) or top (y) edge, with a size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size, float scaleFactor = 1f)
    {
        var aMin = child.AnchorMin;
        var aMax = child.AnchorMax;
        var sd = child.SizeDelta;
        var ap = child.AnchoredPosition;
        var pivot = child.Pivot;
        // Both anchors go to the left edge (0) or the top edge (1), so pos is measured from there
        // and SizeDelta is the size itself.
        float anchor = axis == 0 ? 0f : 1f;
        RectTransform.Set(ref aMin, axis, anchor);
        RectTransform.Set(ref aMax, axis, anchor);
        RectTransform.Set(ref sd, axis, size);
        float p = RectTransform.Get(pivot, axis);
        // The anchored position is that of the pivot, so the part of the scaled size in front of
        // it is added. y grows upwards while pos counts down from the top, hence the minus signs:
        // pos 10, size 40, pivot 0.5 and scale 1 give 30 on x and -30 on y.
        RectTransform.Set(ref ap, axis, axis == 0 ? pos + size * p * scaleFactor : -pos - size * (1f - p) * scaleFactor);
        child.AnchorMin = aMin;
        child.AnchorMax = aMax;
        child.SizeDelta = sd;
        child.AnchoredPosition = ap;
    }

    /// <summary>Places a child without touching its size.</summary>
    protected static void SetChildPositionAlongAxis(RectTransform child, int axis, float pos, float scaleFactor)
        => SetChildAlongAxis(child, axis, pos, RectTransform.Get(child.SizeDelta, axis), scaleFactor);
}

/// <summary>Shared by the horizontal and the vertical group: children in a row along one axis.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing;
    public bool ChildForceExpandWidth = true;
    public bool ChildForceExpandHeight = true;
    public bool ChildControlWidth = true;
    public bool ChildControlHeight = true;
    public bool ChildScaleWidth;
    public bool ChildScaleHeight;
    public bool ReverseArrangement;

    /// <summary>
    /// Folds the children's wishes into this group's three totals for one axis. Sums and maxima
    /// don't depend on the order, so ReverseArrangement matters only to the placing.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool controlSize = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool useScale = axis == 0 ? ChildScaleWidth : ChildScaleHeight;
        bool forceExpand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0f;
        // Tells whether this axis runs across the line of children: a vertical group gives true
        // for x (true ^ false) and false for y (true ^ true).
        bool alongOtherAxis = isVertical ^ (axis == 1);
        for (int i = 0; i < rectChildren.Count; i++)
        {
            var child = rectChildren[i];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            // The totals count the room a child takes after scaling: 100 at scale 0.5 adds 50.
            // SetChildrenAlongAxis therefore steps by the scaled size too, while it writes the
            // unscaled one to the child.
            if (useScale)
            {
                float s = axis == 0 ? child.Transform.LocalScale.X : child.Transform.LocalScale.Y;
                min *= s; preferred *= s; flexible *= s;
            }
            if (alongOtherAxis)
            {
                // Padding is added before comparing, because the running total already holds it
                // from the start.
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOtherAxis && rectChildren.Count > 0)
        {
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>
    /// Relies on the totals CalcAlongAxis left for this axis and on the size of this rectangle,
    /// which a parent group or a fitter may have set just before.
    /// </summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = RectTransform.Get(RectTransform.Rect.Size, axis);
        bool controlSize = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool useScale = axis == 0 ? ChildScaleWidth : ChildScaleHeight;
        bool forceExpand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        int count = rectChildren.Count;
        if (alongOtherAxis)
        {
            float innerSize = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (int n = 0; n < count; n++)
            {
                var child = rectChildren[ReverseArrangement ? count - 1 - n : n];
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                float scale = useScale ? ScaleOf(child, axis) : 1f;
                // A flexible child may fill the inner size, any other stops at its preferred size:
                // for an inner size of 80, preferred 50 yields 50, and a flexible value of 1
                // yields 80.
                float required = Math.Clamp(innerSize, min, flexible > 0f ? size : preferred);
                float start = GetStartOffset(axis, required * scale);
                if (controlSize) SetChildAlongAxis(child, axis, start, required, scale);
                else
                {
                    // A child that keeps its own size is put in its cell by the alignment: a cell
                    // of 100, a child of 60 and alignment 0.5 move it by 20.
                    float offsetInCell = (required - RectTransform.Get(child.SizeDelta, axis)) * alignment;
                    SetChildPositionAlongAxis(child, axis, start + offsetInCell, scale);
                }
            }
            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexibleMultiplier = 0f;
        // Without flexible children the whole line shifts by the alignment. Otherwise each child
        // grows by its flexible value times the multiplier, so 100 spare over values of 1 and 3
        // adds 25 and 75.
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            // GetStartOffset adds the padding itself, so it is taken out of the total here.
            if (GetTotalFlexibleSize(axis) == 0f)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else if (GetTotalFlexibleSize(axis) > 0f)
                flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        // How far the children go from min to preferred: a size of 150 for totals of 100 and 200
        // gives 0.5. Below the minimum total it is 0, so the children keep their minimum and run
        // past the edge. With equal totals there is nothing to blend, and the division would be by
        // zero.
        float minMaxLerp = 0f;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = MathUtil.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));
        for (int n = 0; n < count; n++)
        {
            var child = rectChildren[ReverseArrangement ? count - 1 - n : n];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float scale = useScale ? ScaleOf(child, axis) : 1f;
            float childSize = min + (preferred - min) * minMaxLerp + flexible * flexibleMultiplier;
            if (controlSize) SetChildAlongAxis(child, axis, pos, childSize, scale);
            else
            {
                float offsetInCell = (childSize - RectTransform.Get(child.SizeDelta, axis)) * alignment;
                SetChildPositionAlongAxis(child, axis, pos + offsetInCell, scale);
            }
            pos += childSize * scale + Spacing;
        }
    }

    private static float ScaleOf(RectTransform child, int axis)
        => axis == 0 ? child.Transform.LocalScale.X : child.Transform.LocalScale.Y;

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand,
        out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            min = RectTransform.Get(child.SizeDelta, axis);
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Force expand gives a child a share of at least 1. With an uncontrolled size that widens
        // the cell and not the child.
        if (forceExpand) flexible = MathF.Max(flexible, 1f);
    }
}

/// <summary>Children side by side from the left.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Children stacked from the top.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// Here x runs across the stack, so the width follows the widest child, while the heights add
    /// up in the vertical pass.
    /// </summary>
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}

public enum GridCorner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
public enum GridAxis { Horizontal = 0, Vertical = 1 }
public enum GridConstraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

/// <summary>Children in cells of one size, row by row (or column by column).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public GridCorner StartCorner = GridCorner.UpperLeft;
    public GridAxis StartAxis = GridAxis.Horizontal;
    public Vector2 CellSize = new(100f, 100f);
    public Vector2 Spacing;
    public GridConstraint Constraint = GridConstraint.Flexible;
    /// <summary>
    /// Divides the child count under a fixed constraint, which is why the setter keeps it at 1 or
    /// more.
    /// </summary>
    private int constraintCount = 2;

    /// <summary>Columns (or rows) of a fixed constraint; at least 1.</summary>
    public int ConstraintCount
    {
        get => constraintCount;
        set => constraintCount = Math.Max(1, value);
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int count = rectChildren.Count;
        int minColumns, preferredColumns;
        // A fixed row count gives count / rows columns, rounded up: 7 children in 3 rows need 3.
        // The 0.001 keeps float error from pushing a whole quotient up by one.
        if (Constraint == GridConstraint.FixedColumnCount) minColumns = preferredColumns = constraintCount;
        else if (Constraint == GridConstraint.FixedRowCount) minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)constraintCount - 0.001f);
        else
        {
            // A free grid can shrink to one column but prefers to be about as many columns as
            // rows: 10 children ask for ceil(3.16) = 4.
            minColumns = 1;
            preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
        }
        // Each column brings a gap, and the last one is taken off: cells of 100, spacing 10,
        // padding 20 and 3 columns come to 20 + 330 - 10 = 340. The -1 states no opinion on
        // flexible room.
        SetLayoutInputForAxis(
            Padding.Horizontal + (CellSize.X + Spacing.X) * minColumns - Spacing.X,
            Padding.Horizontal + (CellSize.X + Spacing.X) * preferredColumns - Spacing.X,
            -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int count = rectChildren.Count;
        int minRows;
        if (Constraint == GridConstraint.FixedColumnCount) minRows = (int)MathF.Ceiling(count / (float)constraintCount - 0.001f);
        else if (Constraint == GridConstraint.FixedRowCount) minRows = constraintCount;
        else
        {
            // The width set in the horizontal pass decides the columns and so the rows. Spacing is
            // added because the last cell needs no gap: 320 holds (320 + 10) / 110 = 3 cells of
            // 100. The 0.001 keeps an exact fit from being rounded down.
            float width = RectTransform.Rect.Width;
            int cellCountX = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
            minRows = (int)MathF.Ceiling(count / (float)cellCountX);
        }
        float minSpace = Padding.Vertical + (CellSize.Y + Spacing.Y) * minRows - Spacing.Y;
        SetLayoutInputForAxis(minSpace, minSpace, -1f, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);
    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    private void SetCellsAlongAxis(int axis)
    {
        int count = rectChildren.Count;
        if (axis == 0)
        {
            // Sizes first; positions come with the vertical pass, once the whole size is known.
            for (int i = 0; i < count; i++)
            {
                var c = rectChildren[i];
                c.AnchorMin = new Vector2(0f, 1f);
                c.AnchorMax = new Vector2(0f, 1f);
                c.SizeDelta = CellSize;
            }
            return;
        }
        var size = RectTransform.Rect.Size;
        int cellCountX = 1, cellCountY = 1;
        if (Constraint == GridConstraint.FixedColumnCount)
        {
            cellCountX = constraintCount;
            // Whole rows plus one for a remainder: 7 children in 3 columns make 2 + 1 = 3 rows. Up
            // to one full row stays at the initial 1.
            if (count > cellCountX) cellCountY = count / cellCountX + (count % cellCountX > 0 ? 1 : 0);
        }
        else if (Constraint == GridConstraint.FixedRowCount)
        {
            cellCountY = constraintCount;
            if (count > cellCountY) cellCountX = count / cellCountY + (count % cellCountY > 0 ? 1 : 0);
        }
        else
        {
            // Cells that take no room along an axis would fit without end, so the count is
            // unlimited and no division by zero happens. The clamps on actualX and actualY bring
            // it down to the cells in use.
            cellCountX = CellSize.X + Spacing.X <= 0f ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
            cellCountY = CellSize.Y + Spacing.Y <= 0f ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
        }
        int cornerX = (int)StartCorner % 2;
        int cornerY = (int)StartCorner / 2;
        int perMainAxis, actualX, actualY;
        if (StartAxis == GridAxis.Horizontal)
        {
            // perMainAxis is how many cells a line holds before it wraps, while actualX and
            // actualY size the block to be aligned. Room for 8 columns with 5 children gives
            // actualX 5, so empty columns don't shift the block.
            perMainAxis = cellCountX;
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, count));
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)perMainAxis)));
        }
        else
        {
            perMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, count));
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)perMainAxis)));
        }
        var required = new Vector2(actualX * CellSize.X + (actualX - 1) * Spacing.X, actualY * CellSize.Y + (actualY - 1) * Spacing.Y);
        float startX = GetStartOffset(0, required.X), startY = GetStartOffset(1, required.Y);
        for (int i = 0; i < count; i++)
        {
            int px, py;
            if (StartAxis == GridAxis.Horizontal) { px = i % perMainAxis; py = i / perMainAxis; }
            else { px = i / perMainAxis; py = i % perMainAxis; }
            // Mirrored within the block: of 3 columns, 0 becomes 2.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            SetChildAlongAxis(rectChildren[i], 0, startX + (CellSize.X + Spacing.X) * px, CellSize.X);
            SetChildAlongAxis(rectChildren[i], 1, startY + (CellSize.Y + Spacing.Y) * py, CellSize.Y);
        }
    }
}

public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

/// <summary>Sizes its own rectangle to what its content wants (the content's layout group or text).</summary>
public sealed class ContentSizeFitter : UIBehaviour, ILayoutSelfController
{
    public FitMode HorizontalFit = FitMode.Unconstrained;
    public FitMode VerticalFit = FitMode.Unconstrained;

    public void SetLayoutHorizontal() => Fit(0, HorizontalFit);
    public void SetLayoutVertical() => Fit(1, VerticalFit);

    /// <summary>
    /// Reads the wishes of the elements on this same object, such as a layout group whose totals
    /// were computed just before. If none has an opinion the size becomes 0.
    /// </summary>
    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var rt = RectTransform;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors((RectAxis)axis, size);
    }
}

/// <summary>Runs the layout passes over a subtree: sizes wanted (children first), then sizes set (parents first), x then y.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays the subtree out now, so positions and sizes read right after are final.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        if (root.IsNull() || !root.GameObject.ActiveInHierarchy) return;
        // x is finished before y begins, since heights may depend on the final widths: a free grid
        // counts its columns from its width. On each axis measuring goes first, because groups
        // place their children by the totals they have just stored.
        CalculateInputs(root.Transform, horizontal: true);
        SetLayouts(root.Transform, horizontal: true);
        CalculateInputs(root.Transform, horizontal: false);
        SetLayouts(root.Transform, horizontal: false);
    }

    private static void CalculateInputs(Transform t, bool horizontal)
    {
        var go = t.GameObject;
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var children = t.Children;
        // Children first, so that a group reading their sizes meets finished totals.
        for (int i = 0; i < children.Count; i++) CalculateInputs(children[i], horizontal);
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            // A component that throws is logged, and the others still get their turn.
            try
            {
                if (horizontal) e.CalculateLayoutInputHorizontal();
                else e.CalculateLayoutInputVertical();
            }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    private static void SetLayouts(Transform t, bool horizontal)
    {
        var go = t.GameObject;
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var comps = go.Components;
        // Fitters size this rectangle before the groups place its children inside it.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ILayoutController c || comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
                // Pass 0 takes the self-sizing controllers and pass 1 the rest, whatever their
                // order on the object.
                if ((c is ILayoutSelfController) != (pass == 0)) continue;
                try
                {
                    if (horizontal) c.SetLayoutHorizontal();
                    else c.SetLayoutVertical();
                }
                catch (Exception ex) { Log.Exception(ex); }
            }
        }
        // The children come last because this object's groups have only now set their rectangles,
        // which the groups further down divide in turn.
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) SetLayouts(children[i], horizontal);
    }
}
