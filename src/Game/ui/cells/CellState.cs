namespace Prismfall.UI.Cells;

/// <summary>Where an animated cell is between its shows and hides.</summary>
public enum CellState : byte
{
    None = 0,
    Initialized = 1,
    Showing = 2,
    Hiding = 3,
    Showed = 4,
    Hidden = 5,
}
