using Prismfall.Framework;

namespace Prismfall.App;

/// <summary>The levels manager's developer panel: type a level number and jump there, or play the current constellation's completion.</summary>
public partial class LevelsManager
{
    /// <summary>The longest level number the panel's field keeps.</summary>
    public const int DebugLevelIndexMaxLength = 5;

    private Action? debugPanel;
    private readonly Subscriptions subscriptions = new();

    protected override void OnEnable()
    {
        subscriptions.Listen(debugPanel ??= DrawDebugPanel, static h => CustomGUI.OnDebugGUI += h,
            static h => CustomGUI.OnDebugGUI -= h);
    }

    protected override void OnDisable() => subscriptions.Clear();

    private void DrawDebugPanel()
    {
        // Three rows (the field, the two buttons) in a panel at the top-left corner.
        var gui = DebugGuiSystem.Of(GameObject.World);
        float height = 3f * gui.LineHeight + 2f * gui.Spacing + 2f * gui.Padding;
        DebugGui.BeginArea(new Rect(20f, Screen.Height - 20f - height, 560f, height));
        string typed = DebugGui.TextField(debugLevelIndex);
        if (typed.Length > DebugLevelIndexMaxLength) typed = typed.Substring(0, DebugLevelIndexMaxLength);
        DebugLevelIndex = typed;
        if (DebugGui.Button("Load level")) LoadDebugLevel();
        if (DebugGui.Button("Complete Effect")) PlayCompleteEffect();
        DebugGui.EndArea();
    }

    /// <summary>The developer's look at the completion effect of the map's current constellation.</summary>
    public void PlayCompleteEffect()
    {
        if (ActiveLevel?.GlobalMap?.CurrentObject is Prismfall.Map.Constellation constellation && !constellation.IsNull())
            constellation.PlayCompleteEffect(false);
    }
}
