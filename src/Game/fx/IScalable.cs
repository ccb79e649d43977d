/*
 * Passes an animation factor, not a size, so implementers derive their scale.
 */
namespace Prismfall.Fx;

public interface IScalable
{
    void Scale(float animateFactor);
}
