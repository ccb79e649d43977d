/*
 * Names the two results of a level, loss being the default value 0.
 */
namespace Prismfall.App;

public enum LevelEndType
{
    Lose = 0,
    Win = 1,
}
