using Prismfall.Devmenu;

namespace Prismfall.Content;

/// <summary>
/// The developer overlay's template: the draggable button, the menu (hidden until the button opens it) and the
/// service panels the menu shows in its place. Made only in a developer run (--dev).
/// </summary>
public static class DevMenuContent
{
    public static void Register() => TemplateRegistry.Register(DevCanvas.ResourcePath, Build);

    private static GameObject Build()
    {
        var root = GameObject.CreateTemplate("DevCanvas");
        var canvas = root.AddComponent<DevCanvas>();
        canvas.buttonDevMenu = Child(root, "DevButton", true).AddComponent<DraggableButton>();
        var menuObject = Child(root, "DevMenu", false);
        var menu = menuObject.AddComponent<DevMenu>();
        menu.widgetsParent = Child(menuObject, "Widgets", true).Transform;
        canvas.devMenu = menu;
        Child(root, "AdMediationPanel", false).AddComponent<TestIronSource>();
        Child(root, "SocialPanel", false).AddComponent<TestFacebook>();
        Child(root, "AttributionPanel", false).AddComponent<TestAppsflyer>();
        Child(root, "AnalyticsPanel", false).AddComponent<AnalyticsEventsPanel>();
        return root;
    }

    private static GameObject Child(GameObject parent, string name, bool active)
    {
        var child = GameObject.CreateTemplate(name);
        child.Transform.SetParent(parent.Transform, false);
        child.SetActive(active);
        return child;
    }
}
