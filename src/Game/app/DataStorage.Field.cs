using Prismfall.Field;

namespace Prismfall.App;

// The picture's settings in the registry.

public sealed partial class DataStorage
{
    [AssetReference] public NodeStarsSettings? nodeStarsInfo;

    public NodeStarsSettings? NodeStarsInfo => nodeStarsInfo;
}
