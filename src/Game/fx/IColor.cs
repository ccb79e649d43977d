/*
 * Gives callers one readable, writable colour, whatever the object colours with it.
 */
namespace Prismfall.Fx;

public interface IColor
{
    Color Color { get; set; }
}
