/*
 * Pairs a bomb type with an optional root and idle effect.
 */
using Prismfall.Fx;

namespace Prismfall.Controls;

[Serializable]
public class BombRootByTypeData
{
    public BombType type;
    public GameObject? root;
    public IdleEffectInfo? idleEffectInfo;
}
