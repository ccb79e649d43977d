/*
 * Checks that destroying a canvas leaves nothing behind, neither logged errors nor references that
 * keep it alive. One test listens to the engine's log while the canvas goes away. The other
 * touches a second screen, destroys it and asks the garbage collector whether it is gone.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Prismfall.Engine.UI;

namespace Prismfall.Engine.Tests.UI;

public sealed class CanvasTeardownTests : UiFixture
{
    [Fact]
    public void DestroyingAnEnabledCanvasTearsDownWithoutErrors()
    {
        Area("button", 10, 10, 100, 100);
        var errors = new List<string>();
        void OnLog(LogLevel level, string message) { if (level == LogLevel.Error) errors.Add(message); }
        // The log event is static and outlives the test, so the handler has to come off even when
        // a step throws.
        Log.MessageLogged += OnLog;
        try
        {
            Host.Step();
            EngineObject.Destroy(Canvas.GameObject);
            Host.Step(2);
        }
        finally { Log.MessageLogged -= OnLog; }
        Assert.Empty(errors);
        Assert.True(Canvas.IsNull());
    }

    // The touch test sorts canvases into batches it keeps for the next touch: a destroyed screen must not stay in them.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADestroyedCanvasThatWasTouchedIsCollectable(bool anotherTouchAfter)
    {
        var gone = TouchAndDestroyScreen(anotherTouchAfter);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive);
    }

    /// <summary>
    /// Kept out of line so that the locals holding the screen and its button end with this call.
    /// Inlined into the test, they could keep the screen alive through the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference TouchAndDestroyScreen(bool anotherTouchAfter)
    {
        Area("stays", Canvas.Transform, 500, 500, 100, 100);
        var screen = MakeCanvas("screen", -1); // drawn (and sorted) before the fixture's canvas
        var button = Area("button", screen.Transform, 10, 10, 100, 100);
        Host.Step();
        var canvases = Host.World.GetSystem<CanvasSystem>();
        Assert.Same(button, canvases.Raycast(new Vector2(50, 50)));
        EngineObject.Destroy(screen.GameObject);
        Host.Step(2);
        if (anotherTouchAfter) Assert.NotNull(canvases.Raycast(new Vector2(550, 550)));
        return new WeakReference(screen);
    }
}
