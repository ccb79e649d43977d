/*
 * Drives the developer menu in a headless host, first as single widgets and then as the whole
 * overlay. A widget test puts one widget on a new object, initialises it with a callback that
 * collects the reported values, and presses its buttons directly. An overlay test takes the canvas
 * from DevCanvas.Prefab.Instance and works it through its methods or the scripted pointer,
 * stepping the host in between where input or positions matter. The constructor turns the
 * development flag on and registers the menu's content before each test.
 */
using System.Numerics;
using Prismfall.Content;
using Prismfall.Devmenu;
using Prismfall.Engine;

namespace Prismfall.Game.Tests.Devmenu;

/// <summary>The developer menu's widgets and its overlay, driven through the window's pointer in a developer run.</summary>
public sealed class DevMenuTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly ScriptedPointer pointer;

    public DevMenuTests()
    {
        Log.DevelopmentBuild = true;
        pointer = host.World.GetSystem<InputSystem>().UseScriptedPointer();
        DevMenuContent.Register();
    }

    public void Dispose()
    {
        // The flag is static, so left on it would carry over into tests that run after this one.
        Log.DevelopmentBuild = false;
        host.Dispose();
    }

    private static T View<T>() where T : UIWidget, new() => new GameObject(typeof(T).Name).AddComponent<T>();

    /// <summary>
    /// The columns are the items, the starting index, the presses, the values reported and the text
    /// left showing. With A,B,C and a start at index 2, R wraps past the end to A; from index 0, L
    /// wraps to C. A lone item still reports itself at each press.
    /// </summary>
    [Theory]
    [InlineData("A", 0, "LRL", "A,A,A", "A")]
    [InlineData("A,B,C", 0, "L", "C", "C")]
    [InlineData("A,B,C", 2, "R", "A", "A")]
    [InlineData("A,B,C", 1, "RL", "C,B", "B")]
    public void TheSwitcherWrapsBothWaysAndReportsEachPressButNotItsStart(string items, int start, string presses, string reported, string shown)
    {
        var view = View<UISwitchWidget>();
        var heard = new List<string>();
        view.Init("Switch", items.Split(','), start, heard.Add);
        Assert.Empty(heard);
        foreach (char press in presses) (press == 'L' ? view.leftButton : view.rightButton)!.Click();
        Assert.Equal(reported.Split(','), heard);
        Assert.Equal(shown, view.selectedText);
    }

    /// <summary>
    /// The two long numbers lie one above int.MaxValue and one below int.MinValue. Text that is
    /// refused must neither call back nor touch the value, which stays 0.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("12a", null)]
    [InlineData("2147483648", null)]
    [InlineData("-2147483649", null)]
    [InlineData("-5", -5)]
    [InlineData("2147483647", int.MaxValue)]
    public void TheNumberFieldReportsOnlyAWhole32BitNumber(string typed, int? expected)
    {
        var view = View<UIInputWidget>();
        var heard = new List<int>();
        view.Init("Number", heard.Add);
        view.inputField!.text = typed;
        view.buttonSet!.Click();
        Assert.Equal(expected is { } n ? [n] : [], heard);
        Assert.Equal(expected ?? 0, view.value);
    }

    [Fact]
    public void ATumblerMadeOnShowsOnAndOnePressShowsOffAndReportsFalse()
    {
        var view = View<UITumblerWidget>();
        var heard = new List<bool>();
        view.Init("Switch", true, heard.Add);
        Assert.Equal(UITumblerWidget.ON, view.text);
        view.button!.Click();
        Assert.Equal(UITumblerWidget.OFF, view.text);
        Assert.Equal([false], heard);
    }

    [Fact]
    public void TheMenuShowsTheContentsRowsInOrderAfterTheFrameworksOwn()
    {
        var content = new DevContent(null, null, ["White"], 0, null, Color.White, null)
            .AddInputWidget("Number", null).AddSeparator("Section").AddTumblerWidget("Switch", false, null);
        DevMenuManager.Initialize(content);
        var views = DevCanvas.Prefab.Instance!.DevMenu!.Views.ToList();
        // The first five rows are not added above: they must stand ahead of the three that are,
        // Number, Section and Switch.
        Assert.Equal(
            ["Unlock all:UIButtonWidget", "UI/UX:UITumblerWidget", "Background:UISwitchWidget", "Background:UIColorWidget",
             "Game settings:UISeparatorWidget", "Number:UIInputWidget", "Section:UISeparatorWidget", "Switch:UITumblerWidget"],
            views.Select(v => v.label + ":" + v.GetType().Name));
    }

    [Fact]
    public void ADragMovesTheButtonWithoutOpeningTheMenuAndTheNextTapOpensIt()
    {
        var canvas = DevCanvas.Prefab.Instance!;
        var button = canvas.buttonDevMenu!;
        host.Step();
        var from = button.position;
        var to = from + new Vector2(400f, -300f);
        pointer.Drag(host, from, to);
        host.Step();
        Assert.False(canvas.IsMenuShown);
        // The drag began at the button's own position, so the button must end exactly where the
        // pointer let go.
        Assert.Equal(to, button.position);

        pointer.Tap(host, to);
        Assert.True(canvas.IsMenuShown);
        // The button gives way to the open menu and is switched off while the menu shows.
        Assert.False(button.GameObject.ActiveSelf);
    }

    [Fact]
    public void AnInvisibleButtonStillOpensTheMenu()
    {
        var canvas = DevCanvas.Prefab.Instance!;
        canvas.ShowOrHideButton(false);
        host.Step();
        pointer.Tap(host, canvas.buttonDevMenu!.position);
        Assert.True(canvas.IsMenuShown);
    }

    [Fact]
    public void TheListenersHearTheMenuOpenBeforeItShowsAndCloseBeforeItHides()
    {
        var canvas = DevCanvas.Prefab.Instance!;
        var seen = new List<string>();
        // Each listener notes whether the menu is active at the moment of the call, which tells
        // before from after: opening must note False and closing True.
        Action opened = () => seen.Add("opened, menu shown " + canvas.DevMenu!.GameObject.ActiveSelf);
        Action closed = () => seen.Add("closed, menu shown " + canvas.DevMenu!.GameObject.ActiveSelf);
        DevCanvas.OnMenuOpened += opened;
        DevCanvas.OnMenuClosed += closed;
        try
        {
            canvas.ShowMenu();
            Assert.True(canvas.DevMenu!.GameObject.ActiveSelf);
            canvas.HideMenu();
        }
        finally
        {
            // The events are static, so a listener left on would keep hearing menus opened by
            // later tests.
            DevCanvas.OnMenuOpened -= opened;
            DevCanvas.OnMenuClosed -= closed;
        }
        Assert.Equal(["opened, menu shown False", "closed, menu shown True"], seen);
        Assert.True(canvas.buttonDevMenu!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheMenusCloseButtonClosesIt()
    {
        var canvas = DevCanvas.Prefab.Instance!;
        canvas.ShowMenu();
        host.Step();
        canvas.DevMenu!.buttonClose!.Click();
        Assert.False(canvas.IsMenuShown);
        Assert.False(canvas.DevMenu.GameObject.ActiveSelf);
    }
}
