namespace Prismfall.Bombs;

/// <summary>
/// How a bomb type is drawn: its colour, its outline, the emblem of its ability, how fast its picture spins with the
/// distance flown, whether it wiggles.
/// </summary>
public sealed record BombLook(Color Color, float SpinSpeed, bool Wiggles, BombBody Body = BombBody.Round, BombEmblem Emblem = BombEmblem.None);
