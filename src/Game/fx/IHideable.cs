/*
 * Lets a caller hide an object without knowing its concrete type.
 */
namespace Prismfall.Fx;

public interface IHideable
{
    void Hide();
}
