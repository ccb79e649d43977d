using System.Numerics;
using Raylib_cs;

namespace Prismfall.Engine.Raylib;

/// <summary>
/// The mouse as the game's one touch: the left button presses, the wheel scrolls, the right button is reported. Positions go through the host's
/// letterbox into the portrait surface's pixels (origin bottom-left). A release missed while the window was away
/// is reported on the next frame, so no touch stays stuck down.
/// </summary>
public sealed class RaylibPointerSource : IPointerSource
{
    /// <summary>Pixels of the surface per wheel step.</summary>
    public const float WheelStep = 60f;

    private readonly RaylibHost host;
    private Vector2 last = new(float.NaN, float.NaN);
    private bool down;
    private bool secondary;

    public RaylibPointerSource(RaylibHost host) => this.host = host;

    public void ReadEvents(List<PointerEvent> events)
    {
        var p = host.MouseOnScreen;
        if (p != last)
        {
            last = p;
            events.Add(new PointerEvent(PointerEventKind.Move, p));
        }
        bool held = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        if (!down && (Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left) || held))
        {
            down = true;
            events.Add(new PointerEvent(PointerEventKind.Down, p));
        }
        if (down && (Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left) || !held))
        {
            down = false;
            events.Add(new PointerEvent(PointerEventKind.Up, p));
        }
        bool right = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Right);
        if (right != secondary)
        {
            secondary = right;
            events.Add(new PointerEvent(right ? PointerEventKind.SecondaryDown : PointerEventKind.SecondaryUp, p));
        }
        float wheel = Raylib_cs.Raylib.GetMouseWheelMove();
        if (wheel != 0f) events.Add(new PointerEvent(PointerEventKind.Scroll, p, new Vector2(0f, wheel * WheelStep)));
    }
}
