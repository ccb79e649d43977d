using System.Numerics;

namespace Prismfall.Engine.Input;

public enum GestureState { Idle, Possible, Began, Changed, Ended, Cancelled, Failed, Recognized }

/// <summary>
/// A recogniser on an area: it hears the pointer when a press lands on its object or a child (the topmost touch area
/// under the pointer decides which object that is). Switch it off with <see cref="Behaviour.Enabled"/>; turning it
/// off mid-touch cancels it. Callbacks run in the input phase of the frame.
/// </summary>
public abstract class Gesture : Behaviour
{
    public GestureState State { get; protected set; } = GestureState.Idle;

    /// <summary>The pointer's current position in screen pixels (origin bottom-left).</summary>
    public Vector2 ScreenPosition { get; protected set; }
    public Vector2 PreviousScreenPosition { get; protected set; }
    /// <summary>Where the press began.</summary>
    public Vector2 StartScreenPosition { get; protected set; }

    internal bool Tracked { get; set; }

    internal void Down(Vector2 p, double time)
    {
        StartScreenPosition = p;
        PreviousScreenPosition = p;
        ScreenPosition = p;
        OnPointerDown(time);
    }

    internal void Move(Vector2 p)
    {
        PreviousScreenPosition = ScreenPosition;
        ScreenPosition = p;
        OnPointerMove();
    }

    internal void Up(Vector2 p, double time, bool overArea)
    {
        PreviousScreenPosition = ScreenPosition;
        ScreenPosition = p;
        OnPointerUp(time, overArea);
    }

    internal void Cancel() => OnCancel();

    /// <summary>The touch became a drag elsewhere (a pan began or a scroll view took it).</summary>
    internal virtual void DragTookOver() { }

    protected abstract void OnPointerDown(double time);
    protected virtual void OnPointerMove() { }
    protected abstract void OnPointerUp(double time, bool overArea);
    protected virtual void OnCancel() => State = GestureState.Cancelled;

    protected override void OnDisable()
    {
        if (Tracked) GameObject.World.GetSystem<InputSystem>().Untrack(this);
    }

    protected void Raise<T>(Action<T>? handler, T gesture) where T : Gesture
    {
        if (handler is null) return;
        var probe = AllocationRegions.Probe;
        probe?.Enter(RegionKind.Pointer, handler);
        try { handler(gesture); }
        catch (Exception ex) { Log.Exception(ex); }
        probe?.Exit();
    }
}

/// <summary>Recognised the moment a press lands on the area.</summary>
public sealed class PressGesture : Gesture
{
    public event Action<PressGesture>? Pressed;

    protected override void OnPointerDown(double time)
    {
        State = GestureState.Recognized;
        Raise(Pressed, this);
    }

    protected override void OnPointerUp(double time, bool overArea) => State = GestureState.Idle;
}

/// <summary>Recognised when a press that began on the area is lifted, wherever the pointer is then.</summary>
public sealed class ReleaseGesture : Gesture
{
    public event Action<ReleaseGesture>? Released;

    protected override void OnPointerDown(double time) => State = GestureState.Possible;

    protected override void OnPointerUp(double time, bool overArea)
    {
        if (State != GestureState.Possible) return;
        State = GestureState.Recognized;
        Raise(Released, this);
    }
}

/// <summary>
/// Press and release on the same area, within <see cref="TimeLimit"/> seconds and without moving farther than
/// <see cref="DistanceLimit"/> pixels; a drag that starts elsewhere during the touch fails it too.
/// </summary>
public sealed class TapGesture : Gesture
{
    public const float DefaultTimeLimit = 1f;
    public const float DefaultDistanceLimit = 32f;

    /// <summary>Seconds (real time) between press and release at most.</summary>
    public float TimeLimit = DefaultTimeLimit;
    /// <summary>Pixels the pointer may stray from the press point.</summary>
    public float DistanceLimit = DefaultDistanceLimit;

    public event Action<TapGesture>? Tapped;

    private double pressTime;

    protected override void OnPointerDown(double time)
    {
        pressTime = time;
        State = GestureState.Possible;
    }

    protected override void OnPointerMove()
    {
        if (State == GestureState.Possible && Vector2.Distance(ScreenPosition, StartScreenPosition) > DistanceLimit)
            State = GestureState.Failed;
    }

    protected override void OnPointerUp(double time, bool overArea)
    {
        if (State != GestureState.Possible) return;
        bool ok = overArea
                  && time - pressTime <= TimeLimit + 1e-6
                  && Vector2.Distance(ScreenPosition, StartScreenPosition) <= DistanceLimit;
        State = ok ? GestureState.Recognized : GestureState.Failed;
        if (ok) Raise(Tapped, this);
    }

    internal override void DragTookOver()
    {
        if (State == GestureState.Possible) State = GestureState.Failed;
    }
}

/// <summary>
/// A drag: begins once the pointer has moved <see cref="MovementThreshold"/> pixels from the press, then reports every
/// move and the release, each with the current <see cref="Gesture.ScreenPosition"/>.
/// </summary>
public sealed class PanGesture : Gesture
{
    public const float DefaultMovementThreshold = 16f;

    public float MovementThreshold = DefaultMovementThreshold;

    public event Action<PanGesture>? Began;
    public event Action<PanGesture>? Changed;
    public event Action<PanGesture>? Ended;
    /// <summary>The drag was cut off (the recogniser or all touches switched off, the object deactivated) without a release.</summary>
    public event Action<PanGesture>? Cancelled;

    public bool IsPanning => State is GestureState.Began or GestureState.Changed;

    protected override void OnPointerDown(double time)
    {
        State = GestureState.Possible;
        if (MovementThreshold <= 0f) Begin();
    }

    protected override void OnPointerMove()
    {
        if (State == GestureState.Possible)
        {
            if (Vector2.Distance(ScreenPosition, StartScreenPosition) >= MovementThreshold) Begin();
            return;
        }
        if (!IsPanning || ScreenPosition == PreviousScreenPosition) return;
        State = GestureState.Changed;
        Raise(Changed, this);
    }

    private void Begin()
    {
        State = GestureState.Began;
        GameObject.World.GetSystem<InputSystem>().NotifyDragStarted(this);
        Raise(Began, this);
    }

    protected override void OnPointerUp(double time, bool overArea)
    {
        if (!IsPanning)
        {
            State = GestureState.Failed;
            return;
        }
        if (ScreenPosition != PreviousScreenPosition)
        {
            State = GestureState.Changed;
            Raise(Changed, this);
        }
        State = GestureState.Ended;
        Raise(Ended, this);
    }

    protected override void OnCancel()
    {
        bool was = IsPanning;
        State = GestureState.Cancelled;
        if (was) Raise(Cancelled, this);
    }
}
