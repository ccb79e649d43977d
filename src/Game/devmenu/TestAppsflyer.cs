using Prismfall.Platform;

namespace Prismfall.Devmenu;

/// <summary>The attribution service's test panel: its application id, its developer key (masked), start and a test event.</summary>
public sealed class TestAppsflyer : DevPanel
{
    protected override void DrawRows()
    {
        UseButtonTextSize();
        DebugGui.Button(Row(0.21f), "APP ID = " + ZNAppsflyerSettings.AppID);
        DebugGui.Button(Row(0.29f), "DEV KEY = " + SecretText.Masked(ZNAppsflyerSettings.DevKey));
        if (DebugGui.Button(Row(0.45f), "Initialize ")) ZNAppsflyerManager.Initialize();
        if (DebugGui.Button(Row(0.61f), "Send Event = TEST")) ZNAppsflyerManager.LogEvent("TEST", "080");
    }
}
