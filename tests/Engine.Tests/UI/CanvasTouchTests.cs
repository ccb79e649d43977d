using System.Numerics;
using Prismfall.Engine.UI;

namespace Prismfall.Engine.Tests.UI;

public sealed class CanvasTouchTests : UiFixture
{
    // A full screen over a one-button canvas: batches shared between canvases traded lists at the next touch, and the
    // screen's graphics grew the small canvas's list again.
    [Fact]
    public void TouchesAfterTheFirstSortTheCanvasesWithoutAllocating()
    {
        var button = Area("button", 10, 10, 100, 100);
        var screen = MakeCanvas("screen", 1);
        for (int i = 0; i < 40; i++) Area("cell" + i, screen.Transform, 200 + i, 200, 10, 10);
        Host.Step();
        var canvases = Host.World.GetSystem<CanvasSystem>();
        Assert.Same(button, canvases.Raycast(new Vector2(50, 50)));
        for (int touch = 0; touch < 3; touch++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var hit = canvases.Raycast(new Vector2(50, 50));
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Same(button, hit);
        }
    }

    // A screen built hidden and shown, then showing more of its graphics touch by touch (the in-level screen's
    // buttons and counters as they come): its batch grew at each new peak.
    [Fact]
    public void AScreenShowingMoreOfItsGraphicsIsTouchedWithoutAllocating()
    {
        var screen = MakeCanvas("screen", 1);
        screen.GameObject.SetActive(false);
        var cells = new List<Box>();
        for (int i = 0; i < 40; i++) cells.Add(Area("cell" + i, screen.Transform, 200 + i * 10, 200, 10, 10));
        for (int i = 4; i < 40; i++) cells[i].GameObject.SetActive(false);
        screen.GameObject.SetActive(true);
        Host.Step();
        var canvases = Host.World.GetSystem<CanvasSystem>();
        Assert.Same(cells[0], canvases.Raycast(new Vector2(201, 201)));

        foreach (var cell in cells) cell.GameObject.SetActive(true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var hit = canvases.Raycast(new Vector2(591, 201));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(cells[39], hit);
    }

    // A canvas made before its picture and kept off (the popups' touch blocker): its batch had no room for the picture,
    // and its first showing, over an opening popup in play, grew it.
    [Fact]
    public void ACanvasMadeReadyAheadIsShownWithoutAllocating()
    {
        Host.Step();
        var blocker = MakeCanvas("blocker", 5);
        var area = Area("area", blocker.Transform, 100, 100, 50, 50);
        blocker.GameObject.SetActive(false);
        var canvases = Host.World.GetSystem<CanvasSystem>();
        canvases.PrepareAhead(blocker.GameObject);
        long before = GC.GetAllocatedBytesForCurrentThread();
        blocker.GameObject.SetActive(true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Host.Step();
        Assert.Same(area, canvases.Raycast(new Vector2(120, 120)));
    }
}
