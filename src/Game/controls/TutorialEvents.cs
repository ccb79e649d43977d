using Prismfall.Engine;

// The tutorial steps that reach into the catapult's input: the switch of in-level elements and the finger hint. The
// tutorials themselves come later; these carry only the events the catapult listens to.

namespace Prismfall.UI
{
    public enum GameScreenElementsType
    {
        None = 0,
        PauseButton = 1,
        CatapultInput = 2,
    }
}

namespace Prismfall.Controls
{
    public class EnableOrDisableGameScreenElementsTutorialComponent
    {
        public static event Action<Prismfall.UI.GameScreenElementsType, bool>? OnGuiStateChanged;

        public static void RaiseGuiStateChanged(Prismfall.UI.GameScreenElementsType element, bool isEnabled)
            => OnGuiStateChanged?.Invoke(element, isEnabled);
    }

    public class FingerHintTutorialComponent
    {
        public static event Action<Transform>? OnFingerDown;
        public static event Action? OnFingerUp;

        public static void RaiseFingerDown(Transform finger) => OnFingerDown?.Invoke(finger);

        public static void RaiseFingerUp() => OnFingerUp?.Invoke();
    }
}
