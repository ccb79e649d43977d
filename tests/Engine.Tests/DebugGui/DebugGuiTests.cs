/*
 * Runs the debug widgets and debug lines inside a headless world with scripted pointer and
 * keyboard input. A test puts its widget code in onGui, which the callback registered in the
 * constructor invokes, then steps frames and checks the widget results. A TapGesture on a zone as
 * large as the screen lies beneath, so gameTaps shows whether a touch was swallowed by a widget or
 * passed on to the game. The development switch is static: the constructor turns it on and Dispose
 * turns it off.
 */
using System.Numerics;
using Prismfall.Engine.Tests.Input;

namespace Prismfall.Engine.Tests.DebugGui;

public sealed class DebugGuiTests : IDisposable
{
    /// <summary>
    /// The button spans x 100 to 400 and y 1500 to 1560, so OnButton is inside it while the (800,
    /// 300) used by several tests is off it.
    /// </summary>
    private static readonly Rect ButtonRect = new(100, 1500, 300, 60);
    private static readonly Vector2 OnButton = new(150, 1530);

    private readonly HeadlessHost host = new();
    private readonly ScriptedPointer pointer;
    private readonly ScriptedKeyboard keyboard = new();
    private readonly DebugGuiSystem gui;
    private readonly List<string> gameTaps = new();
    private Action? onGui;
    private int calls;

    public DebugGuiTests()
    {
        Log.DevelopmentBuild = true;
        var input = host.World.GetSystem<InputSystem>();
        pointer = input.UseScriptedPointer();
        // The game's touch area covers the whole screen, under the debug widgets.
        var world = new FakeWorld();
        var field = new GameObject("Field");
        world.Zones.Add((new Rect(0, 0, Screen.Width, Screen.Height), field));
        field.AddComponent<TapGesture>().Tapped += _ => gameTaps.Add("field");
        input.WorldHitTester = world;
        gui = DebugGuiSystem.Of(host.World);
        gui.Keyboard = keyboard;
        gui.AddCallback(OnGui);
    }

    public void Dispose()
    {
        Log.DevelopmentBuild = false;
        host.Dispose();
    }

    private void OnGui()
    {
        calls++;
        onGui?.Invoke();
    }

    private int OverlayDrawsFromGui()
    {
        // Reads the last recorded command list, so a frame must have been stepped first; commands
        // are matched by the object that issued them.
        var list = ((RecordingBackend)RenderSystem.Of(host.World).Backend).Last!;
        int n = 0;
        foreach (var c in list.Commands) if (ReferenceEquals(c.Source, gui)) n++;
        return n;
    }

    [Fact]
    public void AButtonClickIsReportedOnceAndNeverReachesTheGame()
    {
        int clicks = 0;
        onGui = () => { if (Engine.Debugging.DebugGui.Button(ButtonRect, "Win level")) clicks++; };
        host.Step();
        pointer.Tap(host, OnButton);
        host.Step(5);
        Assert.Equal(1, clicks);
        Assert.Empty(gameTaps);

        // Off the widget the touch is the game's.
        pointer.Tap(host, new Vector2(800, 300));
        host.Step(2);
        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "field" }, gameTaps);
    }

    [Fact]
    public void APressThatLeavesTheButtonIsSwallowedButIsNoClick()
    {
        int clicks = 0;
        onGui = () => { if (Engine.Debugging.DebugGui.Button(ButtonRect, "Win level")) clicks++; };
        host.Step();
        // The press starts on the button and the release falls on the field, yet neither gets a
        // tap: the widget keeps the touch it caught.
        pointer.Drag(host, OnButton, new Vector2(800, 300), steps: 4);
        host.Step(2);
        Assert.Equal(0, clicks);
        Assert.Empty(gameTaps);
    }

    [Fact]
    public void AnInvisibleButtonDrawsNothingAndStillTakesItsClick()
    {
        // The developer button can be hidden from a screenshot and still be found by a tap.
        int clicks = 0;
        onGui = () =>
        {
            Engine.Debugging.DebugGui.Alpha = 0f;
            if (Engine.Debugging.DebugGui.Button(ButtonRect, "Hidden")) clicks++;
        };
        host.Step();
        Assert.Equal(0, OverlayDrawsFromGui());
        pointer.Tap(host, OnButton);
        host.Step(2);
        Assert.Equal(1, clicks);
        Assert.Empty(gameTaps);
    }

    [Fact]
    public void ASliderFollowsThePointerFromThePressToTheReleaseAndStopsAtItsEnds()
    {
        // A colour channel is dragged along its bar, and past its ends, without leaving 0 to 1.
        float value = 0.5f;
        var bar = new Rect(100, 1500, 400, 60);
        onGui = () => value = Engine.Debugging.DebugGui.Slider(bar, value);
        host.Step();
        pointer.Press(new Vector2(200, 1530));
        host.Step();
        // The value is the pointer's share of the bar: (200 - 100) / 400 = 0.25.
        Assert.Equal(0.25f, value, 3);
        // Off the bar the drag still counts: x 900 gives 2, held to 1, and x 50 gives -0.125, held
        // to 0.
        pointer.MoveTo(new Vector2(900, 300));
        host.Step();
        Assert.Equal(1f, value);
        pointer.MoveTo(new Vector2(50, 300));
        host.Step();
        Assert.Equal(0f, value);
        pointer.Release();
        host.Step(2);
        // Over the bar x 300 would mean 0.5, but the pointer is up, so the value must stay.
        pointer.MoveTo(new Vector2(300, 1530));
        host.Step();
        Assert.Equal(0f, value);
        Assert.Empty(gameTaps);
    }

    [Fact]
    public void ALaidOutToggleFlipsOnEachClick()
    {
        bool value = false;
        onGui = () =>
        {
            Engine.Debugging.DebugGui.Label("Cheats");
            value = Engine.Debugging.DebugGui.Toggle(value, "Endless bombs");
        };
        host.Step();
        // Auto layout: the second row from the top-left corner.
        var secondRow = new Vector2(40, Screen.Height - gui.LineHeight - gui.Spacing - gui.LineHeight * 0.5f);
        pointer.Tap(host, secondRow);
        Assert.True(value);
        pointer.Tap(host, secondRow);
        Assert.False(value);
        Assert.Empty(gameTaps);
    }

    [Fact]
    public void ATextFieldTakesTypedTextOnlyWhileFocused()
    {
        string text = "lv";
        onGui = () => text = Engine.Debugging.DebugGui.TextField(ButtonRect, text);
        host.Step();
        // Typed without focus, and the frame after it uses the key up, so x must not show up once
        // the field is focused.
        keyboard.Type("x");
        host.Step();
        Assert.Equal("lv", text);

        pointer.Tap(host, OnButton);
        // The keys of one frame apply in order: lv12, then lv1, then lv17.
        keyboard.Type("12");
        keyboard.Backspace();
        keyboard.Type("7");
        host.Step();
        Assert.Equal("lv17", text);

        // Enter ends the focus at once: the 9 typed behind it in the same frame is dropped, as is
        // the one typed later.
        keyboard.Enter();
        keyboard.Type("9");
        host.Step(2);
        keyboard.Type("9");
        host.Step();
        Assert.Equal("lv17", text);
    }

    [Fact]
    public void WithoutTheDevelopmentSwitchItCallsNothingDrawsNothingAndLetsTouchesThrough()
    {
        int clicks = 0;
        onGui = () => { if (Engine.Debugging.DebugGui.Button(ButtonRect, "Win level")) clicks++; };
        host.Step();
        Assert.True(OverlayDrawsFromGui() > 0);

        Log.DevelopmentBuild = false;
        // Reset after the frame that ran with the switch on, so a zero proves that the callback
        // has not run since.
        calls = 0;
        gui.AddLine(Vector3.Zero, Vector3.One, Color.Red, 10f);
        host.Step();
        pointer.Tap(host, OnButton);
        Assert.Equal(0, calls);
        Assert.Equal(0, clicks);
        Assert.Equal(0, OverlayDrawsFromGui());
        Assert.Equal(new[] { "field" }, gameTaps);
    }

    [Fact]
    public void DebugLinesLastTheirTimeAndOneFrameLinesAreDrawnOnce()
    {
        var cam = new GameObject("GameCamera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().OrthographicSize = 10;
        // A duration of 0 lasts one frame. The 0.5 second line is still there on the second frame
        // and gone after a further second.
        gui.AddLine(Vector3.Zero, new Vector3(3, 0, 0), Color.Red, 0f);
        gui.AddLine(Vector3.Zero, new Vector3(0, 3, 0), Color.Green, 0.5f);
        host.Step();
        Assert.Equal(2, OverlayDrawsFromGui());
        host.Step();
        Assert.Equal(1, OverlayDrawsFromGui());
        host.StepSeconds(1f);
        Assert.Equal(0, OverlayDrawsFromGui());
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndTheOthersStillRun()
    {
        int second = 0;
        // This callback was registered in the constructor, ahead of the counting one, which must
        // still run once in each of the two frames.
        onGui = () => throw new InvalidOperationException("panel broke");
        gui.AddCallback(() => second++);
        host.Step(2);
        Assert.Equal(2, second);
    }

    [Fact]
    public void WidgetsOutsideACallbackDoNothing()
    {
        // No frame is stepped, so no callback is running: the button reports no click and the
        // others hand back the value they were given.
        Assert.False(Engine.Debugging.DebugGui.Button(ButtonRect, "x"));
        Assert.True(Engine.Debugging.DebugGui.Toggle(true, "x"));
        Assert.Equal("t", Engine.Debugging.DebugGui.TextField("t"));
    }
}
