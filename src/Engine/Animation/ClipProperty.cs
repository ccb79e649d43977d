namespace Prismfall.Engine.Animation;

/// <summary>What one track of a clip drives on its target.</summary>
public enum ClipProperty
{
    PositionX = 0,
    PositionY = 1,
    /// <summary>The local turn about z, in degrees.</summary>
    RotationZ = 2,
    ScaleX = 3,
    ScaleY = 4,
    /// <summary>Both scale axes together.</summary>
    Scale = 5,
    /// <summary>The alpha of the target's sprite.</summary>
    Alpha = 6,
}
