using System.Numerics;
using Prismfall.Engine.UI;

namespace Prismfall.Engine.Input;

/// <summary>
/// The one pointer (the mouse; there is no multi-touch). In the input phase of each frame it reads the pointer source,
/// finds what a press lands on (canvases topmost first by drawing order, then the world through
/// <see cref="WorldHitTester"/>) and feeds the gestures on that object and its parents, and the nearest drag handler
/// (a scroll view). <see cref="TouchesEnabled"/> turns every game touch off at once; <see cref="TouchesSuspended"/> holds
/// them off for an overlay without changing that switch.
/// </summary>
public sealed class InputSystem : WorldSystem
{
    private readonly List<PointerEvent> events = new();
    private readonly List<Gesture> tracked = new();
    private readonly List<Gesture> scratch = new();
    private readonly PointerEventData data = new();
    private IPointerDragHandler? dragHandler;
    private bool session;
    private bool dragStarted;
    private bool touchesEnabled = true;
    // Who holds the touches off beside the global switch; the setter of TouchesSuspended holds as this list itself.
    private readonly List<object> touchHolders = new();

    public static InputSystem Current => World.Current.GetSystem<InputSystem>();

    public IPointerSource? Source { get; set; }

    /// <summary>The world's touch areas: by default the 2D colliders seen through the main camera.</summary>
    public IWorldHitTester? WorldHitTester { get; set; } = new ColliderHitTester();

    /// <summary>Pixels a press must move before a drag handler (a scroll view) starts dragging.</summary>
    public float DragThreshold { get; set; } = 16f;

    public Vector2 PointerPosition { get; private set; }
    public bool IsPointerDown { get; private set; }

    /// <summary>The secondary (right) button is held; it never touches anything.</summary>
    public bool IsSecondaryButtonDown { get; private set; }

    /// <summary>Every pointer event as it arrives, before gestures (whether touches are on or not).</summary>
    public event Action<PointerEvent>? PointerEventReceived;

    /// <summary>
    /// Sees every event after <see cref="PointerEventReceived"/>; returning true swallows it (the position still moves),
    /// so an overlay such as the debug GUI keeps its clicks from the game.
    /// </summary>
    public Func<PointerEvent, bool>? Interceptor { get; set; }

    /// <summary>
    /// The global switch of game touches. Turning it off cancels the touch in progress (pans get Cancelled, not Ended)
    /// and ignores presses until it is on again; the pointer position stays readable.
    /// </summary>
    public bool TouchesEnabled
    {
        get => touchesEnabled;
        set
        {
            if (touchesEnabled == value) return;
            touchesEnabled = value;
            if (!value) CancelSession();
        }
    }

    /// <summary>
    /// Holds every game touch off while on, beside <see cref="TouchesEnabled"/> and without changing it: an overlay that
    /// takes the touches for a while leaves the global switch to its owners (the scene transitions), so when the overlay
    /// goes the touches are what those owners want by then. Turning it on cancels the touch in progress. Reading it
    /// tells whether anyone holds the touches (see <see cref="HoldTouches"/>); writing it holds or lets go of one hold
    /// of its own.
    /// </summary>
    public bool TouchesSuspended
    {
        get => touchHolders.Count > 0;
        set
        {
            if (value) HoldTouches(touchHolders);
            else ReleaseTouches(touchHolders);
        }
    }

    /// <summary>
    /// Holds every game touch off, like <see cref="TouchesSuspended"/>, until the same holder lets go: two overlays
    /// that each take the touches do not hand them back to each other. A second hold by one holder counts once.
    /// </summary>
    public void HoldTouches(object holder)
    {
        if (touchHolders.Contains(holder)) return;
        touchHolders.Add(holder);
        if (touchHolders.Count == 1) CancelSession();
    }

    /// <summary>Lets go of the holder's hold; the touches come back when no one holds them and the global switch is on.</summary>
    public void ReleaseTouches(object holder) => touchHolders.Remove(holder);

    private bool TouchesLive => touchesEnabled && touchHolders.Count == 0;

    /// <summary>Replaces the source with a scripted pointer (tests, playthroughs) and returns it.</summary>
    public ScriptedPointer UseScriptedPointer()
    {
        var p = new ScriptedPointer();
        Source = p;
        return p;
    }

    /// <summary>The object a press at this screen point lands on: the topmost canvas graphic, else the world's hit.</summary>
    public GameObject? HitTest(Vector2 screenPosition)
    {
        var canvases = World.FindSystem<CanvasSystem>();
        var g = canvases?.Raycast(screenPosition);
        if (g is not null) return g.GameObject;
        try
        {
            var w = WorldHitTester?.HitTest(screenPosition);
            return w.IsAlive() && w!.ActiveInHierarchy ? w : null;
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            return null;
        }
    }

    protected internal override void Input()
    {
        events.Clear();
        if (Source is null) return;
        try { Source.ReadEvents(events); }
        catch (Exception ex) { Log.Exception(ex); }
        for (int i = 0; i < events.Count; i++) Process(events[i]);
    }

    /// <summary>Handles one event now (the frame's input phase calls this for each event of the source).</summary>
    public void Process(PointerEvent e)
    {
        try { PointerEventReceived?.Invoke(e); }
        catch (Exception ex) { Log.Exception(ex); }
        if (Intercepted(e)) return;
        switch (e.Kind)
        {
            case PointerEventKind.Down:
                if (IsPointerDown) Up(e.Position);
                PointerPosition = e.Position;
                IsPointerDown = true;
                if (TouchesLive) Down(e.Position);
                break;
            case PointerEventKind.Move:
                PointerPosition = e.Position;
                if (session) Move(e.Position);
                break;
            case PointerEventKind.Up:
                PointerPosition = e.Position;
                if (IsPointerDown) Up(e.Position);
                break;
            case PointerEventKind.Scroll:
                PointerPosition = e.Position;
                if (TouchesLive) Scroll(e);
                break;
            case PointerEventKind.SecondaryDown:
                IsSecondaryButtonDown = true;
                break;
            case PointerEventKind.SecondaryUp:
                IsSecondaryButtonDown = false;
                break;
        }
    }

    private bool Intercepted(PointerEvent e)
    {
        var f = Interceptor;
        if (f is null) return false;
        bool swallow;
        try { swallow = f(e); }
        catch (Exception ex) { Log.Exception(ex); return false; }
        if (swallow && e.Kind != PointerEventKind.SecondaryDown && e.Kind != PointerEventKind.SecondaryUp) PointerPosition = e.Position;
        return swallow;
    }

    private double Now => World.Time.UnscaledTime;

    private void Down(Vector2 p)
    {
        var hit = HitTest(p);
        session = true;
        dragStarted = false;
        tracked.Clear();
        dragHandler = null;
        data.Position = data.PressPosition = p;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.PressTarget = hit;
        if (hit is null) return;
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is Gesture g && g.IsActiveAndEnabled && IsInteractable(g.GameObject))
                {
                    tracked.Add(g);
                    g.Tracked = true;
                }
                else if (dragHandler is null && c is IPointerDragHandler d && c is Behaviour b && b.IsActiveAndEnabled)
                    dragHandler = d;
            }
        }
        if (dragHandler is not null) Guard(static (h, e) => h.OnInitializePotentialDrag(e), dragHandler, data);
        double now = Now;
        CopyTracked();
        for (int i = 0; i < scratch.Count; i++)
        {
            var g = scratch[i];
            if (!g.Tracked) continue;
            try { g.Down(p, now); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        if (dragStarted) FailTaps();
    }

    private void Move(Vector2 p)
    {
        data.Delta = p - data.Position;
        data.Position = p;
        if (dragHandler is not null)
        {
            if (!data.Dragging && Vector2.Distance(p, data.PressPosition) >= DragThreshold)
            {
                data.Dragging = true;
                dragStarted = true;
                Guard(static (h, e) => h.OnBeginDrag(e), dragHandler, data);
            }
            if (data.Dragging && dragHandler is not null) Guard(static (h, e) => h.OnDrag(e), dragHandler, data);
        }
        CopyTracked();
        for (int i = 0; i < scratch.Count; i++)
        {
            var g = scratch[i];
            if (!g.Tracked) continue;
            try { g.Move(p); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        if (dragStarted) FailTaps();
    }

    private void Up(Vector2 p)
    {
        IsPointerDown = false;
        if (!session) return;
        data.Delta = p - data.Position;
        data.Position = p;
        var upHit = tracked.Count > 0 ? HitTest(p) : null;
        double now = Now;
        CopyTracked();
        bool tapped = false;
        for (int i = 0; i < scratch.Count; i++)
        {
            var g = scratch[i];
            if (!g.Tracked) continue;
            // The innermost tap wins: taps on the parents of a tapped area do not fire as well.
            if (tapped && g is TapGesture) g.DragTookOver();
            bool over = upHit is not null && upHit.Transform.IsChildOf(g.Transform);
            try { g.Up(p, now, over); }
            catch (Exception ex) { Log.Exception(ex); }
            if (g is TapGesture && g.State == GestureState.Recognized) tapped = true;
        }
        var d = dragHandler;
        bool wasDragging = data.Dragging;
        EndSession();
        if (d is not null && wasDragging) Guard(static (h, e) => h.OnEndDrag(e), d, data);
    }

    private void Scroll(PointerEvent e)
    {
        var hit = HitTest(e.Position);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is IScrollHandler s && comps[i] is Behaviour b && b.IsActiveAndEnabled)
                {
                    data.Position = e.Position;
                    data.ScrollDelta = e.ScrollDelta;
                    Guard(static (h, ev) => h.OnScroll(ev), s, data);
                    return;
                }
            }
        }
    }

    /// <summary>A pan began: taps of this touch can no longer be taps (told once every gesture has had the event).</summary>
    internal void NotifyDragStarted(Gesture by) => dragStarted = true;

    private void FailTaps()
    {
        for (int i = 0; i < tracked.Count; i++) tracked[i].DragTookOver();
    }

    /// <summary>A gesture switched off or went away mid-touch.</summary>
    internal void Untrack(Gesture g)
    {
        // By reference: the list's equality comparer was made at the first switch-off during a touch, in play.
        int at = -1;
        for (int i = 0; i < tracked.Count && at < 0; i++)
            if (ReferenceEquals(tracked[i], g)) at = i;
        if (at < 0) return;
        tracked.RemoveAt(at);
        g.Tracked = false;
        try { g.Cancel(); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    private void CancelSession()
    {
        if (!session) return;
        CopyTracked();
        var d = dragHandler;
        bool wasDragging = data.Dragging;
        EndSession();
        for (int i = 0; i < scratch.Count; i++)
        {
            try { scratch[i].Cancel(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        if (d is not null && wasDragging) Guard(static (h, e) => h.OnEndDrag(e), d, data);
    }

    private void EndSession()
    {
        for (int i = 0; i < tracked.Count; i++) tracked[i].Tracked = false;
        tracked.Clear();
        dragHandler = null;
        session = false;
        dragStarted = false;
        data.Dragging = false;
    }

    private void CopyTracked()
    {
        scratch.Clear();
        scratch.AddRange(tracked);
    }

    private static bool IsInteractable(GameObject go)
    {
        CanvasGroup.Evaluate(go, out _, out bool interactable, out _);
        return interactable;
    }

    private static void Guard<T>(Action<T, PointerEventData> call, T handler, PointerEventData e)
    {
        var probe = AllocationRegions.Probe;
        probe?.Enter(RegionKind.Pointer, handler!);
        try { call(handler, e); }
        catch (Exception ex) { Log.Exception(ex); }
        probe?.Exit();
    }

    protected internal override void Shutdown() => Source = null;
}

/// <summary>A pointer driven by code: tests and playthroughs press, drag and release through it.</summary>
public sealed class ScriptedPointer : IPointerSource
{
    private readonly List<PointerEvent> pending = new();

    public Vector2 Position { get; private set; }
    public bool IsDown { get; private set; }

    public void Press(Vector2 position)
    {
        Position = position;
        IsDown = true;
        pending.Add(new PointerEvent(PointerEventKind.Down, position));
    }

    public void MoveTo(Vector2 position)
    {
        Position = position;
        pending.Add(new PointerEvent(PointerEventKind.Move, position));
    }

    public void Release() => Release(Position);

    public void Release(Vector2 position)
    {
        if (position != Position) MoveTo(position);
        IsDown = false;
        pending.Add(new PointerEvent(PointerEventKind.Up, position));
    }

    /// <summary>Presses or lets go of the secondary (right) button.</summary>
    public void Secondary(bool down)
        => pending.Add(new PointerEvent(down ? PointerEventKind.SecondaryDown : PointerEventKind.SecondaryUp, Position));

    /// <summary>Wheel steps (positive away from the player) over a point.</summary>
    public void Scroll(Vector2 position, float delta)
    {
        Position = position;
        pending.Add(new PointerEvent(PointerEventKind.Scroll, position, new Vector2(0f, delta)));
    }

    public void ReadEvents(List<PointerEvent> events)
    {
        events.AddRange(pending);
        pending.Clear();
    }

    /// <summary>Press and release at one point within one frame.</summary>
    public void Tap(HeadlessHost host, Vector2 position)
    {
        Press(position);
        host.Step();
        Release(position);
        host.Step();
    }

    /// <summary>Press at one point, move in even steps (one per frame) to another, release there.</summary>
    public void Drag(HeadlessHost host, Vector2 from, Vector2 to, int steps = 10, bool release = true)
    {
        Press(from);
        host.Step();
        for (int i = 1; i <= steps; i++)
        {
            MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            host.Step();
        }
        if (!release) return;
        Release(to);
        host.Step();
    }
}
