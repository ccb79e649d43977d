using Prismfall.Engine.UI;
using Prismfall.Framework;

namespace Prismfall.UI;

/// <summary>
/// The inset rectangle of a mask (its rectangle less the margins), kept up to date as the collider scaler keeps its
/// box, and the mask renderer's sorting order. Nothing in the game draws a mask from the inset yet; it is read by
/// whoever needs it (<see cref="InsetRect"/>).
/// </summary>
public class Mask2dScaler : UIBehaviour
{
    private float left, top, right, bottom;

    /// <summary>The rectangle followed.</summary>
    public new RectTransform? Transform;
    /// <summary>The renderer that draws the mask.</summary>
    public Renderer? maskRenderer;

    public float Left { get => left; set { left = value; Recalculate(); } }
    public float Top { get => top; set { top = value; Recalculate(); } }
    public float Right { get => right; set { right = value; Recalculate(); } }
    public float Bottom { get => bottom; set { bottom = value; Recalculate(); } }

    /// <summary>The rectangle less the margins, in the rectangle's units.</summary>
    public Rect InsetRect { get; private set; }

    public int SortingOrder
    {
        get => maskRenderer.IsAlive() ? maskRenderer!.SortingOrder : 0;
        set { if (maskRenderer.IsAlive()) maskRenderer!.SortingOrder = value; }
    }

    public void Reset()
    {
        if (Transform.IsNull()) Transform = RectTransform;
        left = top = right = bottom = 0f;
        Recalculate();
    }

    protected override void OnEnable() => Recalculate();

    protected override void OnRectTransformDimensionsChange() => Recalculate();

    private void Recalculate()
    {
        if (Transform.IsNull()) return;
        var rect = Transform!.Rect;
        InsetRect = new Rect(rect.X + left, rect.Y + bottom, rect.Width - left - right, rect.Height - top - bottom);
    }
}
