using Prismfall.Map;

namespace Prismfall.App;

// The registry references of the map that the level reads; its subsystem authors them.
public sealed partial class DataStorage
{
    private ConstellationLibrary? constellationLibrary;

    public ConstellationLibrary ConstellationLibrary => constellationLibrary ??= new ConstellationLibrary();
}
