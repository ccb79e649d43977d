using Prismfall.Bombs;
using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Controls;

[Serializable]
public class BombRootByTypeData
{
    public BombType type;
    public GameObject? root;
    public IdleEffectInfo? idleEffectInfo;
}
