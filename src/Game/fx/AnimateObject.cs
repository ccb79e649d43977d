using System.Numerics;
using Prismfall.Framework;

namespace Prismfall.Fx;

/// <summary>
/// One element of a background layer. One factor drives it: as it runs from 0 to 1 the element scales, moves from
/// its begin offset to its end position and fades, each along its own optional curve. Factors outside 0..1
/// extrapolate.
/// </summary>
public class AnimateObject : Behaviour, IAnimatable, IInitializable, IShowable, IHideable, IAnimationPreparable, IColor
{
    public Transform? scalableTransform;
    public Vector3 scaleBeginValue;
    public Vector3 scaleEndValue;
    public AnimationCurve? scaleCurve;

    /// <summary>The element's local position at factor 0.</summary>
    public Vector3 beginPositionLocalOffset;
    /// <summary>The authored end offset (the radial end position keeps its distance from the begin offset).</summary>
    public Vector3 endPositionLocalOffset;
    public AnimationCurve? endPositionCurve;

    public SpriteRenderer? transparentGraphic;
    public MeshRenderer? meshRenderer;
    public float alphaBeginValue;
    public float alphaEndValue;
    public AnimationCurve? alphaCurve;

    /// <summary>Objects switched on by <see cref="Show"/> and off by <see cref="Hide"/>.</summary>
    public List<GameObject> renderers = new();

    public Color initialColor = Color.White;

    [NonSerialized] private Material? defaultMaterial;
    [NonSerialized] private Material? currentMaterial;
    [NonSerialized] private Vector3 endPosition;

    public virtual float AnimateFactor { get; set; }

    public Vector3 EndPosition => endPosition;

    public virtual void Initialize()
    {
        if (meshRenderer.IsAlive() && meshRenderer!.SharedMaterial is { } shared)
        {
            defaultMaterial = shared;
            // Its own copy, so fading one element never touches another.
            currentMaterial = new Material(shared);
            meshRenderer.SharedMaterial = currentMaterial;
        }
        endPosition = endPositionLocalOffset;
    }

    public virtual void Animate(float factor)
    {
        float s = scaleCurve?.Evaluate(factor) ?? factor;
        if (scalableTransform.IsAlive()) scalableTransform!.LocalScale = Vector3.Lerp(scaleBeginValue, scaleEndValue, s);

        float p = endPositionCurve?.Evaluate(factor) ?? factor;
        Transform.LocalPosition = Vector3.Lerp(beginPositionLocalOffset, endPosition, p);

        float a = alphaCurve?.Evaluate(factor) ?? factor;
        float alpha = alphaBeginValue + (alphaEndValue - alphaBeginValue) * a;
        if (transparentGraphic.IsAlive()) transparentGraphic!.Color = transparentGraphic.Color.WithAlpha(alpha);
        if (currentMaterial is not null) currentMaterial.Color = currentMaterial.Color.WithAlpha(alpha);
    }

    /// <summary>Points the end position away from the centre, in the screen plane, at the authored distance.</summary>
    public virtual void PrepareAnimation(Vector3 centerWorldPosition)
    {
        var d = Transform.Position - centerWorldPosition;
        d.Z = 0f;
        float length = (endPositionLocalOffset - beginPositionLocalOffset).Length();
        var direction = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero;
        endPosition = beginPositionLocalOffset + direction * length;
    }

    public virtual void Show()
    {
        foreach (var go in renderers)
            if (!go.IsNull()) go.SetActive(true);
    }

    public virtual void Hide()
    {
        foreach (var go in renderers)
            if (!go.IsNull()) go.SetActive(false);
    }

    /// <summary>The element stays active but draws nothing.</summary>
    public void DisableGraphic()
    {
        if (transparentGraphic.IsAlive()) transparentGraphic!.Enabled = false;
        if (meshRenderer.IsAlive()) meshRenderer!.Enabled = false;
    }

    /// <summary>The colour of the element's own material; white (and writes ignored) before <see cref="Initialize"/>.</summary>
    public virtual Color Color
    {
        get => currentMaterial?.Color ?? Color.White;
        set
        {
            if (currentMaterial is not null) currentMaterial.Color = value;
        }
    }
}
