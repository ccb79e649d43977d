namespace Prismfall.Fx;

/// <summary>A visual driven by one factor, usually 0 to 1 over a transition.</summary>
public interface IAnimatable
{
    float AnimateFactor { get; }
    void Animate(float factor);
}
