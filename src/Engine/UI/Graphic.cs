using System.Numerics;

namespace Prismfall.Engine.UI;

/// <summary>
/// Base of everything a canvas draws (images, raw images, text). A graphic with <see cref="RaycastTarget"/> is also a
/// touch area: the topmost one under the pointer takes the touch, so an invisible full-screen graphic is a blocker.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    [SerializeField] private Color color = Color.White;

    /// <summary>Takes touches inside its rectangle.</summary>
    public bool RaycastTarget = true;

    /// <summary>Optional: the default unlit material when none.</summary>
    public Material? Material;

    public virtual Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Adds this graphic's drawing; the base draws its rectangle in its colour.</summary>
    protected internal virtual void Populate(CanvasDrawContext d)
        => d.AddRect(RectTransform.Rect, new Rect(0, 0, 1, 1), Color, null, Material);

    /// <summary>The canvas this graphic draws in (nearest enabled canvas above, itself included).</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>The touch area in world space: the rectangle, unless a graphic keeps a box of its own.</summary>
    protected virtual bool ContainsTouch(Vector3 worldPoint) => RectTransform.ContainsWorldPoint(worldPoint);

    /// <summary>Whether a touch at this screen point lands on this graphic (rectangle, groups and masks considered).</summary>
    public virtual bool Raycast(Vector2 screenPoint, Canvas rootCanvas)
    {
        if (!RaycastTarget || !IsActiveAndEnabled) return false;
        var world = rootCanvas.ScreenToWorldPoint(screenPoint);
        if (!ContainsTouch(world)) return false;
        bool ignoreGroups = false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is CanvasGroup g && g.IsActiveAndEnabled && !ignoreGroups)
                {
                    if (!g.BlocksRaycasts) return false;
                    if (g.IgnoreParentGroups) ignoreGroups = true;
                }
                else if (c is Mask m && m.IsActiveAndEnabled && !m.RectTransform.ContainsWorldPoint(world))
                    return false;
            }
            if (t.GameObject.GetComponent<Canvas>() == rootCanvas) break;
        }
        return true;
    }
}

/// <summary>Clips its children to its rectangle (a scissor box); touches outside it miss them too.</summary>
public sealed class Mask : UIBehaviour
{
    /// <summary>Whether the mask's own graphic is drawn.</summary>
    public bool ShowMaskGraphic = true;
}
