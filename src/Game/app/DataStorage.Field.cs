using Prismfall.Field;

namespace Prismfall.App;

// The picture's settings in the registry.

public sealed partial class DataStorage
{
    [AssetReference] public NodeStarsSettings? nodeStarsInfo;
    [AssetReference] public MeshVisualSettings? meshVisualSettings;
    [AssetReference] public MeshGridRendererSettings? meshGridRendererSettings;
    [AssetReference] public MeshAnimatingChanceSettings? meshAnimatingChanceSettings;

    public NodeStarsSettings? NodeStarsInfo => nodeStarsInfo;

    /// <summary>The picture's looks; defaults when the asset is missing.</summary>
    public MeshVisualSettings MeshVisualSettingsData => meshVisualSettings ??= new MeshVisualSettings();

    /// <summary>The grid's looks; without the asset, one plain row and no colours (an invisible grid).</summary>
    public MeshGridRendererSettings MeshGridRendererSettingsData => meshGridRendererSettings ??= new MeshGridRendererSettings
    {
        gridAlphaData = new MeshGridRendererSettings.AlphaWeightMaterial { chances = [new()] },
    };

    /// <summary>The fly-off table; without the asset no triangle flies and every one bursts.</summary>
    public MeshAnimatingChanceSettings MeshAnimatingChanceSettingsData => meshAnimatingChanceSettings ??= new MeshAnimatingChanceSettings();
}
