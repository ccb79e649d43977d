namespace Prismfall.Bombs;

/// <summary>How a bomb type comes to rest.</summary>
public enum BombStopKind
{
    /// <summary>Rests where it is placed, and asks to go off once the picture under it is gone.</summary>
    Placed = 0,
    /// <summary>Sticks into the picture and brakes to rest over the row's stop amount in seconds.</summary>
    Stick = 1,
    /// <summary>Brakes inside the picture over the row's stop amount in units (the powered amount after an ability area).</summary>
    Brake = 2,
    /// <summary>The cutter: brakes like <see cref="Brake"/>, announces its cuts, and a sticky wall only halts it.</summary>
    Cut = 3,
    /// <summary>No rest rule of its own: its ability reports the rest (the premium bomb's volley, the homing bombs).</summary>
    ByAbility = 4,
}
