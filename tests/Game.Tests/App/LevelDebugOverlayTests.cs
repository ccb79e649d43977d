/*
 * Drives the developer overlay with a scripted pointer and keyboard, against a LevelsManager that
 * has no level. The constructor switches the overlay on; the tests then tap at places worked out
 * from the GUI's own measures. The build flag, the mouse hook and the GUI state are static, so
 * Dispose puts them back.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Framework;

namespace Prismfall.Game.Tests.App;

public sealed class LevelDebugOverlayTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly ScriptedPointer pointer;
    private readonly ScriptedKeyboard keyboard = new();
    private readonly LevelsManager levels;

    public LevelDebugOverlayTests()
    {
        Log.DevelopmentBuild = true;
        CustomGUI.ResetState();
        pointer = host.World.GetSystem<InputSystem>().UseScriptedPointer();
        DebugGuiSystem.Of(host.World).Keyboard = keyboard;
        new GameObject("Overlay").AddComponent<CustomGUI>();
        levels = new GameObject("LevelsManager").AddComponent<LevelsManager>();
        // Flip the overlay on with a held right button, then let go.
        bool held = true;
        CustomGUI.RightMouseButtonDown = () => held;
        host.Step();
        held = false;
        host.Step();
    }

    public void Dispose()
    {
        CustomGUI.RightMouseButtonDown = null;
        CustomGUI.ResetState();
        Log.DevelopmentBuild = false;
        host.Dispose();
    }

    private Vector2 FieldCentre()
    {
        var gui = DebugGuiSystem.Of(host.World);
        // Y grows upwards: the field's centre lies 20 below the top edge, then the padding, then
        // half a line.
        return new Vector2(100, Screen.Height - 20 - gui.Padding - gui.LineHeight * 0.5f);
    }

    [Fact]
    public void TheLevelFieldKeepsAtMostFiveCharactersAndLoadWithoutALevelDoesNothing()
    {
        Assert.True(CustomGUI.NeedShowDebugGui);
        pointer.Tap(host, FieldCentre());
        keyboard.Type("1234567");
        host.Step();
        Assert.Equal("12345", levels.DebugLevelIndex);

        var gui = DebugGuiSystem.Of(host.World);
        // One row further down, a line height plus the spacing, is the load button.
        var button = FieldCentre() - new Vector2(0, gui.LineHeight + gui.Spacing);
        pointer.Tap(host, button);
        host.Step();
        Assert.Equal("12345", levels.DebugLevelIndex);
    }

    [Fact]
    public void AHiddenOverlayDrawsNoPanel()
    {
        // Undoes the constructor's switching on, so the same tap and key must now reach no field.
        CustomGUI.ResetState();
        host.Step();
        Assert.Equal(0, DebugGuiSystem.Of(host.World).LastWidgetCount);
        pointer.Tap(host, FieldCentre());
        keyboard.Type("7");
        host.Step();
        Assert.Equal(string.Empty, levels.DebugLevelIndex);
    }
}
