using System.Numerics;
using Prismfall.Framework;
using Prismfall.UI.Screens;

namespace Prismfall.Controls;

/// <summary>Reads the drag gesture on the catapult's input area and republishes it with screen positions.</summary>
public class IngameTouchController : Behaviour
{
    /// <summary>A drag started at this screen position (pixels, origin bottom-left, y up).</summary>
    public static event Action<Vector2>? OnCatapultGestureDragBegin;
    public static event Action<Vector2>? OnCatapultGestureDragging;
    public static event Action? OnCatapultGestureDragEnd;

    public PanGesture? catapultTransformGesture;

    private readonly Subscriptions subscriptions = new();

    protected override void OnEnable()
    {
        if (catapultTransformGesture is not null)
        {
            subscriptions.Add(catapultTransformGesture, s => s.Began += GestureBegan, s => s.Began -= GestureBegan);
            subscriptions.Add(catapultTransformGesture, s => s.Changed += GestureChanged,
                s => s.Changed -= GestureChanged);
            subscriptions.Add(catapultTransformGesture, s => s.Ended += GestureEnded, s => s.Ended -= GestureEnded);
            // A drag cut off by the global touch switch still lets the pull go, as a lifted finger would.
            subscriptions.Add(catapultTransformGesture, s => s.Cancelled += GestureEnded,
                s => s.Cancelled -= GestureEnded);
        }
        subscriptions.Add(() => EnableOrDisableGameScreenElementsTutorialComponent.OnGuiStateChanged += GuiStateChanged,
            () => EnableOrDisableGameScreenElementsTutorialComponent.OnGuiStateChanged -= GuiStateChanged);
    }

    protected override void OnDisable() => subscriptions.Clear();

    private static void GestureBegan(PanGesture gesture) => OnCatapultGestureDragBegin?.Invoke(gesture.ScreenPosition);

    private static void GestureChanged(PanGesture gesture) => OnCatapultGestureDragging?.Invoke(gesture.ScreenPosition);

    private static void GestureEnded(PanGesture gesture) => OnCatapultGestureDragEnd?.Invoke();

    private void GuiStateChanged(GameScreenElementsType element, bool isEnabled)
    {
        if (element != GameScreenElementsType.CatapultInput || catapultTransformGesture is null) return;
        catapultTransformGesture.Enabled = isEnabled;
    }
}
