using System.Numerics;
using Prismfall.Framework;

namespace Prismfall.Devmenu;

/// <summary>
/// The developer button: a tap raises <see cref="OnClick"/>; a drag moves it to wherever the pointer is and does not
/// count as a tap when it is let go (its click handler is off from the drag's first move until the release has been
/// drawn). It can be made invisible and still be tapped.
/// </summary>
public sealed class DraggableButton : Behaviour
{
    public const float Size = 120f;
    /// <summary>Pixels a press must move before it is a drag.</summary>
    public const float DragThreshold = 16f;

    /// <summary>The centre of the button, in screen pixels.</summary>
    public Vector2 position = new(Size * 0.5f + 12f, 1180f);

    [NonSerialized] public DevButton? button;

    [NonSerialized] private float alpha = 1f;
    [NonSerialized] private bool pressed;
    [NonSerialized] private bool dragging;
    [NonSerialized] private bool attachAfterDraw;
    [NonSerialized] private Vector2 pressedAt;
    [NonSerialized] private Action? draw;
    [NonSerialized] private Action? raiseClick;
    private readonly Subscriptions clickHandler = new();
    private readonly Subscriptions pointer = new();

    public event Action? OnClick;

    public bool IsDragging => dragging;
    public bool IsVisible => alpha > 0f;

    public Rect ScreenRect => new(position.X - Size * 0.5f, position.Y - Size * 0.5f, Size, Size);

    protected override void Awake()
    {
        button = GameObject.GetComponent<DevButton>() ?? GameObject.AddComponent<DevButton>();
        AttachClick();
    }

    protected override void OnEnable()
    {
        DebugGuiSystem.Of(GameObject.World).AddCallback(draw ??= Draw);
        pointer.Add(GameObject.World.GetSystem<InputSystem>(), i => i.PointerEventReceived += OnPointer,
            i => i.PointerEventReceived -= OnPointer);
    }

    protected override void OnDisable()
    {
        if (draw is not null) GameObject.World.FindSystem<DebugGuiSystem>()?.RemoveCallback(draw);
        pointer.Clear();
        pressed = dragging = false;
        AttachClick();
    }

    protected override void OnDestroy() => clickHandler.Clear();

    /// <summary>Shown (alpha 1) or invisible (alpha 0); it takes taps either way.</summary>
    public void SetVisible(bool visible) => alpha = visible ? 1f : 0f;

    private void AttachClick()
    {
        attachAfterDraw = false;
        if (clickHandler.Count > 0 || button is null) return;
        clickHandler.Listen(button, raiseClick ??= () => OnClick?.Invoke(), static (b, h) => b.OnClick += h, static (b, h) => b.OnClick -= h);
    }

    private void OnPointer(PointerEvent e)
    {
        switch (e.Kind)
        {
            case PointerEventKind.Down:
                pressed = ScreenRect.Contains(e.Position);
                pressedAt = e.Position;
                break;
            case PointerEventKind.Move when pressed:
                if (dragging || Vector2.Distance(e.Position, pressedAt) >= DragThreshold) OnDrag(e.Position);
                break;
            case PointerEventKind.Up when pressed:
                pressed = false;
                if (!dragging) break;
                if (e.Position != position) OnDrag(e.Position);
                OnEndDrag();
                break;
        }
    }

    private void OnDrag(Vector2 at)
    {
        dragging = true;
        float half = Size * 0.5f;
        position = new Vector2(Math.Clamp(at.X, half, Screen.Width - half), Math.Clamp(at.Y, half, Screen.Height - half));
        clickHandler.Clear();
    }

    // The release is reported to the button in this frame's drawing: the handler comes back once that is done.
    private void OnEndDrag()
    {
        dragging = false;
        attachAfterDraw = true;
    }

    private void Draw()
    {
        DebugGui.Alpha = alpha;
        DebugGui.FontSize = DevMenu.TextSize;
        button?.Draw(ScreenRect, "DEV");
        if (attachAfterDraw) AttachClick();
    }
}
