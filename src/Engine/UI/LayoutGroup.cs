/*
 * Gathers the children a group should place, holds the sizes the group asks for, and gives
 * subclasses the arithmetic to position each child. LayoutRebuilder drives it: horizontal inputs,
 * horizontal placement, then the same two steps vertically. The child list is filled in the first
 * step and reused by the later ones. Totals a subclass stores through SetLayoutInputForAxis come
 * back out as ILayoutElement sizes, which LayoutUtility can read for an enclosing group.
 */
using System.Numerics;

namespace Prismfall.Engine.UI;

/// <summary>Base of the groups that place their active children.</summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutController
{
    public RectOffset Padding = new();
    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;

    [NonSerialized] protected readonly List<RectTransform> rectChildren = new();
    /// <summary>
    /// X holds the horizontal totals and Y the vertical ones, so storing one axis leaves the other
    /// intact.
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
    /// An override must call this before reading rectChildren, or it works on the children of an
    /// earlier pass.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            // Inactive children take no space; a child that is activated later joins at the next
            // horizontal input pass.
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
    /// With 200 available, padding of 10 on both sides and 100 required, the surplus is 80; middle
    /// alignment starts at 10 + 40 = 50. When content is too big the surplus is negative, so middle
    /// or end alignment moves the start back past the padding.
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
        // Both anchors go to the same edge, left or top, so the parent's size adds nothing and the
        // size delta is the child's full size.
        float anchor = axis == 0 ? 0f : 1f;
        RectTransform.Set(ref aMin, axis, anchor);
        RectTransform.Set(ref aMax, axis, anchor);
        RectTransform.Set(ref sd, axis, size);
        float p = RectTransform.Get(pivot, axis);
        // Y points up while pos counts down from the top, hence the negation. For pos 10, size 40,
        // pivot 0.5 and scale 1, y is -10 - 20 = -30, and x would be 10 + 20 = 30.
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
