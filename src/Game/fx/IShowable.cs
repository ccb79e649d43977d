/*
 * Lets a caller show an object without knowing its concrete type.
 */
namespace Prismfall.Fx;

public interface IShowable
{
    void Show();
}
