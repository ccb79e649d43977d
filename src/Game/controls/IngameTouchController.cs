using System.Numerics;
using Prismfall.Framework;
using Prismfall.UI.Screens;

namespace Prismfall.Controls;

/// <summary>Reads the drag gesture on the catapult's input area and republishes it with screen positions.</summary>
public class IngameTouchController : Behaviour
{
    // Every hint and the catapult join and leave these for each loaded bomb: a multicast copied its list each time.
    private static readonly EventList<Action<Vector2>> catapultGestureDragBeginHandlers = new();
    private static readonly EventList<Action> catapultGestureDragEndHandlers = new();

    /// <summary>A drag started at this screen position (pixels, origin bottom-left, y up).</summary>
    public static event Action<Vector2>? OnCatapultGestureDragBegin { add => catapultGestureDragBeginHandlers.Add(value); remove => catapultGestureDragBeginHandlers.Remove(value); }
    public static event Action<Vector2>? OnCatapultGestureDragging;
    public static event Action? OnCatapultGestureDragEnd { add => catapultGestureDragEndHandlers.Add(value); remove => catapultGestureDragEndHandlers.Remove(value); }

    public PanGesture? catapultTransformGesture;

    private readonly Subscriptions subscriptions = new();
    // The catapult hides and shows at every level and last chance, and this with it: the handler is made once.
    private Action<GameScreenElementsType, bool>? guiStateChanged;

    protected override void OnEnable()
    {
        // A hint or the catapult leaves as the press's end is told (the shot, a cut-off drag): the second array is made now.
        catapultGestureDragEndHandlers.MakeRoom(8, leavesWhileRaised: true);
        if (catapultTransformGesture is not null)
        {
            subscriptions.Listen(catapultTransformGesture, GestureBegan, static (s, h) => s.Began += h, static (s, h) => s.Began -= h);
            subscriptions.Listen(catapultTransformGesture, GestureChanged, static (s, h) => s.Changed += h, static (s, h) => s.Changed -= h);
            subscriptions.Listen(catapultTransformGesture, GestureEnded, static (s, h) => s.Ended += h, static (s, h) => s.Ended -= h);
            // A drag cut off by the global touch switch still lets the pull go, as a lifted finger would.
            subscriptions.Listen(catapultTransformGesture, GestureEnded, static (s, h) => s.Cancelled += h, static (s, h) => s.Cancelled -= h);
        }
        subscriptions.Listen(guiStateChanged ??= GuiStateChanged, static h => EnableOrDisableGameScreenElementsTutorialComponent.OnGuiStateChanged += h,
            static h => EnableOrDisableGameScreenElementsTutorialComponent.OnGuiStateChanged -= h);
    }

    protected override void OnDisable() => subscriptions.Clear();

    private static void GestureBegan(PanGesture gesture) => catapultGestureDragBeginHandlers.Raise(gesture.ScreenPosition);

    private static void GestureChanged(PanGesture gesture) => OnCatapultGestureDragging?.Invoke(gesture.ScreenPosition);

    private static void GestureEnded(PanGesture gesture) => catapultGestureDragEndHandlers.Raise();

    private void GuiStateChanged(GameScreenElementsType element, bool isEnabled)
    {
        if (element != GameScreenElementsType.CatapultInput || catapultTransformGesture is null) return;
        catapultTransformGesture.Enabled = isEnabled;
    }
}
