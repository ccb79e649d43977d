using Prismfall.Fx;
using Prismfall.Map;

namespace Prismfall.App;

// The map's settings in the registry.
public sealed partial class DataStorage
{
    /// <summary>Set by tests; otherwise taken from the authored galaxy map on first read.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public ConstellationLibrary? constellationLibrary;
    [AssetReference] public ConstellationVisualSettings? constellationVisualSettings;
    [AssetReference] public ConstellationOnGlobalMapSettings? constellationOnGlobalMapSettings;
    [AssetReference] public ConstellationTransitionSettings? constellationTransitionSettings;
    [AssetReference] public MapTransitionSettings? mapTransitionSettings;
    [AssetReference] public MapTransitionSettings? mapResultTransitionSettings;
    [AssetReference] public BlackHoleTransitionSettings? blackHoleTransitionSettings;
    [AssetReference] public ReplayOutTransitionSettings? replayOutTransitionSettings;
    [AssetReference] public VfxChangeSettings? vfxChangingSettings;

    /// <summary>The playable map objects and the progress through them; empty when the map is missing.</summary>
    public ConstellationLibrary ConstellationLibrary => constellationLibrary ??= GalaxyMapLayout.Shared?.ToLibrary() ?? new ConstellationLibrary();

    public ConstellationVisualSettings ConstellationVisualSettings => constellationVisualSettings ??= new ConstellationVisualSettings();

    public ConstellationOnGlobalMapSettings ConstellationOnGlobalMapSettings => constellationOnGlobalMapSettings ??= new ConstellationOnGlobalMapSettings();

    public ConstellationTransitionSettings ConstellationTransitionSettings => constellationTransitionSettings ??= new ConstellationTransitionSettings();

    /// <summary>The zooms to the map and back after a completed constellation.</summary>
    public MapTransitionSettings MapTransitionSettings => mapTransitionSettings ??= new MapTransitionSettings();

    /// <summary>The zooms to the map and back from the result screen.</summary>
    public MapTransitionSettings MapResultTransitionSettings => mapResultTransitionSettings ??= new MapTransitionSettings();

    public BlackHoleTransitionSettings BlackHoleTransitionSettings => blackHoleTransitionSettings ??= new BlackHoleTransitionSettings();

    public ReplayOutTransitionSettings ReplayOutTransitionSettings => replayOutTransitionSettings ??= new ReplayOutTransitionSettings();

    /// <summary>How the map's old star fields slow down and go; none without the asset.</summary>
    public VfxChangeSettings.VfxChange? VfxChangingSettings => vfxChangingSettings?.ChangingSettings;
}
