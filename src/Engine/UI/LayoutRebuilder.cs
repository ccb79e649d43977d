namespace Prismfall.Engine.UI;

/// <summary>Runs the layout passes over a subtree: sizes wanted (children first), then sizes set (parents first), x then y.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays the subtree out now, so positions and sizes read right after are final.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        if (root.IsNull() || !root.GameObject.ActiveInHierarchy) return;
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
        for (int i = 0; i < children.Count; i++) CalculateInputs(children[i], horizontal);
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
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
                if ((c is ILayoutSelfController) != (pass == 0)) continue;
                try
                {
                    if (horizontal) c.SetLayoutHorizontal();
                    else c.SetLayoutVertical();
                }
                catch (Exception ex) { Log.Exception(ex); }
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) SetLayouts(children[i], horizontal);
    }
}
