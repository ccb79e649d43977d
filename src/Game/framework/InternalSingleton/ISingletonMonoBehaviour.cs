/*
 * Lets a component answer whether it is a singleton object.
 */
namespace Prismfall.Framework.InternalSingleton;

public interface ISingletonMonoBehaviour
{
    bool IsSingletonObject();
}
