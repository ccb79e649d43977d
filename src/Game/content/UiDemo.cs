using System.Numerics;
using Prismfall.App;
using Prismfall.Economy;
using Prismfall.Framework;
using Prismfall.Fx;
using Prismfall.UI.Popups;
using Prismfall.UI.Screens;

namespace Prismfall.Content;

/// <summary>
/// A developer scene (--scene ui-demo) that shows the screen kit as the game uses it: the violet field, the result
/// screen after a lost level with the header over it, then the retry popup on its blurred backdrop with the header's
/// gems counter lifted over it. The
/// language is the game's choice (the stored one, else the system's: LC_ALL=ru_RU.UTF-8 shows Russian).
/// </summary>
public static class UiDemo
{
    public const string SceneName = "ui-demo";

    /// <summary>Seconds after the result screen has come in when the popup is asked for.</summary>
    public const float PopupDelay = 0.8f;

    public static void Build(World world)
    {
        world.MakeCurrent();
        AppContent.Register();
        FxContent.Register();
        SoundContent.Register();
        SortingLayerKeys.Define();
        _ = Scheduler.Instance;
        EngineObject.Instantiate(Resources.Load<GameObject>(AppContent.CameraManagerPath)!);

        var cameraObject = new GameObject("GameCamera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = Screen.ReferenceHeight * 0.5f;
        camera.BackgroundColor = new Color(0.03f, 0.02f, 0.08f);
        var background = Resources.Load<GameObject>(BackgroundContent.PathOf(BackgroundType.Violet));
        if (background is not null && EngineObject.Instantiate(background).GetComponent<BackgroundAnimation>() is { } layer)
        {
            layer.Initialize();
            layer.Animate(1f);
            layer.Show();
        }
        // No level here: the backdrop blur draws this camera.
        BlurManager.Instance.cameras.Insert(0, camera);

        StatisticsManager.Instance.Gems = 250;
        ProgressManager.Instance.LastPlayedLevelIndex = 2;
        ProgressManager.Instance.IsLastLevelCompleted = false;
        new GameObject("UiDemo").AddComponent<UiDemoDriver>();
    }
}

/// <summary>Opens the header and the result screen, then the popup over them.</summary>
internal sealed class UiDemoDriver : Behaviour
{
    protected override void Start()
    {
        var scenes = CustomSceneManager.Instance;
        // The header first, as the game does at start; the result screen once it is in place.
        scenes.LoadScene(new SelfAnimatibleInTransition(GameScenes.UniversalScreen, new SceneScreen.InData(ScreenType.None, null, true), _ =>
        {
            var header = CustomSceneManager.Instance.CachedUniversalScreen;
            if (header is null) return;
            header.HideScreen(true, null);
            header.ShowScreen(true, null);
            header.HideElements(true);
            // The popup once the screen is in place: opened before it, it would lie under the screen.
            scenes.LoadScene(new SelfAnimatibleInTransition(GameScenes.ResultScreen, new SceneScreen.InData(ScreenType.GameScreen, null, false),
                _ => Scheduler.Instance.CallMethodWithDelay(this, OpenPopup, UiDemo.PopupDelay, true)));
        }));
    }

    // The header lifts its counter over the popup, as it does over the popups that sell or give gems.
    private static void OpenPopup() => GuiPopupManager.Instance.ShowPopup(PopupType.TryAgainBoosterLevel, null,
        _ => CustomSceneManager.Instance.CachedUniversalScreen?.ShowGemsOverlay(), false, true, 0);
}
