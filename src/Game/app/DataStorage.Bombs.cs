/*
 * Exposes the bomb-related settings references without a fallback for a missing one, so callers
 * must be ready for null.
 */
using Prismfall.Bombs;

namespace Prismfall.App;

// The bombs' settings in the registry.

public sealed partial class DataStorage
{
    [AssetReference] public ExplosionSettings? explosionSettings;
    [AssetReference] public FreeBombDefaultSettings? freeBombDefeaultSettings;
    [AssetReference] public ChainsSettings? chainSettings;

    public FreeBombDefaultSettings? FreeBombDefaultSettingsData => freeBombDefeaultSettings;
}
