using Prismfall.Engine;

namespace Prismfall.Bombs;

// A stand-in until its subsystem replaces it: the template component with the fields the content factory picks
// templates by and the set-up calls it makes.

public partial class Booster : Behaviour
{
    public BoosterType boosterType;

    public BoosterType BoosterType => boosterType;

    public int addedCount = 1;

    public int AddedCount => addedCount;

    public static BombType BombTypeByBoosterType(BoosterType boosterType) => boosterType switch
    {
        BoosterType.RedBomb => BombType.Red,
        BoosterType.GreenBomb => BombType.Green,
        BoosterType.BlueBomb => BombType.Blue,
        BoosterType.VioletBomb => BombType.Violet,
        BoosterType.PremiumBomb => BombType.Premium,
        _ => BombType.None,
    };
}
