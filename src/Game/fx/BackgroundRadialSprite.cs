using System.Numerics;
using Prismfall.Engine.UI;

namespace Prismfall.Fx;

/// <summary>Centres the radial shader of a full-screen image on a point given as a share of the screen.</summary>
public class BackgroundRadialSprite : Behaviour
{
    public const string WORLD_CENTER_PARAMETER = "_WorldCenter";

    /// <summary>Fractions of half the screen's width and height.</summary>
    public Vector2 center = Vector2.One;
    public Image? image;

    protected override void Awake()
    {
        if (image.IsNull() || image!.Material is null) return;
        float x = 0.5f * Screen.Width * center.X, y = 0.5f * Screen.Height * center.Y;
        image.Material = new Material(image.Material);
        image.Material.SetVector(WORLD_CENTER_PARAMETER, new Vector4(x, y, 0f, 0f));
    }
}
