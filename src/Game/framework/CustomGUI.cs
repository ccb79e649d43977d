using System.Numerics;

namespace Prismfall.Framework;

/// <summary>
/// The developer overlay's switch (with --dev only): the right mouse button, four fingers on a phone, or
/// <see cref="clicksCount"/> taps inside the tap zone within <see cref="secondsForClicks"/> seconds flip it. While it is
/// shown, each overlay drawing pass (<see cref="DrawDebugGUI"/>, called by the debug GUI's pass) raises
/// <see cref="OnDebugGUI"/> for the debug panels.
/// </summary>
public sealed class CustomGUI : SingletonMonoBehaviour<CustomGUI>
{
    public static event Action? OnDebugGUI;

    private static bool needShowDebugGui;
    private static bool needShowDebugSwitch;
    private static bool? isDevicePlatform;

    /// <summary>Whether the right mouse button went down this frame; the window backend sets it (null: never).</summary>
    public static Func<bool>? RightMouseButtonDown { get; set; }

    /// <summary>Touches held now on a phone (the desktop has none).</summary>
    public static Func<int>? TouchCount { get; set; }

    public bool shouldStopTouches;
    public int clicksCount = 5;
    public float secondsForClicks = 2f;
    public Vector2 clicksRectMinRelativePosition;
    public Vector2 clicksRectMaxRelativePosition;

    [NonSerialized] private float[] clickTimes = Array.Empty<float>();
    [NonSerialized] private int clickTimesIndex;
    [NonSerialized] private readonly List<Vector2> pendingTaps = new();
    [NonSerialized] private InputSystem? input;
    [NonSerialized] private bool stoppedTouches;

    public static bool NeedShowDebugGui => needShowDebugGui;

    public static bool IsDevicePlatform => isDevicePlatform ??= OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();

    public bool IsSimultaneousTouchesSwitchAvailable => IsDevicePlatform && (TouchCount?.Invoke() ?? 0) == 4;

    public bool IsRightMouseButtonSwitchAvailable => !IsDevicePlatform && (RightMouseButtonDown?.Invoke() ?? false);

    public bool IsMultipleClicksSwitchAvailable
    {
        get
        {
            if (clickTimes.Length == 0) return false;
            float from = Time.RealtimeSinceStartup - secondsForClicks;
            foreach (var t in clickTimes) if (t < from) return false;
            return true;
        }
    }

    public void ResetClicks()
    {
        for (int i = 0; i < clickTimes.Length; i++) clickTimes[i] = float.MinValue;
    }

    /// <summary>Inside the tap zone (screen pixels, borders included).</summary>
    public bool IsClickInClicksRect(Vector2 position)
    {
        float w = Screen.Width, h = Screen.Height;
        return clicksRectMinRelativePosition.X * w <= position.X && position.X <= clicksRectMaxRelativePosition.X * w
            && clicksRectMinRelativePosition.Y * h <= position.Y && position.Y <= clicksRectMaxRelativePosition.Y * h;
    }

    protected override void Awake()
    {
        base.Awake();
        if (!CustomDebug.Enable)
        {
            // The player's game (no --dev) has no overlay at all.
            Enabled = false;
            Destroy(this);
            return;
        }
        clickTimes = new float[Math.Max(1, clicksCount)];
        ResetClicks();
    }
    private readonly Subscriptions pointerSubscription = new();


    protected override void OnEnable()
    {
        input = GameObject.World.GetSystem<InputSystem>();
        pointerSubscription.Add(input, i => i.PointerEventReceived += OnPointer,
            i => i.PointerEventReceived -= OnPointer);
        // The window's right button reaches us through the input system; debug lines and panels through the debug GUI.
        RightMouseButtonDown ??= SecondaryButtonHeld;
        CommonUtility.DebugLineSink ??= DrawDebugLine;
        DebugGuiSystem.Of(GameObject.World).AddCallback(DrawDebugGUIAction);
    }

    protected override void OnDisable()
    {
        // Let the touches go before forgetting the input system, or a disabled overlay would hold them off for good.
        RestoreTouches();
        pointerSubscription.Clear();
        input = null;
        GameObject.World.FindSystem<DebugGuiSystem>()?.RemoveCallback(DrawDebugGUIAction);
        if (CommonUtility.DebugLineSink == DrawDebugLine) CommonUtility.DebugLineSink = null;
    }

    private static readonly Action DrawDebugGUIAction = DrawDebugGUI;
    private static readonly Func<bool> SecondaryButtonHeld = static () => World.HasCurrent && (World.Current.FindSystem<InputSystem>()?.IsSecondaryButtonDown ?? false);
    private static readonly Action<Vector3, Vector3, Color, float> DrawDebugLine =
        static (from, to, colour, seconds) =>
        {
            if (World.HasCurrent) World.Current.FindSystem<DebugGuiSystem>()?.AddLine(from, to, colour, seconds);
        };

    private void OnPointer(PointerEvent e)
    {
        if (e.Kind == PointerEventKind.Down) pendingTaps.Add(e.Position);
    }

    protected override void Update()
    {
        for (int i = 0; i < pendingTaps.Count; i++)
        {
            if (!IsClickInClicksRect(pendingTaps[i])) continue;
            clickTimes[clickTimesIndex] = Time.RealtimeSinceStartup;
            clickTimesIndex = (clickTimesIndex + 1) % clickTimes.Length;
        }
        pendingTaps.Clear();

        bool gesture = IsSimultaneousTouchesSwitchAvailable || IsRightMouseButtonSwitchAvailable || IsMultipleClicksSwitchAvailable;
        if (gesture && !needShowDebugSwitch)
        {
            needShowDebugSwitch = true;
            needShowDebugGui = !needShowDebugGui;
            ResetClicks();
        }
        else if (!gesture) needShowDebugSwitch = false;

        // Held off beside the global switch, never through it: a transition that turns touches on or off while the
        // overlay is shown must find its state kept when the overlay goes.
        if (needShowDebugGui && shouldStopTouches && input is not null)
        {
            stoppedTouches = true;
            input.TouchesSuspended = true;
        }
        else RestoreTouches();
    }

    private void RestoreTouches()
    {
        if (!stoppedTouches) return;
        stoppedTouches = false;
        if (input is not null) input.TouchesSuspended = false;
    }

    /// <summary>The overlay drawing pass: raises <see cref="OnDebugGUI"/> while the overlay is shown.</summary>
    public static void DrawDebugGUI()
    {
        if (!needShowDebugGui) return;
        try { OnDebugGUI?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    /// <summary>Hides the overlay and forgets the gesture (a new run, a test).</summary>
    internal static void ResetState()
    {
        needShowDebugGui = false;
        needShowDebugSwitch = false;
    }
}
