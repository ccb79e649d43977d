using System.Numerics;
using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Framework;

namespace Prismfall.Game.Tests.Framework;

public sealed class CustomGuiTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly ScriptedPointer pointer;
    private readonly CustomGUI gui;
    private int drawn;

    public CustomGuiTests()
    {
        Log.DevelopmentBuild = true;
        CustomGUI.ResetState();
        pointer = host.World.GetSystem<InputSystem>().UseScriptedPointer();
        var go = new GameObject("Overlay");
        go.SetActive(false);
        gui = go.AddComponent<CustomGUI>();
        gui.clicksRectMinRelativePosition = new Vector2(0.9f, 0.9f);
        gui.clicksRectMaxRelativePosition = Vector2.One;
        go.SetActive(true);
        CustomGUI.OnDebugGUI += OnDraw;
    }

    public void Dispose()
    {
        CustomGUI.RightMouseButtonDown = null;
        CustomGUI.ResetState();
        Log.DevelopmentBuild = false;
        host.Dispose();
    }

    private void OnDraw() => drawn++;

    private static readonly Vector2 Corner = new(Screen.Width - 5, Screen.Height - 5);

    private void Tap(Vector2 at, int framesAfter)
    {
        pointer.Tap(host, at);
        host.Step(framesAfter);
    }

    [Fact]
    public void FiveQuickTapsInTheZoneTurnItOnAndASixthDoesNotTurnItOff()
    {
        for (int i = 0; i < 5; i++) Tap(Corner, 10);
        Assert.True(CustomGUI.NeedShowDebugGui);
        // The debug GUI's pass draws the panels once a frame while the overlay is shown.
        int before = drawn;
        host.Step();
        Assert.Equal(before + 1, drawn);
        Tap(Corner, 1);
        Assert.True(CustomGUI.NeedShowDebugGui);
    }

    [Fact]
    public void TapsSpreadOverTooLongOrOutsideTheZoneDoNotSwitch()
    {
        for (int i = 0; i < 5; i++) Tap(Corner, 35);
        Assert.False(CustomGUI.NeedShowDebugGui);
        for (int i = 0; i < 5; i++) Tap(new Vector2(10, 10), 2);
        Assert.False(CustomGUI.NeedShowDebugGui);
        CustomGUI.DrawDebugGUI();
        Assert.Equal(0, drawn);
    }

    [Fact]
    public void AHeldSwitchFlipsOnceUntilReleased()
    {
        bool held = true;
        CustomGUI.RightMouseButtonDown = () => held;
        host.Step(5);
        Assert.True(CustomGUI.NeedShowDebugGui);
        held = false;
        host.Step();
        held = true;
        host.Step(3);
        Assert.False(CustomGUI.NeedShowDebugGui);
    }

    // What the scene transitions call: the camera manager's global touch switch.
    [Theory]
    [InlineData(false, true)]   // a transition that had touches off ends while the overlay is shown
    [InlineData(true, false)]   // one that turns them off starts while it is shown
    public void ClosingTheOverlayLeavesTheTouchesAsTheTransitionsNowWantThem(bool atOpen, bool atClose)
    {
        var input = host.World.GetSystem<InputSystem>();
        gui.shouldStopTouches = true;
        var cameras = new GameObject("CameraManager").AddComponent<CameraManager>();
        cameras.EnabledTouches = atOpen;
        bool held = false;
        CustomGUI.RightMouseButtonDown = () => held;
        void RightClick()
        {
            held = true;
            host.Step();
            held = false;
            host.Step();
        }

        RightClick();
        Assert.True(CustomGUI.NeedShowDebugGui);
        Assert.True(input.TouchesSuspended);
        if (atClose) cameras.SetTouchesEnabled();
        else cameras.SetTouchesDisabled();
        host.Step(3);
        RightClick();

        Assert.False(CustomGUI.NeedShowDebugGui);
        Assert.False(input.TouchesSuspended);
        Assert.Equal(atClose, cameras.EnabledTouches);
    }

    [Fact]
    public void AnOverlaySwitchedOffWhileShownLetsTheTouchesGo()
    {
        var input = host.World.GetSystem<InputSystem>();
        gui.shouldStopTouches = true;
        CustomGUI.RightMouseButtonDown = () => true;
        host.Step();
        Assert.True(input.TouchesSuspended);
        gui.Enabled = false;
        Assert.False(input.TouchesSuspended);
        Assert.True(input.TouchesEnabled);
    }

    [Fact]
    public void WithoutTheDevelopmentSwitchThereIsNoOverlay()
    {
        Log.DevelopmentBuild = false;
        var overlay = new GameObject("Release").AddComponent<CustomGUI>();
        Assert.True(overlay.IsNull());
    }
}

public sealed class AsyncOperationExtensionTests
{
    [Fact]
    public void AWrappedRoutineAdvancesOneStepAFrameThenCallsBack()
    {
        using var host = new HeadlessHost();
        var steps = new List<int>();
        bool finished = false;
        IEnumerable<object?> Routine()
        {
            steps.Add(1);
            yield return new WaitForSeconds(100f);
            steps.Add(2);
            yield return null;
            steps.Add(3);
        }
        AsyncOperationExtension.StartCoroutine(Routine().GetEnumerator(), () => finished = true);
        Assert.Equal(new[] { 1 }, steps);
        host.Step(3);
        Assert.Equal(new[] { 1, 2, 3 }, steps);
        Assert.True(finished);
        Assert.NotNull(GameObject.Find("AsyncOperationExtensionCoroutine"));
    }

    [Fact]
    public void AStoppedRoutineNeverCallsBack()
    {
        using var host = new HeadlessHost();
        bool finished = false;
        var op = new PendingRequest();
        var handle = AsyncOperationExtension.StartCoroutine(op, _ => finished = true);
        AsyncOperationExtension.StopCoroutine(handle);
        op.Done = true;
        host.Step(3);
        Assert.False(finished);
    }

    [Fact]
    public void FinishedRoutinesAreNotKeptAcrossALongSession()
    {
        using var host = new HeadlessHost();
        int calls = 0;
        for (int i = 0; i < 100; i++)
        {
            var request = new PendingRequest();
            AsyncOperationExtension.StartCoroutine(request, _ => calls++);
            request.Done = true;
            host.Step();
        }
        Assert.Equal(100, calls);
        Assert.True(AsyncOperationExtension.TrackedCount <= 1);
    }

    private sealed class PendingRequest : IAsyncRequest
    {
        public bool Done;
        public bool IsDone => Done;
    }
}
