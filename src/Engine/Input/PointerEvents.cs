using System.Numerics;

namespace Prismfall.Engine.Input;

public enum PointerEventKind { Down, Move, Up, Scroll, SecondaryDown, SecondaryUp }

/// <summary>
/// One pointer event in screen pixels (origin bottom-left, y up). Scroll carries the wheel in <see cref="ScrollDelta"/>.
/// The secondary button (the right mouse button) is no touch: it is only reported, for developer switches.
/// </summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position, Vector2 ScrollDelta = default);

/// <summary>Where pointer events come from: the window's mouse, or a scripted pointer in tests and playthroughs.</summary>
public interface IPointerSource
{
    /// <summary>Appends the events since the last call, oldest first. Called once a frame, in the input phase.</summary>
    void ReadEvents(List<PointerEvent> events);
}

/// <summary>The state of the one pointer passed to drag and scroll handlers.</summary>
public sealed class PointerEventData
{
    public Vector2 Position;
    public Vector2 PressPosition;
    public Vector2 Delta;
    public Vector2 ScrollDelta;
    public bool Dragging;
    /// <summary>The object hit when the pointer went down.</summary>
    public GameObject? PressTarget;
}

/// <summary>
/// Takes part in drags that start on it or a child (the nearest one up the hierarchy wins): told on press, then when the
/// pointer has moved past <see cref="InputSystem.DragThreshold"/>, on every move, and at release.
/// </summary>
public interface IPointerDragHandler
{
    void OnInitializePotentialDrag(PointerEventData e);
    void OnBeginDrag(PointerEventData e);
    void OnDrag(PointerEventData e);
    void OnEndDrag(PointerEventData e);
}

/// <summary>Takes wheel scrolling over it or a child.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData e);
}

/// <summary>
/// Finds the world object under a screen point (after every canvas missed): the game camera's view of the 2D colliders.
/// </summary>
public interface IWorldHitTester
{
    GameObject? HitTest(Vector2 screenPosition);
}
