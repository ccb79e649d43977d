using System.Runtime.CompilerServices;
using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.Framework.Assets;

namespace Prismfall.Common;

public enum LevelType
{
    None = 0,
    Common = 1,
}
