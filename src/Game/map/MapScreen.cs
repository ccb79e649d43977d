using Prismfall.App;
using Prismfall.Framework;
using Prismfall.UI.Screens;
using Prismfall.UI;

namespace Prismfall.Map;

/// <summary>
/// The overlay over the full-screen map: continue after a completed constellation, or back to the result screen when
/// the map was opened from there. Each kind of visit shows its own objects.
/// </summary>
public class MapScreen : BaseLevelScreen
{
    /// <summary>The objects shown for one kind of visit.</summary>
    [Serializable]
    public class GraphicInfo
    {
        public MapTransitionType type;
        public List<GameObject> objects = new();
    }

    public Button? continueButton;
    public Button? returnResultButton;
    public List<GraphicInfo> differentVisuals = new();

    [NonSerialized] private readonly Subscriptions buttons = new();
    [NonSerialized] private EventHandler? continuePressed;
    [NonSerialized] private EventHandler? returnPressed;

    /// <summary>From the game screen (a completed constellation) it is the change between constellations; otherwise a look.</summary>
    public MapTransitionType TransitionType
        => (Root as SceneScreen)?.ComeInData is { comeFromScreen: ScreenType.GameScreen } ? MapTransitionType.BetweenConstellations : MapTransitionType.MapObserve;

    public override void ShowScreen(bool isImmediately, Action<BaseLevelScreen>? shownCallback)
    {
        buttons.Clear();
        continuePressed ??= ContinueButton_OnPressed;
        returnPressed ??= ReturnResultButton_OnPressed;
        if (continueButton is not null) buttons.Listen(continueButton, continuePressed, static (b, h) => b.OnPressed += h, static (b, h) => b.OnPressed -= h);
        if (returnResultButton is not null) buttons.Listen(returnResultButton, returnPressed, static (b, h) => b.OnPressed += h, static (b, h) => b.OnPressed -= h);
        UpdateGraphic();
        base.ShowScreen(isImmediately, shownCallback);
    }

    /// <summary>Each entry's objects on when its kind is this visit's, off otherwise; later entries win for an object listed twice.</summary>
    public void UpdateGraphic()
    {
        var type = TransitionType;
        foreach (var info in differentVisuals)
        {
            if (info is null) continue;
            foreach (var go in info.objects) CommonUtility.SetObjectActive(go, info.type == type);
        }
    }

    public override void HideScreen(bool isImmediately, Action? hiddenCallback)
    {
        buttons.Clear();
        base.HideScreen(isImmediately, hiddenCallback);
    }

    protected override void OnDestroy()
    {
        buttons.Clear();
        base.OnDestroy();
    }

    private void ContinueButton_OnPressed(object? sender, EventArgs args)
        => LevelsManager.InstanceIfExist?.ActiveLevel?.LevelContentHandler?.ContinueConstellationsChange();

    private void ReturnResultButton_OnPressed(object? sender, EventArgs args)
        => LevelsManager.InstanceIfExist?.ActiveLevel?.LevelContentHandler?.HideGlobalMap();
}
