using System.Numerics;
using Raylib_cs;

namespace Prismfall.Engine.Raylib;

/// <summary>
/// The mouse as the game's one touch: the left button presses, the wheel scrolls, the right button is reported. Positions go through the host's
/// letterbox into the portrait surface's pixels (origin bottom-left). The left button's presses and releases come
/// from the window layer's own events where the log of them is installed, so a tap shorter than a frame still
/// clicks; the button's state settles the rest (a release missed while the window was away is reported on the next
/// frame, so no touch stays stuck down).
/// </summary>
public sealed class RaylibPointerSource : IPointerSource
{
    /// <summary>Pixels of the surface per wheel step.</summary>
    public const float WheelStep = 60f;

    private readonly RaylibHost host;
    private Vector2 last = new(float.NaN, float.NaN);
    private bool down;
    private bool secondary;
    private readonly List<ButtonEventLog.ButtonEvent> buttons = new(8);

    public RaylibPointerSource(RaylibHost host) => this.host = host;

    public void ReadEvents(List<PointerEvent> events)
    {
        buttons.Clear();
        ButtonEventLog.Drain(buttons);
        foreach (var button in buttons)
        {
            if (button.Down == down) continue;
            MoveTo(host.WindowToScreen(button.WindowPosition), events);
            down = button.Down;
            events.Add(new PointerEvent(down ? PointerEventKind.Down : PointerEventKind.Up, last));
        }
        var p = host.MouseOnScreen;
        MoveTo(p, events);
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

    private void MoveTo(Vector2 p, List<PointerEvent> events)
    {
        if (p == last) return;
        last = p;
        events.Add(new PointerEvent(PointerEventKind.Move, p));
    }
}
