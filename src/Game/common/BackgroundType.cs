using System.Runtime.CompilerServices;
using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.Framework.Assets;

namespace Prismfall.Common;

public enum BackgroundType
{
    None = 0,
    Violet = 1,
    Blue = 2,
    Green = 3,
}
