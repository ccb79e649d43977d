using System.Numerics;
using Prismfall.Engine.UI;
using Prismfall.Framework;

namespace Prismfall.UI;

/// <summary>
/// Keeps a button's touch box on its rectangle less the four margins: refitted whenever the rectangle changes size
/// and whenever a margin is set.
/// </summary>
public class BoxCollider2dScaler : UIBehaviour
{
    private float _left, _top, _right, _bottom;

    /// <summary>The rectangle followed (the component's own transform stays reachable as base.Transform).</summary>
    public new RectTransform? Transform;
    /// <summary>The touch box fitted.</summary>
    public UiBoxCollider? Collider;

    /// <summary>Cut from the rectangle's left, in its units.</summary>
    public float Left { get => _left; set { _left = value; Fit(); } }
    public float Top { get => _top; set { _top = value; Fit(); } }
    public float Right { get => _right; set { _right = value; Fit(); } }
    public float Bottom { get => _bottom; set { _bottom = value; Fit(); } }

    /// <summary>Finds the rectangle and the touch box on its own object when unset, and clears the margins.</summary>
    public void Reset()
    {
        if (Transform.IsNull()) Transform = RectTransform;
        if (Collider.IsNull()) Collider = GameObject.GetComponent<UiBoxCollider>();
        _left = _top = _right = _bottom = 0f;
        Fit();
    }

    protected override void OnEnable() => Fit();

    protected override void OnRectTransformDimensionsChange() => Fit();

    public void Fit()
    {
        if (Transform.IsNull() || Collider.IsNull()) return;
        var rect = Transform!.Rect;
        var size = new Vector2(rect.Width - _left - _right, rect.Height - _top - _bottom);
        var corner = new Vector2(rect.X + _left, rect.Y + _bottom);
        Collider!.SetBox(size, corner + size * 0.5f);
    }
}
