using Prismfall.Economy;

namespace Prismfall.Map;

// A stand-in until its subsystem replaces it: the least of it that the level object and the unlock popup read.

public sealed class GalaxyObjectData
{
    public string name = string.Empty;
    /// <summary>The popup shown when this object becomes the active one.</summary>
    public ProgressPopupType contentUnlockPopup;
    /// <summary>The remote setting that holds the gems the unlock popup gives; empty: none.</summary>
    public string gemsRewardKey = string.Empty;

    public string Name => name;
    public ProgressPopupType ContentUnlockPopup => contentUnlockPopup;
    public string GemsRewardKey => gemsRewardKey;
}
