using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;

namespace Prismfall.Game.Tests.Bombs;

/// <summary>Real bubbles on a test level, made through the level's boosters controller without its appear delay.</summary>
internal static class Bubbles
{
    /// <summary>The content factory of a test world may have been made bare: give it the bubble templates.</summary>
    public static void EnsureTemplates()
    {
        var content = ContentManager.Instance;
        if (content.boosters.Count == 0) content.boosters = BoosterContent.Boosters();
    }

    public static Booster Place(Level level, BoosterType type, int count = 1, Vector3? offset = null)
    {
        EnsureTemplates();
        var boosters = level.Controllers!.boosters;
        boosters.AddAllBoostersInfo([new BoosterInfo { boosterType = type, bombsCount = count, offset = offset ?? Vector3.Zero }]);
        boosters.CreateLevelBoosters();
        return boosters.ExistedBoosters[^1];
    }
}
