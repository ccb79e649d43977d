namespace Prismfall.Engine.Tests.UI;

public sealed class CanvasTeardownTests : UiFixture
{
    [Fact]
    public void DestroyingAnEnabledCanvasTearsDownWithoutErrors()
    {
        Area("button", 10, 10, 100, 100);
        var errors = new List<string>();
        void OnLog(LogLevel level, string message) { if (level == LogLevel.Error) errors.Add(message); }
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
}
