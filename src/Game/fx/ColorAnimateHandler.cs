using Prismfall.Framework;

namespace Prismfall.Fx;

/// <summary>Fades several colour properties of one material together, each up to its own initial alpha.</summary>
public class ColorAnimateHandler : IAnimatable, IInitializable
{
    private readonly Material? workMaterial;
    private readonly List<ColorProperty> workProperties = new();

    public ColorAnimateHandler(Material? material, params string[] propertyNames)
    {
        workMaterial = material;
        foreach (var name in propertyNames ?? Array.Empty<string>()) workProperties.Add(new ColorProperty(material, name));
    }

    public Material? WorkMaterial => workMaterial;
    public IReadOnlyList<ColorProperty> WorkProperties => workProperties;

    /// <summary>A stored value; <see cref="Animate"/> does not update it.</summary>
    public virtual float AnimateFactor { get; set; }

    /// <summary>0 makes every colour transparent, 1 (and above) gives back each initial alpha.</summary>
    public virtual void Animate(float alphaFactor)
    {
        float f = Math.Clamp(alphaFactor, 0f, 1f);
        foreach (var property in workProperties)
        {
            var c = property.InitialColor;
            property.Color = c.WithAlpha(c.A * f);
        }
    }

    public virtual void Initialize() { }
}
