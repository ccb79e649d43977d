/*
 * Initialize sizes the cameras, then readies the shake; CustomUpdate advances that shake with the
 * caller's delta time, and a missing controller is skipped.
 */
using Prismfall.Bombs;

namespace Prismfall.App;

/// <summary>The level's game camera with its shake and size controllers.</summary>
public class CameraWrapper : Behaviour
{
    public Camera? gameCamera;
    public ShakeByBombTypeController? cameraShakeController;
    public CameraSizeController? cameraSizeController;

    /// <summary>
    /// A camera no longer alive reads as null, so callers need only a null test.
    /// </summary>
    public Camera? GameCamera => gameCamera.IsAlive() ? gameCamera : null;
    public ShakeByBombTypeController? ShakeController => cameraShakeController;

    public void Initialize()
    {
        // Clears tweens keyed to this wrapper, so Initialize can run again.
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

