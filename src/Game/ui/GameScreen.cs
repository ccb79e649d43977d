using System.Numerics;
using Prismfall.Bombs;

namespace Prismfall.UI;

// A stand-in until its subsystem replaces it: the least of it that the level object calls.

/// <summary>The in-level screen as the level sees it.</summary>
public class GameScreen : BaseLevelScreen
{
    public static bool IsBonusBombsEnabled = true;

    /// <summary>Whether the header shows its bars over the level (a tutorial may want a bare screen).</summary>
    public bool ShouldShow { get; set; } = true;

    public Vector3 BombBeforeLevelPositionOnScreen { get; set; }
    public GuiBombsInWorldPostionController ChangeBombButtonsOnGameSpaceController { get; } = new();

    public virtual void PlayAddBombsFromAccumulativeBonus(BombType bombType, Action? callback) => callback?.Invoke();
}
