using Prismfall.Bombs;
using Prismfall.Framework;

namespace Prismfall.Fx;

// A stand-in until its subsystem replaces it: the least of it that start-up calls.

/// <summary>The settings asset that maps game events to sound keys.</summary>
public partial class SoundsSettingsContainer : SerializedScriptableSingleton<SoundsSettingsContainer>
{
    public string transactionScreenSound = string.Empty;
    public string catapultAppearSound = string.Empty;

    public string TransactionScreenSound => transactionScreenSound;
    public string CatapultAppearSound => catapultAppearSound;

    public string levelAppearSound = string.Empty;
    public Dictionary<BombType, string> bombShotSounds = new();

    public string LevelAppearSound => levelAppearSound;

    public string BombShotSoundByBombType(BombType bombType) => bombShotSounds.TryGetValue(bombType, out var key) ? key : string.Empty;

    public string polygonsExplosionSound = string.Empty;

    public string PolygonsExplosionSound => polygonsExplosionSound;
}
