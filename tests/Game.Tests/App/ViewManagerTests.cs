/*
 * Checks how ViewManager stacks open views and what sorting order and depth each gets from its
 * place in the stack. A theory runs short scripts of adds and removes and compares the resulting
 * names, bottom first, and their numbers; the facts cover a remove that finds nothing, a destroyed
 * view and the overlay values. Fake views keep what the manager writes, so a test can read it
 * back. Tests that build a manager open an AppWorld first and hold it until they end.
 */
using Prismfall.App;
using Prismfall.Engine;

namespace Prismfall.Game.Tests.App;

public sealed class ViewManagerTests
{
    private sealed class FakeView(string name, ViewType type) : IView
    {
        public string Name { get; } = name;
        public ViewType Type { get; } = type;
        public int SortingOrder { get; set; }
        public float ZPosition { get; set; }
        public int Applied { get; private set; }
        public void SetVisualOrderSettings() => Applied++;
        public void ResetVisualOrderSettings() { }
    }

    private static string Order(ViewManager vm)
    {
        var names = new List<string>();
        // The cast throws for a view that is not a FakeView, so a test that adds a real screen
        // can't use this helper.
        foreach (var v in vm.AllViews) names.Add(((FakeView)v!).Name);
        return string.Join(",", names);
    }

    // Each step: "+name:type" adds, "-type" removes the last of that type, "-=name" that very view.
    [Theory]
    [InlineData("+h:H +s:S", "s,h")]
    [InlineData("+s:S +h:H +p:P +s2:S", "s,p,s2,h")]
    [InlineData("+s:S +h:H +p:P +s2:S -S", "s,h,p")]
    [InlineData("+h:H +p:P", "h,p")]
    [InlineData("+s:S +h1:H +h2:H +s2:S", "s,h2,s2,h1")]
    [InlineData("+s:S +h1:H +h2:H +s2:S +p:P", "s,s2,h2,h1,p")]
    [InlineData("+s:S -P", "s")]
    // The result screen goes out after the level's screen came in; a popup opened since stays above it.
    [InlineData("+r:S +h:H +g:S -=r +p:P", "g,h,p")]
    public void OrdersViewsByOpeningWithTheHeaderAboveTheTopmostScreen(string steps, string expected)
    {
        using var app = new AppWorld();
        var vm = new GameObject("views").AddComponent<ViewManager>();
        foreach (var step in steps.Split(' '))
        {
            if (step[0] == '+')
            {
                var parts = step[1..].Split(':');
                // Letters other than S and H mean a popup, so a mistyped letter goes unreported.
                var type = parts[1] switch { "S" => ViewType.Screen, "H" => ViewType.Header, _ => ViewType.Popup };
                vm.AddViewInfo(new FakeView(parts[0], type));
            }
            else if (step[1] == '=') vm.RemoveViewInfo(vm.AllViews.First(v => ((FakeView)v!).Name == step[2..])!);
            else vm.RemoveLastViewInfo(step[1] switch { 'S' => ViewType.Screen, 'H' => ViewType.Header, _ => ViewType.Popup });
        }
        // Example: "+s:S +h:H +p:P +s2:S" gives s,p,s2,h; a following "-S" takes out s2, and the
        // header drops back to just above s, under the popup.
        Assert.Equal(expected, Order(vm));
        for (int i = 0; i < vm.AllViews.Count; i++)
        {
            Assert.Equal(10 * (i + 1), vm.AllViews[i]!.SortingOrder);
            Assert.Equal(-100f * (i + 1), vm.AllViews[i]!.ZPosition);
        }
    }

    [Fact]
    public void RemovingAMissingTypeReturnsNoneAndStillRaisesTheChange()
    {
        using var app = new AppWorld();
        var vm = new GameObject("views").AddComponent<ViewManager>();
        vm.AddViewInfo(new FakeView("s", ViewType.Screen));
        int changes = 0;
        void Count() => changes++;
        // Joined after the add above, so that only the failed removal is counted. The event is
        // static and outlives this manager, hence the finally.
        ViewManager.OnViewInfosChanged += Count;
        try
        {
            Assert.Null(vm.RemoveLastViewInfo(ViewType.Popup));
            Assert.Equal(1, changes);
        }
        finally { ViewManager.OnViewInfosChanged -= Count; }
    }

    [Fact]
    public void ADestroyedViewDropsOutAndTheViewsAboveMoveDown()
    {
        using var app = new AppWorld();
        var vm = new GameObject("views").AddComponent<ViewManager>();
        var screen = new GameObject("screen").AddComponent<Prismfall.UI.Screens.BaseLevelScreen>();
        vm.AddViewInfo(screen);
        var popup = new FakeView("p", ViewType.Popup);
        vm.AddViewInfo(popup);
        Assert.Equal(20, popup.SortingOrder);
        // The popup stood second, at 20. Once the next add has run, the popup is first (10, -100)
        // and p2 second.
        EngineObject.Destroy(screen.GameObject);
        vm.AddViewInfo(new FakeView("p2", ViewType.Popup));
        Assert.Equal(2, vm.AllViews.Count);
        Assert.Equal(10, popup.SortingOrder);
        Assert.Equal(-100f, popup.ZPosition);
    }

    [Fact]
    public void OverlayOrderAndDepthAreBeyondEveryView()
    {
        // Depth falls as views stack up, so beyond means a larger sorting order but a smaller Z.
        Assert.True(ViewManager.SortingOrderForOverlay > ViewManager.CalculateSortingOrder(100));
        Assert.True(ViewManager.ZDistanceForOverlay < ViewManager.CalculateZPosition(100));
    }
}
