namespace Prismfall.App;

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
