/*
 * Adds a bomb count label to the inherited cell data.
 */
using Prismfall.Engine.UI;

namespace Prismfall.Controls;

/// <summary>The bombs-left cell.</summary>
[Serializable]
public class LeftInPoolRandomBombData : BombDefaultData
{
    public Text? bombCountText;
}
