using Prismfall.Bombs;

namespace Prismfall.App;

/// <summary>The level's game camera with its shake and size controllers.</summary>
public class CameraWrapper : Behaviour
{
    public Camera? gameCamera;
    public ShakeByBombTypeController? cameraShakeController;
    public CameraSizeController? cameraSizeController;

    public Camera? GameCamera => gameCamera.IsAlive() ? gameCamera : null;
    public ShakeByBombTypeController? ShakeController => cameraShakeController;

    public void Initialize()
    {
        Tweens.Kill(this);
        if (cameraSizeController.IsAlive()) cameraSizeController!.ResizeCamera();
        if (cameraShakeController.IsAlive()) cameraShakeController!.Initialize();
    }

    public void Deinitialize() => Tweens.Kill(this);

    public void CustomUpdate(float deltaTime)
    {
        if (cameraShakeController.IsAlive()) cameraShakeController!.CustomUpdate(deltaTime);
    }
}

/// <summary>
/// Sizes the game cameras so that the reference width fits across the screen and the field, the drag room and the
/// extra height fit vertically, whichever needs more.
/// </summary>
public class CameraSizeController : Behaviour
{
    public List<Camera> mainCameras = new();
    public float referenceCameraWidth = 1080f;

    public void ResizeCamera()
    {
        float size = IpadResolutionCameraSize;
        foreach (var camera in mainCameras)
            if (camera.IsAlive()) camera.OrthographicSize = size;
    }

    public float IpadResolutionCameraSize
    {
        get
        {
            var fieldSettings = DataStorage.Instance.LevelFieldSettings;
            fieldSettings.InitializeIpadVariables(out float levelHeight, out float addition);
            float dragOffset = DataStorage.Instance.CatapultDraggingSettings.DragWorldOffset;
            return CameraSize(referenceCameraWidth, Screen.Width, Screen.Height, levelHeight, dragOffset, addition);
        }
    }

    /// <summary>Half the larger of the width-based and the height-based visible heights.</summary>
    public static float CameraSize(float referenceWidth, float screenWidth, float screenHeight, float levelHeight, float dragOffset, float addition)
    {
        float byWidth = screenWidth > 0f ? referenceWidth * screenHeight / screenWidth : 0f;
        float byHeight = levelHeight + dragOffset + addition;
        return MathF.Max(byWidth, byHeight) * 0.5f;
    }
}
