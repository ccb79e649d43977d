using Prismfall.Engine;

namespace Prismfall.Controls;

// The tutorial's finger hint. The tutorials themselves come later; this carries only the events the catapult
// listens to.

public class FingerHintTutorialComponent
{
    public static event Action<Transform>? OnFingerDown;
    public static event Action? OnFingerUp;

    public static void RaiseFingerDown(Transform finger) => OnFingerDown?.Invoke(finger);

    public static void RaiseFingerUp() => OnFingerUp?.Invoke();
}
