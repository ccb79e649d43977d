using Prismfall.Map;

namespace Prismfall.App;

// The map's settings in the registry.
public sealed partial class DataStorage
{
    /// <summary>Set by tests; otherwise taken from the authored galaxy map on first read.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public ConstellationLibrary? constellationLibrary;
    [AssetReference] public ConstellationVisualSettings? constellationVisualSettings;
    [AssetReference] public ConstellationOnGlobalMapSettings? constellationOnGlobalMapSettings;

    /// <summary>The playable map objects and the progress through them; empty when the map is missing.</summary>
    public ConstellationLibrary ConstellationLibrary => constellationLibrary ??= GalaxyMapLayout.Shared?.ToLibrary() ?? new ConstellationLibrary();

    public ConstellationVisualSettings ConstellationVisualSettings => constellationVisualSettings ??= new ConstellationVisualSettings();

    public ConstellationOnGlobalMapSettings ConstellationOnGlobalMapSettings => constellationOnGlobalMapSettings ??= new ConstellationOnGlobalMapSettings();
}
