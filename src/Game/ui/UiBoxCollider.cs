using System.Numerics;
using Prismfall.Engine.UI;

namespace Prismfall.UI;

/// <summary>
/// The touch box of an interface button. It draws nothing; a touch inside its box lands on its object. While
/// <see cref="followRectangle"/> is on the box is the element's rectangle; otherwise it is <see cref="Size"/> around
/// <see cref="Offset"/>, in the rectangle's units from its pivot (what <see cref="BoxCollider2dScaler"/> writes).
/// Switched off, it lets touches through to what lies behind, as a switched-off collider does.
/// </summary>
public sealed class UiBoxCollider : Graphic
{
    /// <summary>The box is the element's whole rectangle, whatever Size and Offset say.</summary>
    public bool followRectangle = true;
    /// <summary>Width and height of the box, in the rectangle's units.</summary>
    public Vector2 Size;
    /// <summary>Centre of the box relative to the rectangle's pivot.</summary>
    public Vector2 Offset;

    /// <summary>Gives the box a size of its own and stops it following the rectangle.</summary>
    public void SetBox(Vector2 size, Vector2 offset)
    {
        Size = size;
        Offset = offset;
        followRectangle = false;
    }

    protected override void Populate(CanvasDrawContext d) { }

    protected override bool ContainsTouch(Vector3 worldPoint)
    {
        if (followRectangle) return base.ContainsTouch(worldPoint);
        var local = Transform.InverseTransformPoint(worldPoint);
        var box = new Rect(Offset.X - Size.X * 0.5f, Offset.Y - Size.Y * 0.5f, Size.X, Size.Y);
        return box.Contains(new Vector2(local.X, local.Y));
    }
}
