namespace Prismfall.Engine.UI;

/// <summary>Base of interface components: they live on an object with a <see cref="UI.RectTransform"/> (added when missing).</summary>
public abstract class UIBehaviour : Behaviour
{
    private RectTransform? rectTransform;

    public RectTransform RectTransform
    {
        get
        {
            // During teardown the rectangle is already marked destroyed: keep using it, never add a new one.
            if (rectTransform is not null && (!rectTransform.IsDestroyed || IsDestroyed)) return rectTransform;
            if (IsDestroyed)
            {
                foreach (var c in GameObject.components)
                    if (c is RectTransform r) return rectTransform = r;
            }
            rectTransform = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return rectTransform;
        }
    }

    /// <summary>The rectangle of this object changed size.</summary>
    protected virtual void OnRectTransformDimensionsChange() { }

    internal void InvokeRectTransformDimensionsChange() => OnRectTransformDimensionsChange();
}

/// <summary>Nine positions inside a box, row by row from the top: the alignment of text and of layout children.</summary>
public enum TextAnchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

/// <summary>Insets of a box in pixels.</summary>
[Serializable]
public sealed class RectOffset
{
    public int Left, Right, Top, Bottom;

    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }

    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;
}
