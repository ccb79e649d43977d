/*
 * Runs the social wrapper's calls straight from button presses and reads its login state, profile
 * and email again on every pass, so the labels follow a change without being notified.
 */
using Prismfall.Platform;

namespace Prismfall.Devmenu;

/// <summary>
/// The social service's test panel: its application id, start, a test event, log-in and log-out, and what the
/// wrapper holds of the logged-in player.
/// </summary>
public sealed class TestFacebook : DevPanel
{
    private static readonly Color LabelColour = new(1f, 0.92f, 0.016f);
    private static readonly Dictionary<string, string> TestParameters = new() { ["Value"] = "545" };

    protected override void DrawRows()
    {
        UseButtonTextSize();
        // The press result is dropped, so this row only shows the id.
        DebugGui.Button(Row(0.05f), "KEY = " + ZNFacebookSettings.AppID);
        if (DebugGui.Button(Row(0.21f), "Initialize ")) ZNFacebookManager.Initialize();
        if (DebugGui.Button(Row(0.37f), "Send Event = TEST")) ZNFacebookManager.LogEvent("TEST", 0, TestParameters);
        if (DebugGui.Button(Row(0.61f), "Facebook Login")) ZNFacebookManager.LoginWithGetData(null);
        if (DebugGui.Button(Row(0.69f), "Facebook Logout")) ZNFacebookManager.Logout(null);

        // Size and colour change after the last button, so here they affect just the labels;
        // DevPanel sets both again before it draws BACK.
        DebugGui.FontSize = 30f;
        DebugGui.TextColor = LabelColour;
        DebugGui.TopLeftLabel(Row(0.53f, 0.4f), ZNFacebookManager.IsLogin() ? "Facebook Login !!!" : "Facebook Logout!!!");
        var profile = ZNFacebookManager.CurrentUserProfile;
        // With no profile, the name and id rows draw empty text.
        DebugGui.TopLeftLabel(Row(0.77f, 0.4f), profile?.name ?? string.Empty);
        DebugGui.TopLeftLabel(Row(0.85f, 0.4f), ZNFacebookManager.CurrentUserEmail ?? string.Empty);
        DebugGui.TopLeftLabel(Row(0.93f, 0.4f), profile?.id ?? string.Empty);
    }
}
