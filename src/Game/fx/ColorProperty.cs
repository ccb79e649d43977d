namespace Prismfall.Fx;

/// <summary>One colour property of a material, with the colour it had when this was made.</summary>
public class ColorProperty : IColor
{
    private readonly Material? workMaterial;
    private readonly Color initialColor;
    private readonly string propertyName;

    public ColorProperty(Material? material, string propertyName)
    {
        workMaterial = material;
        this.propertyName = propertyName;
        initialColor = Color;
    }

    public Color InitialColor => initialColor;

    /// <summary>The property's colour now (white without a material).</summary>
    public virtual Color Color
    {
        get => workMaterial?.GetColor(propertyName) ?? Color.White;
        set => workMaterial?.SetColor(propertyName, value);
    }
}
