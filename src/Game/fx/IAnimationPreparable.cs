using System.Numerics;

namespace Prismfall.Fx;

/// <summary>A visual that takes the centre of a coming transition before it is animated.</summary>
public interface IAnimationPreparable
{
    void PrepareAnimation(Vector3 centerPosition);
}
