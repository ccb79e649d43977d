namespace Prismfall.Bombs;

/// <summary>How the bomb animates in the catapult while a pull is under way.</summary>
public enum BombCatapultAnimationKind
{
    None = 0,
    /// <summary>Trembles up and down.</summary>
    Tremble = 1,
    /// <summary>Three parts gather and slide (needs the three parts the green bomb draws).</summary>
    Gather = 2,
    /// <summary>The parts flick sideways in turn.</summary>
    Flick = 3,
}
