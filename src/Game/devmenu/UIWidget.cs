namespace Prismfall.Devmenu;

/// <summary>
/// A view of one widget record in the menu: the menu lays the views out in rows, in the order of their objects under
/// its widgets parent, and asks each to draw itself in its rows once a frame. The view's parts (buttons, fields) are
/// made on its own object when it wakes.
/// </summary>
public abstract class UIWidget : Behaviour
{
    /// <summary>The share of a row the label takes; the controls take the rest.</summary>
    public const float LabelShare = 0.42f;

    [NonSerialized] public string label = string.Empty;

    /// <summary>How many menu rows it takes.</summary>
    public virtual int Rows => 1;

    /// <summary>Draws the view in the rectangle of its rows (this frame's overlay pass).</summary>
    public abstract void Draw(Rect area);

    /// <summary>The label's part of a row.</summary>
    protected static Rect LabelRect(Rect row) => new(row.X, row.Y, row.Width * LabelShare, row.Height);

    /// <summary>The controls' part of a row.</summary>
    protected static Rect ControlRect(Rect row) => new(row.X + row.Width * LabelShare, row.Y, row.Width * (1f - LabelShare), row.Height);

    /// <summary>A part of the view: a component on its own child object, made once.</summary>
    protected T Part<T>(string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, false);
        return go.AddComponent<T>();
    }
}
