using Prismfall.Controls;
using Prismfall.Map;

namespace Prismfall.App;

// The registry references of the catapult and the map that the level reads; their subsystems author them.
public sealed partial class DataStorage
{
    [AssetReference] public CatapultDraggingSettings? catapultDraggingSettings;
    private ConstellationLibrary? constellationLibrary;

    public CatapultDraggingSettings CatapultDraggingSettings => catapultDraggingSettings ??= new CatapultDraggingSettings();
    public ConstellationLibrary ConstellationLibrary => constellationLibrary ??= new ConstellationLibrary();
}
