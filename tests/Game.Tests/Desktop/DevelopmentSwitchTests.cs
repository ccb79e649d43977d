using Prismfall.App;
using Prismfall.Desktop;
using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.Game.Tests.App;

namespace Prismfall.Game.Tests.Desktop;

/// <summary>The player's game and the developer's, started the way the program starts them, on the headless host.</summary>
public sealed class DevelopmentSwitchTests : IDisposable
{
    private readonly AppWorld app = new();

    public DevelopmentSwitchTests() => CustomGUI.ResetState();

    public void Dispose()
    {
        CustomGUI.RightMouseButtonDown = null;
        CustomGUI.ResetState();
        Log.DevelopmentBuild = false;
        app.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnlyDevShowsTheOverlayOnARightClickAndWritesDebugLines(bool dev)
    {
        var options = CommandLine.Parse(dev ? ["--dev"] : [], out _)!;
        Program.Start(app.World, options);
        var pointer = InputSystem.Current.UseScriptedPointer();
        Assert.True(app.Host.StepUntil(() => LevelsManager.InstanceIfExist?.ActiveLevel is { IsLevelActive: true }, 600));

        pointer.Secondary(true);
        app.Step();
        pointer.Secondary(false);
        app.Step(2);

        Assert.Equal(dev, CustomGUI.NeedShowDebugGui);
        // The levels manager's panel is what the overlay shows.
        Assert.Equal(dev, DebugGuiSystem.Of(app.World).LastWidgetCount > 0);
        Assert.Equal(dev, app.Lines.Any(l => l.Level == LogLevel.Info));
        Log.Flush();
        var file = File.Exists(Log.LogFilePath) ? File.ReadAllText(Log.LogFilePath) : string.Empty;
        Assert.Equal(dev, file.Contains("[INFO]", StringComparison.Ordinal));
        // Nothing went wrong in a start: the player's log holds no warning (the singletons made are routine lines).
        Assert.DoesNotContain("[WARNING]", file, StringComparison.Ordinal);
    }
}
