namespace Prismfall.Bombs;

/// <summary>The outline of a bomb's picture (the collider is a circle whatever it is).</summary>
public enum BombBody
{
    Round = 0,
    /// <summary>A four-bladed throwing star.</summary>
    Shuriken = 1,
}
