using Prismfall.Controls;

namespace Prismfall.App;

// The catapult's settings in the registry.

public sealed partial class DataStorage
{
    [AssetReference] public CatapultDraggingSettings? catapultDraggingSettings;
    [AssetReference] public CatapultShowHideSettings? catapultShowHideSettings;

    /// <summary>The pull's tuning; the defaults when the registry has none.</summary>
    public CatapultDraggingSettings CatapultDraggingSettings => catapultDraggingSettings ??= new CatapultDraggingSettings();

    public CatapultShowHideSettings? CatapultShowHideSettingsData => catapultShowHideSettings;
}
