/*
 * Answers what size an object wants by scanning its components for active layout elements. The
 * named getters go through Get, which settles disagreements by priority and falls back to 0 when
 * no element has an opinion. IgnoresLayout is a separate test that LayoutGroup uses to leave a
 * child out.
 */
namespace Prismfall.Engine.UI;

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

    /// <summary>
    /// Minimum and preferred are resolved separately and may come from different components; a
    /// minimum of 50 with a preferred of 30 gives 50.
    /// </summary>
    public static float GetPreferredHeight(RectTransform rect)
        => MathF.Max(Get(rect, LayoutProperty.MinHeight, 0f), Get(rect, LayoutProperty.PreferredHeight, 0f));

    /// <summary>The value of the highest-priority element with an opinion (the largest among equals), or the fallback.</summary>
    public static float Get(RectTransform rect, LayoutProperty property, float fallback)
    {
        float value = fallback;
        // Starts at the lowest int so that an element with a higher priority replaces the
        // fallback, even with a smaller value.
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
            // Zero is a real opinion and can override a lower priority; only negative values are
            // passed over.
            if (v < 0f) continue;
            int p = e.LayoutPriority;
            // A group at priority 0 wanting 120 loses to a LayoutElement at priority 1 wanting 80;
            // a second one at priority 1 wanting 90 then raises the result to 90.
            if (p > priority) { priority = p; value = v; }
            else if (p == priority && v > value) value = v;
        }
        return value;
    }

    /// <summary>
    /// Priority plays no part: one enabled LayoutElement with the flag is enough, while a disabled
    /// one has no effect.
    /// </summary>
    internal static bool IgnoresLayout(RectTransform rect)
    {
        var comps = rect.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutElement le && le.IsActiveAndEnabled && le.IgnoreLayout) return true;
        return false;
    }
}
