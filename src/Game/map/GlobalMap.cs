using Prismfall.Framework;

namespace Prismfall.Map;

// A stand-in until its subsystem replaces it: the template component with the fields the content factory picks
// templates by and the set-up calls it makes.

public partial class GlobalMap : Behaviour
{
    public List<GalaxyObject> galaxyObjects = new();

    public List<GalaxyObject> GalaxyObjects => galaxyObjects;

    public GalaxyObject? CurrentObject { get; private set; }
    public Camera? MapCamera { get; private set; }
    public bool IsShown { get; private set; }
    public bool IsFaded { get; private set; }

    public void Initialize(Camera? gameCamera) => MapCamera = gameCamera;

    public void Deinitialize() { }

    public void FindCurrentObject(GalaxyObjectData? data)
    {
        if (CurrentObject.IsNull() && galaxyObjects.Count > 0) CurrentObject = galaxyObjects[0];
    }

    public void ShowCurrentConstellation() { }

    public void Show()
    {
        IsShown = true;
        PrepareInGameBackground(App.LevelsManager.InstanceIfExist?.CurrentLevelBackgroundType ?? BackgroundType.Blue);
    }

    public void FadeAllConstellations() => IsFaded = true;

    public void ShowFromFadeAllConstellations() => IsFaded = false;
}
