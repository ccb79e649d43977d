namespace Prismfall.Economy;

/// <summary>What a content-unlock popup announces; a map object names the one shown when it becomes active.</summary>
public enum ProgressPopupType
{
    None = 0,
    BlueBombUnlock = 1,
    GreenBombUnlock = 2,
    shurikenUnlock = 3,
    StickyObstackeUnlock = 4,
    PortalsUnlock = 5,
    WallObstacleUnlock = 6,
    ConstellationComplete = 7,
}
